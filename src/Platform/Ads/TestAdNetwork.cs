/*
 * Simulates an ad-mediation SDK as a small state machine that OnFrame steps. Calls from the game
 * mostly record something: a start time, a due time on a Unit, or a Pending event. OnFrame then
 * delivers the events queued so far, moves the start-up along, finishes loads that are due and
 * ticks the ad on screen. SetSdkKey must come before InitializeSdk, and loads or banners asked for
 * before the start completes are dropped without a callback. The full-screen ad reports back
 * through the listener methods, which queue events for the unit in _showing.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Platform.Services;

namespace Fizzwell.Platform.Ads;

/// <summary>
/// The ad-mediation SDK on a desktop, with test ads drawn in the window. It starts after the
/// settings' delay (not while offline), each load takes the settings' delay and fills as the
/// <see cref="TestAdDice"/> says, interstitials and rewarded videos show as the full-screen
/// <see cref="TestAdScreen"/>, and the banner is a strip at the bottom of the window. Its first
/// start shows a notice that the test ads are in use. Every callback comes in the frame loop, a frame
/// after what caused it at the soonest, as a real SDK's come after its own work.
/// </summary>
public sealed class TestAdNetwork : IAdMediation, IFrameSystem, TestAdScreen.IListener
{
    public const string NetworkName = "Test Network";
    /// <summary>How long the start-up notice stays, in seconds.</summary>
    public const double NoticeSeconds = 3.0;
    /// <summary>The banner's height in reference units: a 50-point phone banner on a 1080-wide screen of about 450 points.</summary>
    public const float BannerHeight = 120f;

    enum Kind { Loaded, LoadFailed, Displayed, DisplayFailed, Clicked, Hidden, Revenue, Reward }

    /// <summary>
    /// Loading and Ready are never both true: Load turns away a unit that has either set, and
    /// FinishLoad clears Loading before it sets Ready. With neither set, the unit is empty and may
    /// load.
    /// </summary>
    sealed class Unit(string id, AdFormatEvents events, string format, double revenue)
    {
        public readonly string Id = id;
        public readonly AdFormatEvents Events = events;
        public readonly AdInfo Info = new(NetworkName, id, format, revenue);
        public bool Loading, Ready;
        public double LoadDoneAt;
    }

    /// <summary>
    /// Error is filled in for LoadFailed and DisplayFailed and null for the other kinds; Deliver
    /// relies on that when it passes the error on.
    /// </summary>
    readonly record struct Pending(Kind Kind, Unit Unit, ErrorInfo? Error);

    readonly ServiceSettings _settings;
    readonly TestAdDice _dice;
    readonly TestAdScreen _screen;
    readonly WindowOverlay _overlay;
    readonly Func<double> _now;
    readonly Dictionary<string, Unit> _units = new();
    readonly List<Pending> _pending = new();
    static readonly Reward TestReward = new("test reward", 1);

    string? _sdkKey;
    bool _initialised, _initialising, _initialisedDue, _noticeShown;
    double _initAt;

    /// <summary>
    /// The unit whose ad this class put on the screen, or null. The screen may also be busy with
    /// another listener's ad, so Show asks the screen rather than this field.
    /// </summary>
    Unit? _showing;
    /// <summary>
    /// Kept outside _units, so replacing it also abandons the old banner's unfinished load: OnFrame
    /// no longer looks at it.
    /// </summary>
    Unit? _banner;
    bool _bannerVisible, _bannerPaid;
    GameObject? _bannerView, _noticeView;
    double _noticeUntil = double.NegativeInfinity;

    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();
    public AdFormatEvents Banner { get; } = new();
    public AdFormatEvents MRec { get; } = new();
    public event Action? OnSdkInitializedEvent;

    public TestAdNetwork(ServiceSettings settings, TestAdDice dice, TestAdScreen screen, WindowOverlay overlay, Func<double> now)
    {
        _settings = settings;
        _dice = dice;
        _screen = screen;
        _overlay = overlay;
        _now = now;
    }

    /// <summary>Whether the banner strip is on screen now.</summary>
    public bool BannerOnScreen => _bannerView != null && _bannerView.IsAlive && _bannerView.activeSelf;
    public TestAdScreen Screen => _screen;

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey;

    /// <summary>
    /// Sets the due time and leaves the rest to OnFrame. Called at 10.0 with a delay of 0.5, the
    /// first frame at or after 10.5 turns IsInitialized true, and the frame after that raises the
    /// event. Calls while starting or started do nothing; a call refused for want of a key can be
    /// repeated once the key is set.
    /// </summary>
    public void InitializeSdk()
    {
        if (_initialised || _initialising) return;
        if (string.IsNullOrEmpty(_sdkKey)) { Log.Warning("Test ads: no SDK key was set; the mediation SDK does not start"); return; }
        _initialising = true;
        _initAt = _now() + _settings.AdInitDelay;
    }

    public bool IsInitialized() => _initialised;

    /// <summary>
    /// The first call for an id fixes its events, format and revenue; later calls get that same
    /// unit whatever they pass. Shows come through here too, so an id that was never loaded still
    /// yields an empty unit to report the failure on.
    /// </summary>
    Unit UnitFor(string id, AdFormatEvents events, string format, double revenue)
    {
        if (_units.TryGetValue(id, out var u)) return u;
        u = new Unit(id, events, format, revenue);
        _units[id] = u;
        return u;
    }

    // ---- interstitials and rewarded videos ----

    public void LoadInterstitial(string adUnitId) => Load(UnitFor(adUnitId, Interstitial, "INTER", 0.0025));
    public bool IsInterstitialReady(string adUnitId) => _units.TryGetValue(adUnitId, out var u) && u.Ready;
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null)
        => Show(UnitFor(adUnitId, Interstitial, "INTER", 0.0025), TestAdScreen.Format.Interstitial);

    public void LoadRewardedAd(string adUnitId) => Load(UnitFor(adUnitId, Rewarded, "REWARDED", 0.01));
    public bool IsRewardedAdReady(string adUnitId) => _units.TryGetValue(adUnitId, out var u) && u.Ready;
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
        => Show(UnitFor(adUnitId, Rewarded, "REWARDED", 0.01), TestAdScreen.Format.Rewarded);

    /// <summary>
    /// A unit already loading or ready is left as it is, and no extra callback follows. The outcome
    /// is drawn in FinishLoad at the due time, so it is the network state then that counts, not the
    /// state now.
    /// </summary>
    void Load(Unit u)
    {
        if (!_initialised) { Log.Debug("Test ads: a load before the SDK started is dropped"); return; }
        if (u.Loading || u.Ready) return;
        u.Loading = true;
        u.LoadDoneAt = _now() + _dice.LoadDelay;
    }

    void Show(Unit u, TestAdScreen.Format format)
    {
        // An ad refused because the screen is busy stays ready for a later show. A failure from
        // the dice, below, comes after Ready is cleared and so uses the ad up.
        if (!u.Ready || _screen.IsShowing) { _pending.Add(new Pending(Kind.DisplayFailed, u, TestAdDice.NotReady)); return; }
        u.Ready = false;
        if (_dice.ShowOutcome() is { } failed) { _pending.Add(new Pending(Kind.DisplayFailed, u, failed)); return; }
        // Set before the screen's Show, which ticks once straight away: a rewarded video of zero
        // length reports its reward inside that call, and OnAdRewarded needs _showing to know the
        // unit.
        _showing = u;
        _screen.Show(format, this);
        _pending.Add(new Pending(Kind.Displayed, u, null));
        _pending.Add(new Pending(Kind.Revenue, u, null));
    }

    void TestAdScreen.IListener.OnAdClicked() { if (_showing != null) _pending.Add(new Pending(Kind.Clicked, _showing, null)); }
    void TestAdScreen.IListener.OnAdRewarded() { if (_showing != null) _pending.Add(new Pending(Kind.Reward, _showing, null)); }
    /// <summary>
    /// The screen has already let go of its listener by now, so it is free for another ad. A reward
    /// was queued by an earlier tick, so the game hears Reward before Hidden.
    /// </summary>
    void TestAdScreen.IListener.OnAdClosed()
    {
        if (_showing == null) return;
        _pending.Add(new Pending(Kind.Hidden, _showing, null));
        _showing = null;
    }

    // ---- the banner ----

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!_initialised) { Log.Debug("Test ads: a banner made before the SDK started is dropped"); return; }
        // A new banner replaces the old one and, as on a phone, stays hidden until it is shown.
        _banner = new Unit(adUnitId, Banner, "BANNER", 0.0004) { Loading = true, LoadDoneAt = _now() + _dice.LoadDelay };
        _bannerVisible = false;
        _bannerPaid = false;
        // The new unit is not ready yet, so this takes any old strip off the screen; its view is
        // kept for reuse.
        RefreshBanner();
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value) { }
    public void SetBannerWidth(string adUnitId, float width) { }

    /// <summary>
    /// May come before the load is done: _bannerVisible remembers the wish, and the refresh in
    /// OnFrame puts the strip up once the load fills.
    /// </summary>
    public void ShowBanner(string adUnitId)
    {
        if (_banner == null || _banner.Id != adUnitId) { Log.Debug("Test ads: no banner was made for that unit; nothing shown"); return; }
        _bannerVisible = true;
        RefreshBanner();
    }

    public void HideBanner(string adUnitId)
    {
        if (_banner == null || _banner.Id != adUnitId) return;
        _bannerVisible = false;
        RefreshBanner();
    }

    /// <summary>
    /// Brings the strip in line with two conditions, loaded and wanted, so it must be called after
    /// a change to either. Revenue is queued the first time a created banner appears; hiding and
    /// showing it again adds none, until CreateBanner clears _bannerPaid.
    /// </summary>
    void RefreshBanner()
    {
        bool on = _banner != null && _banner.Ready && _bannerVisible;
        if (on) BuildBanner();
        if (_bannerView != null && _bannerView.IsAlive) _bannerView.SetActive(on);
        if (on && !_bannerPaid)
        {
            _bannerPaid = true;
            _pending.Add(new Pending(Kind.Revenue, _banner!, null));
        }
    }

    void BuildBanner()
    {
        // One strip serves successive banners and is rebuilt only when the old object is no longer
        // alive.
        if (_bannerView != null && _bannerView.IsAlive) return;
        var strip = WindowOverlay.Node("TestBanner", _overlay.Layer(OverlayLayer.Banner), WindowOverlay.BottomMiddle,
            new Vector2(0f, BannerHeight / 2), new Vector2(1080f, BannerHeight));
        // It takes the taps that land on it, as a banner on a phone does.
        WindowOverlay.Picture(strip, null, new Color(1f, 0.97f, 0.93f, 1f), blocks: true);
        WindowOverlay.Picture(WindowOverlay.Node("Edge", strip, WindowOverlay.TopMiddle, new Vector2(0f, -3f), new Vector2(1080f, 6f)), null,
            new Color(1f, 0.42f, 0.55f, 1f));
        WindowOverlay.Picture(WindowOverlay.Node("Badge", strip, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(90f, 90f)),
            _overlay.Art("ui/icon_ad.svg"), Color.white);
        WindowOverlay.Picture(WindowOverlay.Node("Creative", strip, new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(100f, 100f)),
            _overlay.Art("ui/test_ad.svg"), Color.white);
        var text = WindowOverlay.Label(WindowOverlay.Node("Text", strip, WindowOverlay.Centre, new Vector2(0f, 0f), new Vector2(760f, 100f)),
            "TEST BANNER - no ad network", 42f, new Color(0.294f, 0.165f, 0.341f, 1f));
        text.alignment = TextAnchor.MiddleCenter;
        _bannerView = strip.gameObject;
    }

    void ShowNotice()
    {
        if (_noticeShown) return;
        _noticeShown = true;
        var strip = WindowOverlay.Node("TestAdsNotice", _overlay.Layer(OverlayLayer.Notice), WindowOverlay.TopMiddle,
            new Vector2(0f, -200f), new Vector2(960f, 150f));
        WindowOverlay.Picture(strip, null, new Color(0.294f, 0.165f, 0.341f, 0.9f));
        WindowOverlay.Lines(strip, 38f, Color.white, "Test ads: the mediation SDK has started", "(a desktop stand-in, no ad network)");
        _noticeView = strip.gameObject;
        _noticeUntil = _now() + NoticeSeconds;
    }

    // ---- the frame ----

    public void OnFrame()
    {
        double now = _now();
        // Callbacks queued earlier go out first; what they cause waits for the next frame.
        int n = _pending.Count;
        for (int i = 0; i < n; i++) Deliver(_pending[i]);
        // Takes off just the n entries delivered, since handlers may have appended more behind
        // them. With 3 queued and a handler that shows a ready interstitial, Displayed and Revenue
        // are added as entries 4 and 5 and stay for the next frame.
        _pending.RemoveRange(0, n);

        // Tested ahead of the block that sets it, which is what puts the event one frame after the
        // start completes.
        if (_initialisedDue)
        {
            _initialisedDue = false;
            Log.Info("Test ads: the mediation SDK has started (test ads, no ad network)");
            ShowNotice();
            OnSdkInitializedEvent?.Invoke();
        }
        if (_initialising && now >= _initAt)
        {
            _initialising = false;
            // Offline the start never completes; the game asks again once it is back online.
            if (_dice.Online) { _initialised = true; _initialisedDue = true; }
            else Log.Info("Test ads: the mediation SDK cannot start while offline");
        }
        // FinishLoad queues its result and calls no handler, so nothing can add to _units during
        // this loop. These units draw on the dice before the banner does, an order that a replay
        // with the same seed depends on.
        foreach (var u in _units.Values) if (u.Loading && now >= u.LoadDoneAt) FinishLoad(u);
        if (_banner != null && _banner.Loading && now >= _banner.LoadDoneAt)
        {
            FinishLoad(_banner);
            RefreshBanner();
        }
        if (_noticeView != null && _noticeView.activeSelf && now >= _noticeUntil) _noticeView.SetActive(false);
        // Drives the rewarded countdown; an ad shown for another listener is not ticked from here.
        if (_showing != null) _screen.Tick();
    }

    /// <summary>
    /// A failed load leaves the unit empty and nothing here tries again: the game has to ask, for a
    /// banner through CreateBanner.
    /// </summary>
    void FinishLoad(Unit u)
    {
        u.Loading = false;
        var error = _dice.LoadOutcome();
        u.Ready = error == null;
        _pending.Add(new Pending(error == null ? Kind.Loaded : Kind.LoadFailed, u, error));
    }

    void Deliver(Pending p)
    {
        var u = p.Unit;
        var e = u.Events;
        switch (p.Kind)
        {
            case Kind.Loaded: e.RaiseLoaded(u.Id, u.Info); break;
            case Kind.LoadFailed: e.RaiseLoadFailed(u.Id, p.Error!); break;
            case Kind.Displayed: e.RaiseDisplayed(u.Id, u.Info); break;
            case Kind.DisplayFailed: e.RaiseDisplayFailed(u.Id, p.Error!, u.Info); break;
            case Kind.Clicked: e.RaiseClicked(u.Id, u.Info); break;
            case Kind.Hidden: e.RaiseHidden(u.Id, u.Info); break;
            case Kind.Revenue: e.RaiseRevenuePaid(u.Id, u.Info); break;
            case Kind.Reward: e.RaiseReceivedReward(u.Id, TestReward, u.Info); break;
        }
    }
}
