/*
 * Builds the day board, coin board and native ad card as children of the home panel, and fills in
 * the fields of their components. Build makes them in turn: both boards start from Pill, which
 * lays down the panel picture, while the ad card takes its empty pictures and texts from Raw and
 * Label. Nothing is returned to the caller, so the new components alone hold the references. Order
 * matters, since the ad card records its place among the panel's children while it is built.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game;

namespace Fizzwell.Content.Scenes;

/// <summary>What the home screen shows besides its mode cards: the day and coin boards at the top and a native ad card beside Buffet.</summary>
public static class HomeWidgets
{
    static readonly Color Plum = SettingsScreens.Plum;
    public static readonly Vector2 BoardSize = new(320f, 110f);
    /// <summary>
    /// Offsets run from a top corner to the board's centre, and the right board negates BoardX.
    /// With a 320 x 110 board, 210 leaves 50 units at the side and 85 leaves 30 above.
    /// </summary>
    public const float BoardY = -85f, BoardX = 210f;
    /// <summary>The native ad's card: right of the Buffet card, inside the screen and above the banner.</summary>
    public static readonly Vector2 NativeAt = new(392f, -520f), NativeSize = new(276f, 480f);

    public static void Build(RectTransform home, ArtLibrary art, GameAssets a)
    {
        LevelBoard(home, art);
        MoneyBoard(home, art, a);
        NativeAd(home, art);
    }

    static RectTransform Pill(RectTransform parent, ArtLibrary art, string name, Vector2 anchor, Vector2 at)
    {
        var rt = Ui.Rect(name, parent, anchor, at, BoardSize);
        Ui.Image(rt, art.Get("ui/panel.svg")).raycastTarget = false;
        return rt;
    }

    static void LevelBoard(RectTransform home, ArtLibrary art)
    {
        var rt = Pill(home, art, "UILevelBoard", new Vector2(0f, 1f), new Vector2(BoardX, BoardY));
        var board = rt.gameObject.AddComponent<UILevelBoard>();
        board._tmpLevel = Ui.Text(Ui.Rect("Text", rt, Ui.Center, new Vector2(0f, 2f), BoardSize), UILevelBoard.Prefix + "1", 54f, Plum);
        board._tmpLevel.raycastTarget = false;
    }

    static void MoneyBoard(RectTransform home, ArtLibrary art, GameAssets a)
    {
        var rt = Pill(home, art, "UIMoneyBoard", new Vector2(1f, 1f), new Vector2(-BoardX, BoardY));
        var coin = Ui.Rect("Coin", rt, new Vector2(0f, 0.5f), new Vector2(62f, 2f), new Vector2(86f, 86f));
        Ui.Image(coin, art.Get("ui/icon_coin.svg")).raycastTarget = false;
        var board = rt.gameObject.AddComponent<UIMoneyBoard>();
        board._coinObject = coin;
        board._onChangeCoin = a.CoinChanged;
        // Seen from the pill's left edge the coin spans 19 to 105 and this text 99 to 309 of 320,
        // so widening either makes them collide.
        board._tmp = Ui.Text(Ui.Rect("Text", rt, Ui.Center, new Vector2(44f, 2f), new Vector2(210f, 100f)), "0", 54f, Plum);
        board._tmp.raycastTarget = false;
    }

    // A card like the mode cards, hidden until an ad has come: the ad's icon, its AdChoices mark in the corner, headline, advertiser and button.
    static void NativeAd(RectTransform home, ArtLibrary art)
    {
        // The card spans x 254 to 530, which leaves 24 units beside the Buffet card, whose right
        // edge is at 230.
        var rt = Ui.Rect("NativeAdsUI", home, Ui.Center, NativeAt, NativeSize);
        var view = rt.gameObject.AddComponent<NativeAdsUI>();
        var content = Ui.Stretch("Content", rt);
        Ui.Image(content, art.Get("ui/panel.svg"));
        view._content = content.gameObject;
        // The card is already the last child here, so this is its own index: 6 after the logo,
        // three mode cards and two boards. Read before Ui.Rect added the card, it would be one too
        // low.
        view._siblingIndex = home.childCount - 1;
        view._adChoices = Raw(content, "AdChoices", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(48f, 48f));
        view._icon = Raw(content, "Icon", Ui.Top, new Vector2(0f, -130f), new Vector2(170f, 170f));
        view._adHeadline = Label(content, "Headline", new Vector2(0f, -20f), new Vector2(250f, 110f), 36f, Plum);
        // Spans y -63 to -107 from the card's centre; the button below starts at -127.
        view._adAdvertiser = Label(content, "Advertiser", new Vector2(0f, -85f), new Vector2(250f, 44f), 28f, new Color(Plum.r, Plum.g, Plum.b, 0.65f));
        var cta = Ui.Rect("CallToAction", content, Ui.Bottom, new Vector2(0f, 70f), new Vector2(220f, 86f));
        Ui.Image(cta, art.Get("ui/button.svg")).raycastTarget = false;
        view._adCallToAction = Ui.Text(Ui.Stretch("Text", cta), "", 38f, Color.white);
    }

    static RawImage Raw(RectTransform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var raw = Ui.Rect(name, parent, anchor, at, size).gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        return raw;
    }

    static Text Label(RectTransform parent, string name, Vector2 at, Vector2 size, float fontSize, Color color)
    {
        var t = Ui.Text(Ui.Rect(name, parent, Ui.Center, at, size), "", fontSize, color);
        t.raycastTarget = false;
        return t;
    }
}
