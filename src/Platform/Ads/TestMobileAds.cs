using Fizzwell.Engine;

namespace Fizzwell.Platform.Ads;

/// <summary>
/// The mobile-ads SDK on a desktop: app-open test ads that load after the settings' delay, fill as
/// the <see cref="TestAdDice"/> says, and show as the full-screen <see cref="TestAdScreen"/>. Its
/// callbacks come in the frame loop.
/// </summary>
public sealed class TestMobileAds : IMobileAds, IFrameSystem
{
    /// <summary>What each test app-open ad says it earned, in micros of a dollar.</summary>
    public const long PaidMicros = 1500;

    readonly TestAdDice _dice;
    readonly TestAdScreen _screen;
    readonly Func<double> _now;
    readonly List<(double Due, Action<IAppOpenAd?, AdError?> Callback)> _loads = new();
    readonly List<Action> _pending = new();

    public TestMobileAds(TestAdDice dice, TestAdScreen screen, Func<double> now)
    {
        _dice = dice;
        _screen = screen;
        _now = now;
    }

    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        if (string.IsNullOrEmpty(adUnitId))
        {
            _pending.Add(() => onLoaded(null, new AdError(1, "No ad unit identifier")));
            return;
        }
        _loads.Add((_now() + _dice.LoadDelay, onLoaded));
    }

    public void OnFrame()
    {
        int n = _pending.Count;
        for (int i = 0; i < n; i++)
        {
            try { _pending[i](); } catch (Exception e) { Log.Exception(e); }
        }
        _pending.RemoveRange(0, n);
        if (_loads.Count == 0) return;
        double now = _now();
        for (int i = 0; i < _loads.Count; i++)
        {
            var (due, callback) = _loads[i];
            if (now < due) continue;
            _loads.RemoveAt(i--);
            var error = _dice.LoadOutcome();
            if (error == null) callback(new TestAppOpenAd(this), null);
            else callback(null, new AdError(error.Code, error.Message));
        }
    }

    /// <summary>One loaded test app-open ad; it shows once.</summary>
    sealed class TestAppOpenAd(TestMobileAds sdk) : IAppOpenAd, TestAdScreen.IListener
    {
        bool _used;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdError>? OnAdFullScreenContentFailed;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdImpressionRecorded;
        public event Action<AdValue>? OnAdPaid;

        public void Show()
        {
            var failure = _used ? new ErrorInfo(-25, "This ad was shown already") : sdk._dice.ShowOutcome();
            if (failure == null && !sdk._screen.Show(TestAdScreen.Format.AppOpen, this)) failure = new ErrorInfo(-26, "Another ad is on screen");
            if (failure != null)
            {
                sdk._pending.Add(() => OnAdFullScreenContentFailed?.Invoke(new AdError(failure.Code, failure.Message)));
                return;
            }
            _used = true;
            sdk._pending.Add(() =>
            {
                OnAdFullScreenContentOpened?.Invoke();
                OnAdImpressionRecorded?.Invoke();
                OnAdPaid?.Invoke(new AdValue("USD", PaidMicros));
            });
        }

        public void Destroy() { }

        void TestAdScreen.IListener.OnAdClicked() { }
        void TestAdScreen.IListener.OnAdRewarded() { }
        void TestAdScreen.IListener.OnAdClosed() => sdk._pending.Add(() => OnAdFullScreenContentClosed?.Invoke());
    }
}
