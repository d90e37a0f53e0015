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

/// <summary>A mobile-ads SDK, for the formats the mediation layer does not carry (app-open ads).</summary>
public interface IMobileAds
{
    /// <summary>Loads an app-open ad; the callback gets the ad, or none and the error, on the main thread.</summary>
    void LoadAppOpenAd(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);
}
