using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Shows the banner while its object is enabled.</summary>
public class BannerAdsLoader : Behaviour
{
    protected override void OnEnable() => AdsManager.instance?.ShowBanner();

    protected override void OnDisable() => AdsManager.instance?.HideBanner();
}
