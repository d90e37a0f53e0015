using Fizzwell.Engine;
using Fizzwell.Platform.Ads;
using Fizzwell.Platform.Services;
using System.Collections;

namespace Fizzwell.Game;

/// <summary>
/// The rewarded path: one rewarded video kept loaded and shown on request. The action runs 0.2 s of
/// real time after the reward, never without one (no video, a video closed early); a reward also
/// restarts the interstitial capping wait.
/// </summary>
public partial class AdsManager
{
    /// <summary>Real seconds between the reward and its action.</summary>
    public const float RewardDelay = 0.2f;

    bool _rewardedSubscribed;

    public void InitializeRewardedAds()
    {
        var r = Sdk.Rewarded;
        if (!_rewardedSubscribed)
        {
            _rewardedSubscribed = true;
            r.OnAdLoadedEvent += OnRewardedAdLoaded;
            r.OnAdLoadFailedEvent += OnRewardedAdLoadFailed;
            r.OnAdDisplayedEvent += OnRewardedAdDisplayed;
            r.OnAdDisplayFailedEvent += OnRewardedAdDisplayFailed;
            r.OnAdClickedEvent += OnRewardedAdClicked;
            r.OnAdHiddenEvent += OnRewardedAdHidden;
            r.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaid;
            r.OnAdReceivedRewardEvent += OnRewardedAdReceivedReward;
        }
        Invoke(LoadRewardedAd, 0.3f);
    }

    /// <summary>Asks for a rewarded video; dropped while the mediation SDK has not started.</summary>
    public void LoadRewardedAd()
    {
        var sdk = Sdk;
        if (sdk.IsInitialized()) sdk.LoadRewardedAd(RewardedAdUnitId);
    }

    /// <summary>A rewarded video at <paramref name="position"/>; <paramref name="actionDone"/> runs 0.2 s of real time after the reward, and never without one.</summary>
    public void ShowRewardVideo(Action? actionDone, string position)
    {
        Log.Debug($"Ads: rewarded video \"{position}\" requested");
        canShowAppOpenAds = false;
        rewardAdsPosition = position;
        var attribution = PlatformServices.Attribution;
        attribution.SendEvent("af_rewarded_ad_eligible", null);
        var sdk = Sdk;
        if (sdk.IsRewardedAdReady(RewardedAdUnitId))
        {
            attribution.SendEvent("af_rewarded_api_called", null);
            actionRewarded = actionDone;
            isAdsShowing = true;
            sdk.ShowRewardedAd(RewardedAdUnitId);
            return;
        }
        canShowAppOpenAds = true;
        string placement;
        if (CheckInternet()) placement = "RewardedVideoAdNotReady_InternetReady";
        else
        {
            ShowMessage("No internet connection!");
            placement = "RewardedVideoAdNotReady_InternetNotReady";
        }
        LogAdEvent("reward_ad", placement, "");
        LogAdEvent("reward_ad", "RewardedVideoAdNotReady", "");
    }

    void OnRewardedAdLoaded(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
        LogAdEvent("reward_ad", "RewardedVideoAdLoadSuccessEvent", "");
    }

    void OnRewardedAdLoadFailed(string adUnitId, ErrorInfo errorInfo)
    {
        rewardedRetryAttempt++;
        Invoke(LoadRewardedAd, RetryDelay(rewardedRetryAttempt));
        LogAdEvent("reward_ad", "RewardedVideoAdLoadFailedEvent", "");
    }

    void OnRewardedAdDisplayed(string adUnitId, AdInfo adInfo)
    {
        PlatformServices.Attribution.SendEvent("af_rewarded_ad_displayed", null);
        Invoke(LoadRewardedAd, 0.5f);
        LogAdEvent("reward_ad", "RewardedVideoAdDisplayedEvent", "");
    }

    void OnRewardedAdDisplayFailed(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
    {
        Invoke(LoadRewardedAd, 0.5f);
        canShowAppOpenAds = true;
        LogAdEvent("reward_ad", "RewardedVideoAdShowFailedEvent", "");
    }

    void OnRewardedAdClicked(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded ad clicked");

    void OnRewardedAdHidden(string adUnitId, AdInfo adInfo)
    {
        Invoke(LoadRewardedAd, 0.5f);
        canShowAppOpenAds = true;
        LogAdEvent("reward_ad", "RewardedVideoAdDismissedEvent", "");
    }

    void OnRewardedAdRevenuePaid(string adUnitId, AdInfo adInfo) { }

    void OnRewardedAdReceivedReward(string adUnitId, Reward reward, AdInfo adInfo)
    {
        if (actionRewarded != null) StartCoroutine(RewardAfterWait());
        SetAdsInterval();
        canShowAppOpenAds = true;
        LogAdEvent("reward_ad", "RewardedVideoAdRewardedEvent", "");
        LogAdEvent("reward_ad", "RewardedVideoAdRewardedEvent_" + rewardAdsPosition, "");
    }

    // Real time: the action comes even while the game's time is stopped. It is the action held when the wait ends.
    IEnumerator RewardAfterWait()
    {
        yield return waitRewarded;
        var action = actionRewarded;
        if (action != null) RunAction(action);
    }
}
