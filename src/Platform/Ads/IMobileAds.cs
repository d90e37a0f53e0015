using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Platform.Ads;

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>An ad request with the default targeting.</summary>
public sealed class AdRequest { }

/// <summary>Why an ad failed (to load, or to present itself).</summary>
public sealed record AdError(int Code, string Message);

/// <summary>What an ad earned: a currency code and the value in micros of that currency.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

/// <summary>A loaded full-screen app-open ad. Its callbacks come on the main thread.</summary>
public interface IAppOpenAd
{
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdImpressionRecorded;
    event Action<AdValue>? OnAdPaid;
    void Show();
    void Destroy();
}

/// <summary>A loaded native ad: its pictures and texts, and the views that show them, registered so that impressions and clicks count.</summary>
public interface INativeAd
{
    Texture2D? GetIconTexture();
    Texture2D? GetAdChoicesLogoTexture();
    string GetHeadlineText();
    string GetCallToActionText();
    string GetAdvertiserText();
    bool RegisterIconImageGameObject(GameObject go);
    bool RegisterAdChoicesLogoGameObject(GameObject go);
    bool RegisterHeadlineTextGameObject(GameObject go);
    bool RegisterCallToActionGameObject(GameObject go);
    bool RegisterAdvertiserTextGameObject(GameObject go);
}

/// <summary>What a native-ad loader tells: an ad loaded (possibly on a thread of the SDK), a load failed, an ad clicked.</summary>
public sealed class NativeAdHandlers
{
    public Action<INativeAd>? OnNativeAdLoaded;
    public Action<AdError>? OnAdFailedToLoad;
    public Action? OnNativeAdClicked;
}

/// <summary>A mobile-ads SDK, for the formats the mediation layer does not carry (app-open and native ads).</summary>
public interface IMobileAds
{
    /// <summary>Loads an app-open ad; the callback gets the ad, or none and the error, on the main thread.</summary>
    void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);

    /// <summary>Builds a native-ad loader for the unit with these handlers and loads one ad with the request.</summary>
    void LoadNativeAd(string adUnitId, NativeAdHandlers handlers, AdRequest request);
}
