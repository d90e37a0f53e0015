/*
 * Simulates loading and showing app-open and native ads with two lists of timed loads and a queue
 * of callbacks, which OnFrame works through. A load request stores its due time and callback; once
 * it is due, the dice decide whether the callback gets an ad object or an error. An app-open ad
 * then shows itself on the TestAdScreen and acts as its listener. Its events, and failures for an
 * empty unit id, go through _pending and so reach the game in a later OnFrame, while load results
 * and native clicks are called directly.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;
using Fizzwell.Platform.Services;

namespace Fizzwell.Platform.Ads;

/// <summary>
/// The mobile-ads SDK on a desktop: app-open test ads that load after the settings' delay, fill as
/// the <see cref="TestAdDice"/> says, and show as the full-screen <see cref="TestAdScreen"/>; and
/// native test ads (the game's art for the icon, a drawn AdChoices mark, texts that say they are a
/// test). Its callbacks come in the frame loop.
/// </summary>
public sealed class TestMobileAds : IMobileAds, IFrameSystem
{
    /// <summary>What each test app-open ad says it earned, in micros of a dollar.</summary>
    public const long PaidMicros = 1500;

    readonly TestAdDice _dice;
    readonly TestAdScreen _screen;
    readonly Func<double> _now;
    readonly WindowOverlay? _overlay;
    /// <summary>
    /// Due is the time on the _now clock from which a frame may finish the load.
    /// </summary>
    readonly List<(double Due, Action<IAppOpenAd?, AdError?> Callback)> _loads = new();
    readonly List<(double Due, NativeAdHandlers Handlers)> _nativeLoads = new();
    readonly List<Action> _pending = new();

    /// <param name="overlay">where the native ads' pictures come from; none gives them none</param>
    public TestMobileAds(TestAdDice dice, TestAdScreen screen, Func<double> now, WindowOverlay? overlay = null)
    {
        _dice = dice;
        _screen = screen;
        _now = now;
        _overlay = overlay;
    }

    public const string NativeHeadline = "TEST AD\nJuice Bar";
    public const string NativeCallToAction = "Open";
    public const string NativeAdvertiser = "Test advertiser";

    /// <summary>
    /// An empty id fails on the next delivery of _pending, without the load delay or a draw on the
    /// dice. Beyond that check, neither the id nor the request affects the result.
    /// </summary>
    public void LoadNativeAd(string adUnitId, NativeAdHandlers handlers, AdRequest request)
    {
        if (string.IsNullOrEmpty(adUnitId))
        {
            _pending.Add(() => handlers.OnAdFailedToLoad?.Invoke(new AdError(1, "No ad unit identifier")));
            return;
        }
        _nativeLoads.Add((_now() + _dice.LoadDelay, handlers));
    }

    /// <summary>
    /// Treats an empty id as LoadNativeAd does; the orientation and the request have no effect on
    /// the test ad.
    /// </summary>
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
        // Counted first, so actions that these callbacks queue wait for the next frame.
        int n = _pending.Count;
        for (int i = 0; i < n; i++)
        {
            // Caught one by one so the rest still run. An exception let through would also skip
            // RemoveRange, and the same actions would run again next frame.
            try { _pending[i](); } catch (Exception e) { Log.Exception(e); }
        }
        _pending.RemoveRange(0, n);
        if (_loads.Count == 0 && _nativeLoads.Count == 0) return;
        double now = _now();
        for (int i = 0; i < _nativeLoads.Count; i++)
        {
            var (due, handlers) = _nativeLoads[i];
            if (now < due) continue;
            // Removed before the handler runs, because the handler may start another load and
            // append to this list. The i-- makes up for the shift: removing index 0 takes i to -1,
            // and the loop's step brings it back to 0, where the next entry now sits.
            _nativeLoads.RemoveAt(i--);
            var error = _dice.LoadOutcome();
            if (error == null)
            {
                Log.Info("Test native ad loaded");
                handlers.OnNativeAdLoaded?.Invoke(new TestNativeAd(this, handlers));
            }
            else handlers.OnAdFailedToLoad?.Invoke(new AdError(error.Code, error.Message));
        }
        // Works like the native loop above, which runs first and so draws on the dice first when
        // both kinds fall due in one frame.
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
        /// <summary>
        /// Set once a show succeeds; after a forced failure or a busy screen the ad can still be
        /// shown.
        /// </summary>
        bool _used;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdError>? OnAdFullScreenContentFailed;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdImpressionRecorded;
        public event Action<AdValue>? OnAdPaid;

        public void Show()
        {
            // A used ad is refused before the dice are asked, so it does not use up one of the
            // forced show failures. A busy screen is noticed last, by its Show returning false.
            var failure = _used ? new ErrorInfo(-25, "This ad was shown already") : sdk._dice.ShowOutcome();
            if (failure == null && !sdk._screen.Show(TestAdScreen.Format.AppOpen, this)) failure = new ErrorInfo(-26, "Another ad is on screen");
            if (failure != null)
            {
                // The event is read when the action runs, so a handler added after Show but before
                // the next frame is still called.
                sdk._pending.Add(() => OnAdFullScreenContentFailed?.Invoke(new AdError(failure.Code, failure.Message)));
                return;
            }
            _used = true;
            // One action keeps the three events in this order within a single frame. The amount is
            // in micros: 1500 is 0.0015 dollars.
            sdk._pending.Add(() =>
            {
                OnAdFullScreenContentOpened?.Invoke();
                OnAdImpressionRecorded?.Invoke();
                OnAdPaid?.Invoke(new AdValue("USD", PaidMicros));
            });
        }

        public void Destroy() { }

        /// <summary>
        /// IAppOpenAd has no click event, and the screen grants rewards for the Rewarded format
        /// alone, so neither call has anything to pass on.
        /// </summary>
        void TestAdScreen.IListener.OnAdClicked() { }
        void TestAdScreen.IListener.OnAdRewarded() { }
        void TestAdScreen.IListener.OnAdClosed() => sdk._pending.Add(() => OnAdFullScreenContentClosed?.Invoke());
    }

    /// <summary>One native test ad: the registered views count an impression once and take clicks.</summary>
    sealed class TestNativeAd(TestMobileAds sdk, NativeAdHandlers handlers) : INativeAd
    {
        bool _impression;

        /// <summary>
        /// Null when there is no overlay or when Art gives nothing.
        /// </summary>
        public Texture2D? GetIconTexture() => sdk._overlay?.Art("ui/test_ad.svg")?.texture;
        public Texture2D? GetAdChoicesLogoTexture() => sdk._overlay?.Art("ui/ad_choices.svg")?.texture;
        public string GetHeadlineText() => NativeHeadline;
        public string GetCallToActionText() => NativeCallToAction;
        public string GetAdvertiserText() => NativeAdvertiser;
        public bool RegisterIconImageGameObject(GameObject go) => Register(go, "icon");
        public bool RegisterAdChoicesLogoGameObject(GameObject go) => Register(go, "AdChoices logo");
        public bool RegisterHeadlineTextGameObject(GameObject go) => Register(go, "headline");
        public bool RegisterCallToActionGameObject(GameObject go) => Register(go, "call to action");
        public bool RegisterAdvertiserTextGameObject(GameObject go) => Register(go, "advertiser");

        /// <summary>
        /// Makes a live view clickable and returns false for a null or dead one. An object that
        /// already has a Button gets no further listener, so registering the same view twice does
        /// not make one click count twice.
        /// </summary>
        bool Register(GameObject? go, string what)
        {
            if (go == null || !go.IsAlive) return false;
            if (go.GetComponent<Button>() == null)
            {
                // A text or picture takes the press only when it is a raycast target.
                if (go.GetComponent<Graphic>() is { } g) g.raycastTarget = true;
                go.AddComponent<Button>().onClick.AddListener(() =>
                {
                    Log.Info($"Test native ad clicked ({what})");
                    handlers.OnNativeAdClicked?.Invoke();
                });
            }
            // Registering the icon and then the headline records one impression, at the icon. It
            // is just logged, as NativeAdHandlers has no callback for it.
            if (!_impression)
            {
                _impression = true;
                Log.Info("Test native ad: impression recorded");
            }
            return true;
        }
    }
}
