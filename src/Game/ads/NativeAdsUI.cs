using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Platform.Ads;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game;

/// <summary>
/// A view that fills itself with one native ad: icon, AdChoices logo, headline, call to action and
/// advertiser. It asks for one ad before its first frame (unless ads are removed) and stays hidden
/// until one has arrived; the ad is applied in the frame after its arrival.
/// </summary>
public class NativeAdsUI : Behaviour
{
    [SerializeField] internal int _siblingIndex;
    [SerializeField] internal GameObject? _content;
    [SerializeField] internal RawImage? _icon;
    [SerializeField] internal RawImage? _adChoices;
    [SerializeField] internal Text? _adHeadline;
    [SerializeField] internal Text? _adCallToAction;
    [SerializeField] internal Text? _adAdvertiser;
    internal volatile bool nativeAdLoaded;
    internal INativeAd? nativeAd;

    public static string GetAdUnit() => RemoteConfigControl.instance?.NATIVE_AD_UNIT_ID ?? "";

    protected override void Start()
    {
        if (!AdsManager.IsNoAds()) RequestNativeAd();
        if (_content != null) _content.SetActive(false);
        else Log.Error($"{name}: NativeAdsUI.{nameof(_content)} is not set; no native ad can show.");
    }

    void RequestNativeAd()
    {
        var handlers = new NativeAdHandlers
        {
            OnNativeAdLoaded = HandleNativeAdLoaded,
            OnAdFailedToLoad = e => Log.Debug($"Native ad failed to load: {e.Message}"),
            OnNativeAdClicked = () => { },
        };
        PlatformServices.MobileAds.LoadNativeAd(GetAdUnit(), handlers, new AdRequest());
    }

    // May come on a thread of the SDK: the ad is stored before the flag is raised (a volatile write), so a frame that sees the flag sees the ad.
    void HandleNativeAdLoaded(INativeAd ad)
    {
        nativeAd = ad;
        nativeAdLoaded = true;
    }

    protected override void Update()
    {
        if (!nativeAdLoaded) return;
        nativeAdLoaded = false;
        var ad = nativeAd;
        if (ad == null) return;
        _content?.SetActive(true);
        transform.SetSiblingIndex(_siblingIndex);
        if (_icon != null) _icon.texture = ad.GetIconTexture();
        if (_adChoices != null) _adChoices.texture = ad.GetAdChoicesLogoTexture();
        if (_adCallToAction != null) _adCallToAction.text = ad.GetCallToActionText();
        if (_adHeadline != null) _adHeadline.text = ad.GetHeadlineText();
        if (_adAdvertiser != null) _adAdvertiser.text = ad.GetAdvertiserText();
        if (_icon != null) ad.RegisterIconImageGameObject(_icon.gameObject);
        if (_adChoices != null) ad.RegisterAdChoicesLogoGameObject(_adChoices.gameObject);
        if (_adHeadline != null) ad.RegisterHeadlineTextGameObject(_adHeadline.gameObject);
        if (_adCallToAction != null) ad.RegisterCallToActionGameObject(_adCallToAction.gameObject);
        if (_adAdvertiser != null) ad.RegisterAdvertiserTextGameObject(_adAdvertiser.gameObject);
        Log.Info("Native ad shown");
    }
}
