using Fizzwell.Engine;
using Fizzwell.Platform.Ads;
using System.Collections;

namespace Fizzwell.Game;

/// <summary>
/// The banner at the bottom of the menus, and the loop interstitial: while the player is in the
/// menus, a countdown of <c>inter_ad_loop_time</c> seconds that slides in the warning strip 3 s
/// before its end and then asks for the interstitial "loop_ads"; the countdown starts again when
/// that request is done.
/// </summary>
public partial class AdsManager
{
    public const string LoopPlacement = "loop_ads";
    /// <summary>Seconds before the loop ad at which the warning strip slides in.</summary>
    public const int WarningAt = 3;

    internal int cooldown_interval;
    readonly WaitForSeconds delay = new(1f);
    Routine? _loopRoutine;
    Action? _restartLoop;
    bool _bannerSubscribed;

    /// <summary>Shows the banner, unless ads are removed.</summary>
    public void ShowBanner()
    {
        if (IsNoAds()) return;
        Sdk.ShowBanner(BannerAdUnitId);
    }

    public void HideBanner() => Sdk.HideBanner(BannerAdUnitId);

    public void ToggleBannerVisibility()
    {
        if (isBannerShowing) Sdk.HideBanner(BannerAdUnitId);
        else Sdk.ShowBanner(BannerAdUnitId);
        isBannerShowing = !isBannerShowing;
    }

    /// <summary>Starts the loop interstitial's countdown afresh.</summary>
    public void CooldownAdsIngame()
    {
        StopLoop();
        _loopRoutine = StartCoroutine(LoopRoutine());
    }

    public void StopCooldownAdsIngame() => StopLoop();

    void StopLoop()
    {
        if (_loopRoutine == null) return;
        StopCoroutine(_loopRoutine);
        _loopRoutine = null;
    }

    /// <summary>Makes the banner half a second from now. Run at the SDK's start and when the connection returns; the handlers are subscribed once.</summary>
    public void InitializeBannerAds()
    {
        if (!_bannerSubscribed)
        {
            _bannerSubscribed = true;
            Sdk.Banner.OnAdLoadedEvent += OnBannerAdLoaded;
            Sdk.Banner.OnAdLoadFailedEvent += OnBannerAdLoadFailed;
        }
        Invoke(DelayInitBanner, 0.5f);
    }

    /// <summary>Creates the banner at the bottom centre, full width; it shows only on a show request.</summary>
    public void DelayInitBanner()
    {
        var sdk = Sdk;
        sdk.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        sdk.SetBannerExtraParameter(BannerAdUnitId, "adaptive_banner", "false");
        sdk.SetBannerWidth(BannerAdUnitId, Runtime.Current.Backend.ScreenWidth);
    }

    void OnBannerAdLoaded(string adUnitId, AdInfo adInfo)
    {
        bannerRetryAttempt = 0;
        Log.Info("Banner Loaded:" + adUnitId);
        LogAdEvent("banner_ad", "banner_loaded", "");
    }

    void OnBannerAdLoadFailed(string adUnitId, ErrorInfo errorInfo)
    {
        bannerRetryAttempt++;
        Invoke(DelayInitBanner, RetryDelay(bannerRetryAttempt));
        LogAdEvent("banner_ad", "banner_load_fail", errorInfo.Message);
    }

    IEnumerator LoopRoutine()
    {
        cooldown_interval = RemoteConfigControl.InterAdLoopTime;
        while (true)
        {
            yield return delay;
            cooldown_interval--;
            if (cooldown_interval == WarningAt)
            {
                if (Sdk.IsInterstitialReady(InterstitialAdUnitId)) actionIngameAnoyingAds?.Invoke(true);
                else LoadInterstitial();
                if (_adsWarning != null) _adsWarning.Show();
            }
            else if (cooldown_interval == 0)
            {
                if (_adsWarning != null) _adsWarning.Hide();
                ShowAdUnit(_restartLoop ??= RestartLoop, LoopPlacement, false);
            }
            // Past 0 it ticks on with no effect until the restart replaces it.
        }
    }

    void RestartLoop()
    {
        actionIngameAnoyingAds?.Invoke(false);
        CooldownAdsIngame();
    }
}
