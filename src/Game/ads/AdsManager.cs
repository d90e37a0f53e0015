using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Platform.Ads;
using Fizzwell.Platform.Analytics;
using Fizzwell.Platform.Network;
using Fizzwell.Platform.Services;
using System.Collections;

namespace Fizzwell.Game;

/// <summary>
/// The single advertising service. It starts the ad-mediation SDK, starts the attribution SDK once
/// mediation is ready, keeps an interstitial, a rewarded video and a banner loaded with growing
/// retry delays, and answers the game's ad requests. An interstitial request's action runs exactly
/// once: at once when no ad shows, else when the ad closes or fails to show, so nobody waits for an ad.
/// This file: start-up, interstitials, revenue, the launch counter and the two preference gates; the
/// rewarded path, the banner and loop ad, and the app-open hook are in the other parts.
/// </summary>
public partial class AdsManager : Behaviour
{
    public const string PrefIsDrinkDone = "IS_DRINK_DONE";
    public const string PrefCountOpenApp = "CountOpenApp";
    public const string PrefNoAds = "NoAds";
    /// <summary>The "ad_platform" of the revenue event: the mediation platform's name.</summary>
    public const string AdPlatform = "mediation";

    /// <summary>The loop ad's warning strip, wired by the services' builder.</summary>
    [SerializeField] internal AdsWarning? _adsWarning;
    /// <summary>False while an interstitial or rewarded request is under way.</summary>
    public bool canShowAppOpenAds = true;
    public static AdsManager? instance;
    internal bool doneAdsInterval = true;
    WaitForSecondsRealtime? waitRewarded;
    internal static Action? actionRewarded;
    internal static Action? actionFullAds;
    /// <summary>Told true 3 s before a loop ad that is ready, false when its cycle restarts; nothing in the game listens.</summary>
    public static Action<bool>? actionIngameAnoyingAds;
    internal static string forceAdsPosition = "";
    internal static string rewardAdsPosition = "";
    internal bool isBannerShowing;
    internal bool isAdsShowing;
    internal int interstitialRetryAttempt, bannerRetryAttempt, rewardedRetryAttempt;
    internal int tracking_timeLoadAds;

    static readonly Action DoNothing = () => { };
    bool _subscribed;

    // The account's identifiers are settings, never code.
    public static string SdkKey => PlatformServices.Keys.MediationSdkKey;
    public static string InterstitialAdUnitId => PlatformServices.Keys.InterstitialUnitId;
    public static string RewardedAdUnitId => PlatformServices.Keys.RewardedUnitId;
    public static string BannerAdUnitId => PlatformServices.Keys.BannerUnitId;

    static IAdMediation Sdk => PlatformServices.Ads;

    /// <summary>Launches of the app so far, this one counted from before its first frame.</summary>
    public static int CountOpenApp
    {
        get => Prefs.GetInt(PrefCountOpenApp, 0);
        set { Prefs.SetInt(PrefCountOpenApp, value); Prefs.Save(); }
    }

    /// <summary>Any drink has been finished on this installation; until then no interstitial shows.</summary>
    public static bool IsDrinkDone
    {
        get => Prefs.GetInt(PrefIsDrinkDone, 0) != 0;
        set { Prefs.SetInt(PrefIsDrinkDone, value ? 1 : 0); Prefs.Save(); }
    }

