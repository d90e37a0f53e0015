namespace Fizzwell.Platform.Ads;

/// <summary>What an ad network tells about one ad: who filled it, for which unit and format, and what it earned.</summary>
public sealed record AdInfo(string NetworkName, string AdUnitIdentifier, string AdFormat, double Revenue);

/// <summary>Why an ad failed to load or to show.</summary>
public sealed record ErrorInfo(int Code, string Message);

/// <summary>The reward of a rewarded video: a label and an amount the game may ignore.</summary>
public sealed record Reward(string Label, int Amount);

/// <summary>Where the banner stands on the screen.</summary>
public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>
/// The callbacks of one ad format. The mediation layer raises them on the main thread, in the frame
/// loop; a handler may load or show again from inside one.
/// </summary>
public sealed class AdFormatEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, ErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, ErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    /// <summary>Rewarded videos only: the player has earned the reward.</summary>
    public event Action<string, Reward, AdInfo>? OnAdReceivedRewardEvent;

    public void RaiseLoaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, ErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);
    public void RaiseDisplayed(string unit, AdInfo info) => OnAdDisplayedEvent?.Invoke(unit, info);
    public void RaiseDisplayFailed(string unit, ErrorInfo error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, error, info);
    public void RaiseClicked(string unit, AdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    public void RaiseHidden(string unit, AdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
    public void RaiseReceivedReward(string unit, Reward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, reward, info);
}

/// <summary>
/// An ad-mediation SDK: one key and one start-up for the app, then interstitials, rewarded videos
/// and a banner per ad unit, each format with its own callbacks.
/// </summary>
public interface IAdMediation
{
    void SetSdkKey(string sdkKey);
    /// <summary>Starts the SDK; <see cref="OnSdkInitializedEvent"/> follows once it is ready (never while offline).</summary>
    void InitializeSdk();
    bool IsInitialized();
    event Action? OnSdkInitializedEvent;

    AdFormatEvents Interstitial { get; }
    AdFormatEvents Rewarded { get; }
    AdFormatEvents Banner { get; }
    AdFormatEvents MRec { get; }

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    /// <summary>Makes the unit's banner and starts loading it; a banner shows only after <see cref="ShowBanner"/>. A second create replaces the first.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerExtraParameter(string adUnitId, string key, string value);
    void SetBannerWidth(string adUnitId, float width);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
}
