using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Game;

/// <summary>
/// The single advertising service. No ad network is wired yet: every interstitial request completes
/// at once without an ad, every rewarded request ends without a reward, and banner and loop requests
/// only say what they would do.
/// </summary>
public class AdsManager : Behaviour
{
    public const string PrefIsDrinkDone = "IS_DRINK_DONE";

    public static AdsManager? instance;

    /// <summary>False while an interstitial or rewarded request is under way.</summary>
    public bool canShowAppOpenAds;

    /// <summary>Any drink has been finished on this installation; until then no interstitial shows.</summary>
    public static bool IsDrinkDone
    {
        get => Prefs.GetInt(PrefIsDrinkDone, 0) == 1;
        set
        {
            Prefs.SetInt(PrefIsDrinkDone, value ? 1 : 0);
            Prefs.Save();
        }
    }

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive && instance != this) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    /// <summary>An interstitial at <paramref name="placement"/>; <paramref name="onDone"/> runs whether or not one shows.</summary>
    public void ShowAdUnit(Action? onDone, string placement, bool isLoop) => Interstitial(onDone, placement);

    /// <summary>A rewarded video at <paramref name="placement"/>; <paramref name="onReward"/> runs only after a reward.</summary>
    public void ShowRewardVideo(Action? onReward, string placement) => Rewarded(onReward, placement);

    public void ShowBanner() => Log.Debug("Ads: banner shown (no ad network)");

    public void HideBanner() => Log.Debug("Ads: banner hidden (no ad network)");

    /// <summary>Starts the in-menu loop interstitial afresh.</summary>
    public void CooldownAdsIngame() => Log.Debug("Ads: loop interstitial restarted (no ad network)");

    public void StopCooldownAdsIngame() => Log.Debug("Ads: loop interstitial stopped (no ad network)");

    /// <summary>The one road of every interstitial request, with or without a service object in the scenes.</summary>
    public static void Interstitial(Action? onDone, string placement)
    {
        Log.Debug($"Ads: interstitial \"{placement}\" requested; no ad network, done at once");
        onDone?.Invoke();
    }

    /// <summary>Where a test stands in for an ad network: it gets each rewarded request and decides whether the reward is earned.</summary>
    internal static Action<Action?, string>? RewardedForTests;

    /// <summary>The one road of every rewarded request: nothing is earned until an ad network exists.</summary>
    public static void Rewarded(Action? onReward, string placement)
    {
        if (RewardedForTests != null) { RewardedForTests(onReward, placement); return; }
        Log.Debug($"Ads: rewarded video \"{placement}\" requested; no ad network, no reward");
    }
}
