/*
 * Answers service calls with fixed results whenever PlatformServices finds no set installed for
 * the current engine run. Calls that ask for work drop their arguments or just log a line, and
 * calls that must return something give a constant or an already completed result, so awaiting a
 * task from here does not hang. Callbacks passed in are not invoked, so game code cannot count on
 * them to move forward. One shared instance serves the whole process, which works because no call
 * here changes its state.
 */
using Fizzwell.Engine;
using Fizzwell.Platform.Ads;
using Fizzwell.Platform.Analytics;
using Fizzwell.Platform.Attribution;
using Fizzwell.Platform.Links;
using Fizzwell.Platform.Network;
using Fizzwell.Platform.Notifications;
using Fizzwell.Platform.RemoteConfig;
using Fizzwell.Platform.Review;
using Fizzwell.Platform.Social;
using Fizzwell.Platform.Toast;

namespace Fizzwell.Platform.Services;

/// <summary>Every service doing nothing: what the game talks to while none is installed.</summary>
internal sealed class NoServices : IAdMediation, IMobileAds, IAnalyticsSdk, IRemoteConfigSdk, IAttributionSdk, ISocialSdk, IToast, INetworkReachability,
    IReviewService, IReviewClient, ISystemLinks, INotificationService
{
    public void SetSdkKey(string sdkKey) { }
    public void InitializeSdk() { }
    public bool IsInitialized() => false;
    /// <summary>
    /// Both accessors are empty, so a handler added here is not kept and will not be called, nor is
    /// it carried over to a set installed later.
    /// </summary>
    public event Action? OnSdkInitializedEvent { add { } remove { } }
    /// <summary>
    /// Built once with the instance, so repeated reads give the same object and a caller can use it
    /// without a null check; the three below work alike.
    /// </summary>
    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();
    public AdFormatEvents Banner { get; } = new();
    public AdFormatEvents MRec { get; } = new();
    public void LoadInterstitial(string adUnitId) { }
    public bool IsInterstitialReady(string adUnitId) => false;
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) { }
    public void LoadRewardedAd(string adUnitId) { }
    public bool IsRewardedAdReady(string adUnitId) => false;
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) { }
    public void CreateBanner(string adUnitId, BannerPosition position) { }
    public void SetBannerExtraParameter(string adUnitId, string key, string value) { }
    public void SetBannerWidth(string adUnitId, float width) { }
    public void ShowBanner(string adUnitId) { }
    public void HideBanner(string adUnitId) { }

    /// <summary>
    /// Neither an ad nor an error is reported through onLoaded, so a caller must not block on this
    /// load.
    /// </summary>
    public void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) { }
    public void LoadNativeAd(string adUnitId, NativeAdHandlers handlers, AdRequest request) { }

    public void LogEvent(string name, params Parameter[] parameters) { }
    public void SetUserProperty(string name, string value) { }

    /// <summary>
    /// Already completed with a status other than available, so a caller that awaits it goes
    /// straight to its failure branch.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableOther);
    public object GetDefaultApp() => this;
    public Task SetDefaultsAsync(IDictionary<string, object> defaults) => Task.CompletedTask;
    /// <summary>
    /// Completes without an exception; the failure shows only in Info and in the false from
    /// ActivateAsync.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
    public Task<bool> ActivateAsync() => Task.FromResult(false);
    /// <summary>
    /// The same result for every key: defaults given to SetDefaultsAsync are dropped and do not
    /// come back here.
    /// </summary>
    public ConfigValue GetValue(string key) => new("", ValueSource.StaticValue);
    public ConfigInfo Info => new(LastFetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue, DateTime.MinValue);

    public void InitSDK(string devKey, string appId, IConversionDataReceiver receiver) { }
    public void StartSDK() { }
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? values) { }
    public void AFLog(string methodName, string text) { }
    public Dictionary<string, object> CallbackStringToDictionary(string text) => new();

    /// <summary>
    /// Implemented explicitly because the ad mediation's IsInitialized() method already uses the
    /// name, and a class cannot declare a method and a property alike.
    /// </summary>
    bool ISocialSdk.IsInitialized => false;
    public void Init(Action onInitComplete, Action<bool> onHideUnity) { }
    public void ActivateApp() { }

    public void ShowShort(string text) => Log.Info($"Toast (not shown, no window services): {text}");

    /// <summary>
    /// Reports a connection, so a game check for being offline passes even though no ad becomes
    /// ready.
    /// </summary>
    public NetworkReachability internetReachability => NetworkReachability.ReachableViaLocalAreaNetwork;

    public IReviewClient CreateClient() => this;
    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        // Completed with an error before it is returned, so the caller gets a finished operation
        // and no ReviewInfo from here.
        var op = new ReviewOperation<ReviewInfo>();
        op.Complete(ReviewErrorCode.NoStoreFound);
        return op;
    }
    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation();
        op.Complete(ReviewErrorCode.NoStoreFound);
        return op;
    }

    public void OpenURL(string url) => Log.Info($"Link not opened (no window services): {url}");
    public void StartActivity(string intentAction) => Log.Info($"System screen not opened (no window services): {intentAction}");

    /// <summary>
    /// Reports success although nothing can be scheduled; the refusal comes from
    /// CreateNotification, whose null a caller must check before filling in a notification.
    /// </summary>
    public bool Initialize(NotificationChannel[] channels) => true;
    public GameNotification? CreateNotification() => null;
    public void ScheduleNotification(GameNotification notification) { }
    public void CancelAllNotifications() { }
    public void CancelNotification(int id) { }
    public IReadOnlyList<GameNotification> PendingNotifications => Array.Empty<GameNotification>();
    public int? LaunchIntent => null;
    public void CancelAllDisplayedNotifications() { }
}
