/*
 * Builds a top-level canvas holding a PanelNoInternet and its Content child: a tinted full-screen
 * layer, a card, texts and one button. Build hands the button and the content object to the panel
 * through its fields, hides the content and returns the panel, which leaves the moment of showing
 * it to other code.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game;

namespace Fizzwell.Content.Scenes;

/// <summary>The no-internet panel: over every screen of the game and under the fade, hidden until the phone is offline.</summary>
public static class OfflinePanel
{
    /// <summary>
    /// Between the ads warning at 500 and the fade at 900.
    /// </summary>
    public const int SortingOrder = 890;
    public static readonly Vector2 OkAt = new(0f, -260f);
    public const string Title = "No internet connection";

    public static PanelNoInternet Build(ArtLibrary art)
    {
        var canvas = Ui.Canvas("NoInternetCanvas", SortingOrder);
        var rt = Ui.Stretch("PanelNoInternet", canvas.transform);
        var panel = rt.gameObject.AddComponent<PanelNoInternet>();
        var content = Ui.Stretch("Content", rt);
        // It takes every press: play waits until the connection is back.
        Ui.Image(content, null, new Color(0.2f, 0.12f, 0.26f, 0.8f));
        var card = Ui.Rect("Card", content, Ui.Center, new Vector2(0f, 40f), new Vector2(860f, 900f));
        Ui.Image(card, art.Get("ui/panel.svg"));
        Ui.Image(Ui.Rect("Icon", card, Ui.Center, new Vector2(0f, 230f), new Vector2(260f, 260f)), art.Get("ui/icon_wifi_off.svg")).raycastTarget = false;
        Ui.Text(Ui.Rect("Title", card, Ui.Center, new Vector2(0f, 40f), new Vector2(800f, 100f)), Title, 62f, SettingsScreens.Plum).raycastTarget = false;
        Ui.Text(Ui.Rect("Body", card, Ui.Center, new Vector2(0f, -80f), new Vector2(800f, 130f)), "The bar opens again once you are online:\nturn on Wi-Fi or mobile data.", 38f,
            new Color(0.294f, 0.165f, 0.341f, 0.8f)).raycastTarget = false;
        // OkAt counts from the canvas centre, but the card already stands 40 above it, so 40 comes
        // off here: -260 becomes -300 inside the card.
        var ok = Ui.Rect("BtnOk", card, Ui.Center, OkAt - new Vector2(0f, 40f), new Vector2(480f, 140f));
        Ui.Image(ok, art.Get("ui/button.svg"));
        Ui.Text(Ui.Rect("Text", ok, Ui.Center, new Vector2(0f, 4f), new Vector2(480f, 140f)), "Wi-Fi settings", 52f, Color.white).raycastTarget = false;
        panel.btnOk = ok.gameObject.AddComponent<Button>();
        panel._content = content.gameObject;
        // Only the child goes inactive; the object carrying PanelNoInternet stays active and can
        // switch its content on.
        content.gameObject.SetActive(false);
        return panel;
    }
}
