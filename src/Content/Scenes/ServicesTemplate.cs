using System.Numerics;
using Fizzwell.Content.Catalog;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game;
using Fizzwell.Platform.Services;

namespace Fizzwell.Content.Scenes;

/// <summary>
/// The "Services" resource: the object template the game instantiates before its first scene, with
/// the remote configuration, the analytics and SDK start-up, attribution, the social SDK and the ads
/// manager with its loop-ad warning strip.
/// </summary>
public static class ServicesTemplate
{
    /// <summary>The warning strip's canvas sits over the game's screens and under the fade.</summary>
    public const int WarningSortingOrder = 500;
    public static readonly Vector3 WarningShown = new(0f, -90f, 0f), WarningHidden = new(0f, 130f, 0f);
    public const float WarningSlide = 0.3f;

    public static GameObject Build(ServiceKeys keys)
    {
        var go = Templates.Create(Bootstrapper.ServicesResource);
        // Added in this order, they wake in this order: the remote values are in before anything reads them.
        go.AddComponent<RemoteConfigControl>();
        go.AddComponent<AnalyticsSdkManager>();
        go.AddComponent<AnalyticsManager>();
        var attribution = go.AddComponent<AttributionManager>();
        attribution._isPersistent = true;
        attribution.devKey = keys.AttributionDevKey;
        go.AddComponent<SocialSdkManager>();
        var ads = go.AddComponent<AdsManager>();
        ads._adsWarning = BuildWarning(go.transform);
        go.AddComponent<NotificationManager>().data = NotificationTexts.Config;
        go.AddComponent<InAppReview>();
        return go;
    }

    static AdsWarning BuildWarning(Transform parent)
    {
        var canvasGo = GameObject.CreateUI("AdsWarningCanvas", parent);
        canvasGo.AddComponent<Canvas>().sortingOrder = WarningSortingOrder;
        var strip = Ui.Rect("AdsWarning", canvasGo.transform, Ui.Top, new Vector2(WarningHidden.X, WarningHidden.Y), new Vector2(760f, 120f));
        // The strip only tells: the buttons under it still take their presses.
        Ui.Image(strip, null, new Color(0.294f, 0.165f, 0.341f, 0.92f)).raycastTarget = false;
        Ui.Image(Ui.Rect("Edge", strip, Ui.Bottom, new Vector2(0f, 4f), new Vector2(760f, 8f)), null, new Color(1f, 0.42f, 0.55f, 1f)).raycastTarget = false;
        var label = Ui.Text(Ui.Stretch("Text", strip), AdsWarning.Prefix + "3s", 52f, Color.white);
        label.raycastTarget = false;
        var warning = strip.gameObject.AddComponent<AdsWarning>();
        warning._tmpContent = label;
        warning._posShow = WarningShown;
        warning._posHide = WarningHidden;
        warning._time = WarningSlide;
        return warning;
    }
}
