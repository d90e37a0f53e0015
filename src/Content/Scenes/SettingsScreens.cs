/*
 * Builds two panels under a root the caller supplies and returns each one inactive with its
 * component's fields filled. BuildSettings lays out a card with a roll-open board of four rows,
 * where each row method pairs a toggle component with a Button that calls its ClickMe. BuildRating
 * attaches no listeners: it passes its stars and buttons to PanelRating through fields. Both use
 * Card and Title, so they share one pop animation and heading style. Some position constants count
 * from the canvas centre and others from the card's, so check which before moving a part.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game;

namespace Fizzwell.Content.Scenes;

/// <summary>The settings panel and the rating prompt as the gameplay scene holds them: cards over a dimmed game, both hidden at first.</summary>
public static class SettingsScreens
{
    public static readonly Color Plum = new(0.294f, 0.165f, 0.341f, 1f);
    static readonly Color Dim = new(0.2f, 0.12f, 0.26f, 0.55f);
    static readonly Color HapticOn = new(1f, 0.42f, 0.55f, 1f), HapticOff = new(0.62f, 0.58f, 0.64f, 1f);

    // Reference positions of the settings panel's parts, from the canvas centre (y up).
    public static readonly Vector2 CardAt = new(0f, 20f), CardSize = new(880f, 1360f);
    /// <summary>
    /// BuildSettings subtracts CardAt before it places these inside the card, so the header's 400
    /// becomes 380. Changing CardAt alone therefore moves the card and its title but leaves these
    /// parts where they were on screen. The board's top edge, 40 + 290 = 330, lies just under the
    /// header's lower edge at 340.
    /// </summary>
    public static readonly Vector2 HeaderAt = new(0f, 400f), BoardAt = new(0f, 40f), BoardSize = new(760f, 580f);
    /// <summary>
    /// Four rows at this step put 420 between the outer centres, leaving 80 above and below in the
    /// 580 board. KnobTravel separates the knob's two end positions, 55 and -55; with half its
    /// width of 96 added the knob reaches 103, inside the track's half width of 105.
    /// </summary>
    public const float RowStep = 140f, KnobTravel = 110f;
    public static readonly Vector2 ResetAt = new(-170f, -400f), HomeAt = new(170f, -400f), CloseAt = new(360f, 620f);

    public static PanelSetting BuildSettings(RectTransform root, ArtLibrary art, GameAssets a)
    {
        var rt = Ui.Stretch("PanelSetting", root);
        var panel = rt.gameObject.AddComponent<PanelSetting>();
        // The dim takes every press, so nothing of the drink under it is touched while the panel is up.
        Ui.Image(Ui.Stretch("Dim", rt), null, Dim);
        var card = Card(rt, art, panel, CardAt, CardSize);
        // Derived from the card's height, 680 - 110 = 570, so the title keeps its distance from
        // the top edge if the card is resized.
        Title(card, "Settings", new Vector2(0f, CardSize.Y * 0.5f - 110f));
        InGameHud.Tool(card, art, "BtnClose", Ui.Center, CloseAt - CardAt, "ui/icon_close.svg", panel.Close_OnClick, 130f);

        // The sound and feel switches lie in a board that rolls open under its header and shut again.
        var header = Ui.Rect("BtnSoundBoard", card, Ui.Center, HeaderAt - CardAt, new Vector2(640f, 120f));
        Ui.Image(header, art.Get("ui/button.svg"));
        Ui.Image(Ui.Rect("Icon", header, new Vector2(0f, 0.5f), new Vector2(80f, 4f), new Vector2(84f, 84f)), art.Get("ui/icon_settings.svg")).raycastTarget = false;
        Ui.Text(Ui.Rect("Text", header, Ui.Center, new Vector2(40f, 4f), new Vector2(480f, 100f)), "Sound & feel", 52f, Color.white).raycastTarget = false;
        var boardRt = Ui.Rect("UISettingBoard", card, Ui.Center, BoardAt - CardAt, BoardSize);
        Ui.Image(boardRt, art.Get("ui/panel.svg"), new Color(1f, 0.93f, 0.9f, 1f));
        var mask = boardRt.gameObject.AddComponent<RectMask2D>();
        // Shut at first, as the board's own bookkeeping starts: the first press rolls it open.
        mask.padding = new Vector4(0f, BoardSize.Y, 0f, 0f);
        var board = boardRt.gameObject.AddComponent<UISettingBoard>();
        header.gameObject.AddComponent<Button>().onClick.AddPersistentListener(board.Setting_OnClick);

        MusicRow(boardRt, art, a, Row(0));
        SoundRow(boardRt, art, a, Row(1));
        HapticRow(boardRt, art, Row(2));
        MasterRow(boardRt, art, a, Row(3));

        Action reset = panel.Reset_OnClick, home = panel.Home_OnClick;
        Labelled(card, art, "BtnReset", ResetAt - CardAt, "ui/icon_reset.svg", "Reset", reset);
        Labelled(card, art, "BtnHome", HomeAt - CardAt, "ui/icon_home.svg", "Home", home);
        // Unlike OfflinePanel, the object carrying the panel component goes inactive itself, so
        // this is the object to activate when showing the panel.
        rt.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Centres four rows on the board: indices 0 to 3 give 210, 70, -70 and -210. SwitchAt uses the
    /// same formula and follows a change of step. A fifth row would need 2 in place of 1.5 to stay
    /// centred.
    /// </summary>
    static float Row(int i) => (1.5f - i) * RowStep;

    /// <summary>Where a settings row's switch lies, from the canvas centre: for scripts and tests.</summary>
    public static Vector2 SwitchAt(int row) => CardAt + (BoardAt - CardAt) + new Vector2(220f, Row(row));

    /// <summary>
    /// The text is left-aligned in a box from -330 to 90, so the labels start on one line and end
    /// before the widest switch, which begins at 115.
    /// </summary>
    static RectTransform RowLabel(RectTransform board, string text, float y)
    {
        var label = Ui.Rect("Label", board, Ui.Center, new Vector2(-120f, y), new Vector2(420f, 110f));
        Ui.Text(label, text, 54f, Plum, TextAnchor.MiddleLeft).raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Makes only the round face; the caller adds the toggle and the Button. The x of 220 is
    /// repeated in MasterRow and SwitchAt, and all three have to agree or scripted presses land
    /// beside the switch.
    /// </summary>
    static RectTransform RoundSwitch(RectTransform board, ArtLibrary art, string name, float y)
    {
        var rt = Ui.Rect(name, board, Ui.Center, new Vector2(220f, y), new Vector2(124f, 124f));
        Ui.Image(rt, art.Get("ui/button_round.svg"));
        return rt;
    }

    static Image Icon(RectTransform parent, ArtLibrary art, string icon)
    {
        var img = Ui.Image(Ui.Rect("Icon", parent, Ui.Center, Vector2.Zero, new Vector2(78f, 78f)), art.Get(icon));
        img.raycastTarget = false;
        return img;
    }

    // Music: the note's picture shows the state.
    static void MusicRow(RectTransform board, ArtLibrary art, GameAssets a, float y)
    {
        RowLabel(board, "Music", y);
        var sw = RoundSwitch(board, art, "TooggleMusic", y);
        var toggle = sw.gameObject.AddComponent<ToogleSoundHapticSprite>();
        toggle._type = TypeToogle.TooggleMusic;
        toggle._event = a.MusicVolume;
        toggle._img = Icon(sw, art, "ui/icon_music_on.svg");
        // On comes first and off second, as in the sound and haptic rows. The image starts with
        // the on picture, matching entry 0.
        toggle._spriteOnOff = new[] { art.Get("ui/icon_music_on.svg"), art.Get("ui/icon_music_off.svg") };
        sw.gameObject.AddComponent<Button>().onClick.AddPersistentListener(toggle.ClickMe);
    }

    // Sounds: one of two pictures is shown.
    static void SoundRow(RectTransform board, ArtLibrary art, GameAssets a, float y)
    {
        RowLabel(board, "Sounds", y);
        var sw = RoundSwitch(board, art, "ToogleSound", y);
        var toggle = sw.gameObject.AddComponent<ToogleSoundHapticObject>();
        toggle._type = TypeToogle.ToogleSound;
        toggle._event = a.SfxVolume;
        toggle._objectOnOff = new[] { Icon(sw, art, "ui/icon_sound_on.svg").gameObject, Icon(sw, art, "ui/icon_sound_off.svg").gameObject };
        // Both icons lie on the same spot, so one has to start hidden; the row shows the on
        // picture until the toggle changes it.
        toggle._objectOnOff[1]!.SetActive(false);
        sw.gameObject.AddComponent<Button>().onClick.AddPersistentListener(toggle.ClickMe);
    }

    // Haptics: the buzzing phone is pink while on and grey while off; no channel listens to it.
    static void HapticRow(RectTransform board, ArtLibrary art, float y)
    {
        RowLabel(board, "Haptics", y);
        var sw = RoundSwitch(board, art, "ToogleHapic", y);
        var toggle = sw.gameObject.AddComponent<ToogleSoundHapticColor>();
        toggle._type = TypeToogle.ToogleHapic;
        var icon = Icon(sw, art, "ui/icon_haptic_on.svg");
        toggle._img = icon;
        // These tint a single picture, so no off picture is needed. Icon leaves the image white,
        // so neither tint shows until the toggle applies one.
        toggle._colorOnOff = new[] { HapticOn, HapticOff };
        sw.gameObject.AddComponent<Button>().onClick.AddPersistentListener(toggle.ClickMe);
    }

    // All sound: a switch whose knob slides right for on and left for off.
    static void MasterRow(RectTransform board, ArtLibrary art, GameAssets a, float y)
    {
        RowLabel(board, "All sound", y);
        var track = Ui.Rect("ToogleMasterSound", board, Ui.Center, new Vector2(220f, y), new Vector2(210f, 96f));
        Ui.Image(track, art.Get("ui/bar_bg.svg"));
        // Starts on the right, the on side. The _initPos below repeats this place and _deltaScroll
        // holds the full travel, so 55 - 110 = -55 is the off side; keep all three derived from
        // KnobTravel.
        var knob = Ui.Rect("Knob", track, Ui.Center, new Vector2(KnobTravel * 0.5f, 0f), new Vector2(96f, 96f));
        Ui.Image(knob, art.Get("ui/button_round.svg")).raycastTarget = false;
        var toggle = track.gameObject.AddComponent<ToogleSoundHapticSide>();
        toggle._type = TypeToogle.ToogleMasterSound;
        toggle._event = a.MasterVolume;
        toggle._scrollRect = knob;
        toggle._initPos = new Vector3(KnobTravel * 0.5f, 0f, 0f);
        toggle._deltaScroll = KnobTravel;
        toggle._timeScroll = 0.25f;
        track.gameObject.AddComponent<Button>().onClick.AddPersistentListener(toggle.ClickMe);
    }

    static void Labelled(RectTransform parent, ArtLibrary art, string name, Vector2 at, string icon, string text, Action onClick)
    {
        var tool = InGameHud.Tool(parent, art, name, Ui.Center, at, icon, onClick, 170f);
        var label = Ui.Rect("Label", (RectTransform)tool.transform, Ui.Bottom, new Vector2(0f, -50f), new Vector2(260f, 70f));
        Ui.Text(label, text, 46f, Plum).raycastTarget = false;
    }

    /// <summary>
    /// Makes the card and sets its pop, a scale from 0.85 to full size, as the panel's only element
    /// animation. UIScale sits on the card and not on the panel, so the dim is not scaled with it.
    /// A second call for the same panel would replace the first card's animation.
    /// </summary>
    static RectTransform Card(RectTransform panelRt, ArtLibrary art, PanelBase panel, Vector2 at, Vector2 size)
    {
        var card = Ui.Rect("Card", panelRt, Ui.Center, at, size);
        Ui.Image(card, art.Get("ui/panel.svg"));
        var pop = card.gameObject.AddComponent<UIScale>();
        pop._hidePos = new Vector3(0.85f, 0.85f, 1f);
        pop._showPos = Vector3.One;
        pop._ease = Engine.Tweens.Ease.OutQuad;
        pop.Duration = 0.2f;
        panel.m_elementAnims = new UIElementAnim[] { pop };
        return card;
    }

    static void Title(RectTransform card, string text, Vector2 at) =>
        Ui.Text(Ui.Rect("Title", card, Ui.Center, at, new Vector2(760f, 110f)), text, 76f, Plum).raycastTarget = false;

    // Rating prompt parts, from the canvas centre.
    public static readonly Vector2 RatingCardAt = new(0f, 60f), RatingCardSize = new(880f, 980f);
    /// <summary>
    /// StarY counts from the card's centre, not the canvas centre: with the card at 60, the stars
    /// stand at 170 on the canvas. A step of 150 against a size of 136 leaves 14 between
    /// neighbours.
    /// </summary>
    public const float StarY = 110f, StarStep = 150f, StarSize = 136f;
    /// <summary>From the rating card's centre; the card stands <see cref="RatingCardAt"/> from the canvas centre.</summary>
    public static readonly Vector2 RateAt = new(0f, -110f), LaterAt = new(-190f, -290f), NeverAt = new(190f, -290f);

    public static PanelRating BuildRating(RectTransform root, ArtLibrary art)
    {
        var rt = Ui.Stretch("PanelRating", root);
        var panel = rt.gameObject.AddComponent<PanelRating>();
        Ui.Image(Ui.Stretch("Dim", rt), null, Dim);
        var card = Card(rt, art, panel, RatingCardAt, RatingCardSize);
        Title(card, "Enjoying Fizzwell?", new Vector2(0f, 360f));
        Ui.Text(Ui.Rect("Subtitle", card, Ui.Center, new Vector2(0f, 260f), new Vector2(780f, 80f)), "Tap a star to rate your drinks", 44f,
            new Color(Plum.r, Plum.g, Plum.b, 0.8f)).raycastTarget = false;
        panel._goldStar = art.Get("ui/icon_star.svg");
        panel._silverStar = art.Get("ui/icon_star_empty.svg");
        var stars = new Button?[5];
        for (int i = 0; i < stars.Length; i++)
        {
            // Index 2 sits in the middle and x runs -300, -150, 0, 150, 300, so _btnArray is
            // ordered left to right. The outer stars reach 368, inside the card's half width of
            // 440.
            var s = Ui.Rect("Star" + i, card, Ui.Center, new Vector2((i - 2) * StarStep, StarY), new Vector2(StarSize, StarSize));
            var img = Ui.Image(s, panel._goldStar);
            img.preserveAspect = true;
            stars[i] = s.gameObject.AddComponent<Button>();
            stars[i]!.targetGraphic = img;
        }
        panel._btnArray = stars;
        panel._btnRate = Wide(card, art, "BtnRate", RateAt, new Vector2(560f, 140f), "Rate", 58f);
        panel._btnLater = Wide(card, art, "BtnLater", LaterAt, new Vector2(330f, 120f), "Later", 48f);
        panel._btnNever = Wide(card, art, "BtnNever", NeverAt, new Vector2(330f, 120f), "Never", 48f);
        rt.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The text box is as large as the button and lies over it, so it has to ignore presses for
    /// them to reach the button's own image.
    /// </summary>
    static Button Wide(RectTransform parent, ArtLibrary art, string name, Vector2 at, Vector2 size, string text, float fontSize)
    {
        var rt = Ui.Rect(name, parent, Ui.Center, at, size);
        Ui.Image(rt, art.Get("ui/button.svg"));
        Ui.Text(Ui.Rect("Text", rt, Ui.Center, new Vector2(0f, 4f), size), text, fontSize, Color.white).raycastTarget = false;
        return rt.gameObject.AddComponent<Button>();
    }
}