    protected override void Awake()
    {
        if (!OwnInstance.Register(ref instance, this)) return;
        // A new launch starts with nothing pending (tests launch several in one process).
        actionRewarded = null;
        actionFullAds = null;
        forceAdsPosition = "";
        rewardAdsPosition = "";
        waitRewarded = new WaitForSecondsRealtime(RewardDelay);
        Sdk.OnSdkInitializedEvent += OnSdkInitialized;
        Sdk.SetSdkKey(SdkKey);
        Sdk.InitializeSdk();
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start()
    {
        if (instance != this) return;
        CountOpenApp += 1;
        if (CountOpenApp > 1 && RemoteConfigControl.OpenAdSwitch) AppOpenAdManager.Instance.LoadAd();
    }

    void OnSdkInitialized()
    {
        Log.Info("Mediation SDK is initialized");
        var attribution = AttributionManager.I;
        if (attribution != null) attribution.Init();
        else Log.Error("AdsManager: no AttributionManager is loaded; the attribution SDK is not started.");
        Subscribe(Sdk);
        LoadInterstitial();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    // Subscribed once however often the SDK starts, so no callback is ever handled twice. The SDK lives as
    // long as the launch, as the manager does, so nothing is unsubscribed.
    void Subscribe(IAdMediation sdk)
    {
        if (_subscribed) return;
        _subscribed = true;
        sdk.Interstitial.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        sdk.Rewarded.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        sdk.Banner.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        sdk.MRec.OnAdRevenuePaidEvent += OnAdRevenuePaid;
        var i = sdk.Interstitial;
        i.OnAdLoadedEvent += OnInterstitialLoaded;
        i.OnAdLoadFailedEvent += OnInterstitialLoadFailed;
        i.OnAdDisplayedEvent += OnInterstitialDisplayed;
        i.OnAdDisplayFailedEvent += OnInterstitialDisplayFailed;
        i.OnAdClickedEvent += OnInterstitialClicked;
        i.OnAdHiddenEvent += OnInterstitialHidden;
        i.OnAdRevenuePaidEvent += OnInterstitialRevenuePaid;
    }

    /// <summary>
    /// An interstitial at <paramref name="position"/>: <paramref name="actionDone"/> runs once, at once
    /// when no ad shows (ads removed, no drink finished yet, within the capping time, no ad ready),
    /// else when the ad closes or fails to show.
    /// </summary>
    public void ShowAdUnit(Action? actionDone, string position, bool ignore_ads_interval)
    {
        actionDone ??= DoNothing;
        Log.Debug($"Ads: interstitial \"{position}\" requested");
        canShowAppOpenAds = false;
        forceAdsPosition = position;
        if (IsNoAds() || !IsDrinkDone)
        {
            actionDone();
            canShowAppOpenAds = true;
            return;
        }
        if (!ignore_ads_interval && !doneAdsInterval)
        {
            canShowAppOpenAds = true;
            Log.Info("miss time");
            actionDone();
            return;
        }
        var attribution = PlatformServices.Attribution;
        attribution.SendEvent("af_inters_ad_eligible", null);
        var sdk = Sdk;
        if (sdk.IsInterstitialReady(InterstitialAdUnitId))
        {
            Log.Info("ad ready, show ad");
            attribution.SendEvent("af_inters_api_called", null);
            doneAdsInterval = false;
            actionFullAds = actionDone;
            isAdsShowing = true;
            sdk.ShowInterstitial(InterstitialAdUnitId);
            return;
        }
        LoadInterstitial();
        canShowAppOpenAds = true;
        Log.Info("ad not ready");
        actionDone();
        LogAdEvent("inter_ad", CheckInternet() ? "InterstitialNotReady_InternetReady" : "InterstitialNotReady_InternetNotReady", "");
        LogAdEvent("inter_ad", "InterstitialNotReady", "");
    }

    public void LoadInterstitial()
    {
        Log.Info("Load Full Ads");
        var sdk = Sdk;
        if (!sdk.IsInitialized())
        {
            interstitialRetryAttempt++;
            float wait = RetryDelay(interstitialRetryAttempt);
            Log.Info($"Load Full Ads - the mediation SDK is not ready; trying again in {wait:0} s");
            Invoke(LoadInterstitial, wait);
            return;
        }
        if (sdk.IsInterstitialReady(InterstitialAdUnitId))
        {
            Log.Info("Load Full Ads - AdsIsReady - Not Load");
            return;
        }
        sdk.LoadInterstitial(InterstitialAdUnitId);
        tracking_timeLoadAds = (int)Time.time;
    }

    public void LoadFullAds() => LoadInterstitial();

    /// <summary>2, 4, 8, 16, 32 s, then 64 s for every further consecutive failure.</summary>
    public static float RetryDelay(int attempts) => MathF.Pow(2, Math.Min(6, attempts));

    void OnInterstitialLoaded(string adUnitId, AdInfo adInfo)
    {
        interstitialRetryAttempt = 0;
        LogAdEvent("inter_ad", "InterstitialAdLoadedEvent", "");
        LogAdEvent("inter_ad", $"InterstitialAdLoadedEvent_TimeLoad_{(int)Time.time - tracking_timeLoadAds}", "");
    }

    void OnInterstitialLoadFailed(string adUnitId, ErrorInfo errorInfo)
    {
        interstitialRetryAttempt++;
        Invoke(LoadInterstitial, RetryDelay(interstitialRetryAttempt));
        LogAdEvent("inter_ad", "InterstitialAdLoadFailedEvent", "");
    }

    void OnInterstitialDisplayed(string adUnitId, AdInfo adInfo) => PlatformServices.Attribution.SendEvent("af_inters_displayed", null);

    void OnInterstitialDisplayFailed(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
    {
        FinishFullAd();
        LogAdEvent("inter_ad", "InterstitialAdShowFailedEvent", "");
    }

    void OnInterstitialClicked(string adUnitId, AdInfo adInfo)
    {
        LogAdEvent("inter_ad", "InterstitialAdClickEvent", "");
        LogAdEvent("inter_ad", "InterstitialAdClickEvent_" + forceAdsPosition, "");
    }

    void OnInterstitialHidden(string adUnitId, AdInfo adInfo)
    {
        FinishFullAd();
        LogAdEvent("inter_ad", "InterstitialAdClosedEvent", "");
        LogAdEvent("inter_ad", "InterstitialAdClosedEvent_" + forceAdsPosition, "");
    }

    void OnInterstitialRevenuePaid(string adUnitId, AdInfo adInfo) { }

    // The end of a shown interstitial, closed or failed: the caller's action, the capping wait, the next load.
    void FinishFullAd()
    {
        var action = actionFullAds;
        if (action != null)
        {
            actionFullAds = null;
            RunAction(action);
            SetAdsInterval();
        }
        canShowAppOpenAds = true;
        Invoke(LoadInterstitial, 0.5f);
    }

    /// <summary>Restarts the capping wait: no interstitial until <c>inter_ad_capping_time</c> seconds of real time have passed.</summary>
    public void SetAdsInterval()
    {
        doneAdsInterval = false;
        StartCoroutine(CappingWait());
    }

    // A new wait does not stop a running one: whichever ends first opens the gate.
    IEnumerator CappingWait()
    {
        yield return new WaitForSecondsRealtime(RemoteConfigControl.InterAdCappingTime);
        doneAdsInterval = true;
    }

    void OnAdRevenuePaid(string adUnitId, AdInfo adInfo)
    {
        try
        {
            PlatformServices.Analytics.LogEvent("ad_impression",
                new Parameter("ad_platform", AdPlatform),
                new Parameter("ad_source", adInfo.NetworkName),
                new Parameter("ad_unit_name", adInfo.AdUnitIdentifier),
                new Parameter("ad_format", adInfo.AdFormat),
                new Parameter("value", adInfo.Revenue),
                new Parameter("currency", "USD"));
        }
        catch (Exception e) { Log.Error(e.ToString()); }
    }

    void LogAdEvent(string eventName, string placement, string error)
    {
        var analytics = AnalyticsManager.instance;
        if (analytics != null && analytics.IsAlive) analytics.LogAdsEvent(eventName, placement, error);
    }

    static void RunAction(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Calls <paramref name="action"/> after so many seconds of game time, as long as the manager lives.</summary>
    void Invoke(Action action, float seconds) => StartCoroutine(DelayedCall(action, seconds));

    static IEnumerator DelayedCall(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>A short toast with the text.</summary>
    public void ShowMessage(string msg) => PlatformServices.Toast.ShowShort(msg);

    public static bool IsNoAds() => Prefs.GetInt(PrefNoAds, 0) != 0;

    public static bool CheckInternet() => PlatformServices.Network.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Removes interstitials, the banner, app-open and native ads for good; rewarded videos stay.</summary>
    public void RemoveAds()
    {
        Prefs.SetInt(PrefNoAds, 1);
        StopLoop();
    }

    /// <summary>Starts the mediation SDK again when it never finished starting and the network is back.</summary>
    public void ReinitAdSdk()
    {
        var sdk = Sdk;
        if (!CheckInternet() || sdk.IsInitialized()) return;
        sdk.SetSdkKey(SdkKey);
        sdk.InitializeSdk();
    }

    public void TryInitAndRequestAd()
    {
        ReinitAdSdk();
        LoadRewardedAd();
        LoadInterstitial();
        InitializeBannerAds();
    }
}
