/*
 * Resolves each service the game asks for at the moment of the call. Install stores one bundle
 * tied to a Runtime, and each property goes through Current, which yields that bundle only while
 * the same Runtime is the running one. Otherwise the property falls back to the shared NoServices
 * instance, or to TestKeys for the keys. A reference read before Install therefore stays a
 * do-nothing one, so callers should read the property again rather than keep its result.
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

/// <summary>
/// Where the game finds the phone's services: one interface per SDK, filled for the running engine
/// by <see cref="Install"/>. Before that (or for another engine run) each is a stand-in that does
/// nothing: ads never start, events go nowhere, the network counts as reachable.
/// </summary>
public static class PlatformServices
{
    sealed record Set(Runtime Runtime, IAdMediation Ads, IMobileAds MobileAds, IAnalyticsSdk Analytics, IRemoteConfigSdk RemoteConfig,
        IAttributionSdk Attribution, ISocialSdk Social, IToast Toast, INetworkReachability Network, ServiceKeys Keys,
        IReviewService Review, ISystemLinks Links, INotificationService Notifications);

    static Set? _set;
    static readonly NoServices None = new();
    static readonly ServiceKeys TestKeys = new();

    /// <summary>
    /// Replaces the whole set in one assignment, so services of two runs are not mixed; a second
    /// call for the same runtime wins over the first.
    /// </summary>
    public static void Install(Runtime runtime, IAdMediation ads, IMobileAds mobileAds, IAnalyticsSdk analytics, IRemoteConfigSdk remoteConfig,
        IAttributionSdk attribution, ISocialSdk social, IToast toast, INetworkReachability network, ServiceKeys keys,
        IReviewService review, ISystemLinks links, INotificationService notifications)
        => _set = new Set(runtime, ads, mobileAds, analytics, remoteConfig, attribution, social, toast, network, keys, review, links, notifications);

    /// <summary>
    /// HasCurrent is tested before Runtime.Current is read. If run A installed its set and run B is
    /// now current, the references differ and this gives null until B installs its own.
    /// </summary>
    static Set? Current => _set != null && Runtime.HasCurrent && ReferenceEquals(_set.Runtime, Runtime.Current) ? _set : null;

    public static IAdMediation Ads => Current?.Ads ?? None;
    public static IMobileAds MobileAds => Current?.MobileAds ?? None;
    public static IAnalyticsSdk Analytics => Current?.Analytics ?? None;
    public static IRemoteConfigSdk RemoteConfig => Current?.RemoteConfig ?? None;
    public static IAttributionSdk Attribution => Current?.Attribution ?? None;
    public static ISocialSdk Social => Current?.Social ?? None;
    public static IToast Toast => Current?.Toast ?? None;
    public static INetworkReachability Network => Current?.Network ?? None;
    public static ServiceKeys Keys => Current?.Keys ?? TestKeys;
    public static IReviewService Review => Current?.Review ?? None;
    public static ISystemLinks Links => Current?.Links ?? None;
    public static INotificationService Notifications => Current?.Notifications ?? None;
}
