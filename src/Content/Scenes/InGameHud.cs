using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;
using Fizzwell.Game;

namespace Fizzwell.Content.Scenes;

/// <summary>The in-game panel as the gameplay scene holds it: toolbar, Next buttons, carousel, pickers and tutorial overlay.</summary>
public static class InGameHud
{
    public const float ToolSize = 160f;
    const float Margin = 110f;
    // Boards open low, over the carousel, so that the glass's top (its straw, the toppings dropping in, its tint) stays in view.
    const float BoardBottom = 40f;
    const float BoardHiddenX = 1400f;
    public static readonly Vector2 NextPosition = new(-120f, 600f);
    public static readonly Vector2 SettingAt = new(Margin, -Margin - ToolSize - 30f);
    const string TiltArt = "ui/tilt_phone.svg";

    /// <summary>The HUD's art that neither the gameplay scene's list nor the loading screen's (the slider's bars) holds.</summary>
    public static readonly (string Path, float Scale)[] Art =
    [
        ("ui/icon_lock.svg", 1f), ("ui/icon_tint.svg", 1f), (TiltArt, 1f),
        ("ui/key_left.svg", 1f), ("ui/key_right.svg", 1f), ("ui/key_space.svg", 1f),
        ("ui/icon_camera.svg", 1f), ("ui/icon_camera_off.svg", 1f),
    ];

    public static PanelInGame Build(RectTransform root, ArtLibrary art, Liquid.PourRig pour)
    {
        var panelRt = Ui.Stretch("PanelInGame", root);
        var panel = panelRt.gameObject.AddComponent<PanelInGame>();

        // The carousel is drawn first so the toolbar and boards lie over it.
        panel._uiWaterContain = pour.BuildCarousel(panelRt);
        pour.AddController(panel._uiWaterContain);

        // The HUD can be hidden: the picker buttons vanish, the Back button fades to half.
        var hide = Ui.Stretch("HideUI", panelRt);
        var fade = Ui.Stretch("FadeUI", panelRt);
        panel._hideUI = hide.gameObject;
        panel._fadeUI = fade.gameObject.AddComponent<CanvasGroup>();

        BackButton(fade, art, panel.Back_OnClick);
        // Under Back: the settings, which vanish with the picker buttons when the HUD is hidden.
        Tool(hide, art, "BtnSetting", new Vector2(0f, 1f), SettingAt, "ui/icon_settings.svg", panel.Setting_OnClick);
        panel._btnGlass = Tool(hide, art, "BtnGlass", new Vector2(1f, 1f), new Vector2(-Margin, -Margin), "ui/icon_glass.svg", panel.Glass_OnClick);
        // Topping and straw buttons share a place: a mode offers one of them.
        var second = new Vector2(-Margin, -Margin - ToolSize - 30f);
        panel._btnTopping = Tool(hide, art, "BtnTopping", new Vector2(1f, 1f), second, "ui/icon_topping.svg", panel.Topping_OnClick);
        panel._btnStraws = Tool(hide, art, "BtnStraws", new Vector2(1f, 1f), second, "ui/icon_straw.svg", panel.Straws_OnClick);
        panel._btnStraws.SetActive(false);

        for (int i = 0; i < 2; i++)
        {
            var next = Tool(panelRt, art, "BtnNext" + i, new Vector2(1f, 0f), NextPosition, "ui/icon_next.svg", panel.Next_OnClick, 180f);
            next.SetActive(false);
            panel._btnNexts[i] = next;
        }

        TiltIndicator(hide, art);

        // The camera button stays (faded) while the HUD is hidden: its pop-up is how the HUD comes back.
        var cameraAt = new Vector2(-Margin, -Margin - 2f * (ToolSize + 30f));
        Tool(fade, art, "BtnCamera", new Vector2(1f, 1f), cameraAt, "ui/icon_camera.svg", panel.Camera_OnClick);
        panel._uICameraPopUp = CameraPopUp(panelRt, art, cameraAt);

        panel._uIGlassBoard = GlassBoard(panelRt, art);
        panel._uiToppingBoard = ToppingBoard(panelRt, art);
        panel._uiStrawsBoard = StrawsBoard(panelRt, art);

        var title = Ui.Rect("TittleSelectTopping", panelRt, Ui.Top, new Vector2(0f, -240f), new Vector2(800f, 90f));
        // A plum shadow, drawn first, keeps the white words readable over the pale wall and the lamps.
        var shadow = Ui.Rect("Shadow", title, Ui.Center, new Vector2(4f, -5f), new Vector2(800f, 90f));
        Ui.Text(shadow, BeltTitle, 48f, new Color(0.29f, 0.16f, 0.34f, 0.7f)).raycastTarget = false;
        Ui.Text(Ui.Stretch("Words", title), BeltTitle, 48f, Color.white).raycastTarget = false;
        title.gameObject.SetActive(false);
        panel._uiTittleSelectToping = title.gameObject;

        panel._uiTutorial = Tutorial(panel, panelRt, art).gameObject;
        panel._uiToast = Toast(panelRt);
        return panel;
    }

    // Left of the camera button: the camera background switch and the HUD switch, closed at first.
    static UICameraPopUp CameraPopUp(RectTransform parent, ArtLibrary art, Vector2 cameraAt)
    {
        var size = new Vector2(2f * ToolSize + 90f, ToolSize + 40f);
        var rt = Ui.Rect("UICameraPopUp", parent, new Vector2(1f, 1f), new Vector2(cameraAt.X - ToolSize * 0.5f - 30f - size.X * 0.5f, cameraAt.Y), size);
        Ui.Image(rt, art.Get("ui/panel.svg"));
        var popUp = rt.gameObject.AddComponent<UICameraPopUp>();
        var cam = Tool(rt, art, "BtnUseCam", Ui.Center, new Vector2(-(ToolSize + 30f) * 0.5f, 0f), "ui/icon_camera_off.svg", popUp.UseCam_OnClick);
        popUp._btnCamera = cam.transform.GetChild(0).gameObject.GetComponent<Image>();
        popUp._spBtnCameraOnOff = new[] { art.Get("ui/icon_camera.svg"), art.Get("ui/icon_camera_off.svg") };
        var hud = Tool(rt, art, "BtnShowHideUI", Ui.Center, new Vector2((ToolSize + 30f) * 0.5f, 0f), "ui/icon_eye.svg", popUp.ShowHideUI_OnClick);
        popUp._btnUI = hud.transform.GetChild(0).gameObject.GetComponent<Image>();
        popUp._spBtnUIOnOff = new[] { art.Get("ui/icon_eye.svg"), art.Get("ui/icon_eye_off.svg") };
        rt.gameObject.SetActive(false);
        return popUp;
    }

    // A dark strip with white words low on the screen, above the pour buttons, as a phone's toast stands.
    static UIToast Toast(RectTransform parent)
    {
        var rt = Ui.Rect("UIToast", parent, Ui.Bottom, new Vector2(0f, 430f), new Vector2(880f, 120f));
        Ui.Image(rt, null, new Color(0.13f, 0.07f, 0.16f, 0.82f)).raycastTarget = false;
        var toast = rt.gameObject.AddComponent<UIToast>();
        toast._tmpContent = Ui.Text(Ui.Stretch("Text", rt), "", 52f, Color.white);
        toast._tmpContent.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return toast;
    }

    /// <summary>The round Back button at the top left; Escape clicks it while it can be clicked, as a phone's back gesture would.</summary>
    internal static GameObject BackButton(RectTransform parent, ArtLibrary art, Action onClick)
    {
        var back = Tool(parent, art, "BtnBack", new Vector2(0f, 1f), new Vector2(Margin, -Margin), "ui/icon_back.svg", onClick);
        back.AddComponent<ButtonShortcut>().key = KeyCode.Escape;
        return back;
    }

    internal static GameObject Tool(RectTransform parent, ArtLibrary art, string name, Vector2 anchor, Vector2 at, string icon, Action onClick, float size = ToolSize)
    {
        var rt = Ui.Rect(name, parent, anchor, at, new Vector2(size, size));
        Ui.Image(rt, art.Get("ui/button_round.svg"));
        var iconRt = Ui.Rect("Icon", rt, Ui.Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        Ui.Image(iconRt, art.Get(icon)).raycastTarget = false;
        rt.gameObject.AddComponent<Button>().onClick.AddPersistentListener(onClick);
        return rt.gameObject;
    }

    // A board slides in from the right at the bottom of the screen; its slots are laid out in rows, with room for a footer below them.
    static TBoard Board<TBoard, TItem>(RectTransform parent, ArtLibrary art, string name, int columns, int rows, float slot, float footer,
        Action<TBoard, TItem[]> setItems, Action<RectTransform, TItem>? dress = null)
        where TBoard : UIBoardBase, new() where TItem : UIItemBase, new()
    {
        float step = slot + 14f;
        var size = new Vector2(columns * step + 40f, rows * step + 40f + footer);
        float y = BoardBottom + size.Y * 0.5f;
        var rt = Ui.Rect(name, parent, Ui.Bottom, new Vector2(BoardHiddenX, y), size);
        Ui.Image(rt, art.Get("ui/panel.svg"));
        var move = rt.gameObject.AddComponent<UIMove>();
        move._hidePos = new Vector3(BoardHiddenX, y, 0f);
        move._showPos = new Vector3(0f, y, 0f);
        move._ease = Engine.Tweens.Ease.OutQuad;
        move.Duration = 0.25f;
        var board = rt.gameObject.AddComponent<TBoard>();
        board._uiMove = move;

        var items = new TItem[columns * rows];
        for (int i = 0; i < items.Length; i++)
        {
            int c = i % columns, r = i / columns;
            var at = new Vector2((c - (columns - 1) * 0.5f) * step, ((rows - 1) * 0.5f - r) * step + footer * 0.5f);
            var s = Ui.Rect("Item" + i, rt, Ui.Center, at, new Vector2(slot, slot));
            Ui.Image(s, art.Get("ui/item_frame.svg"));
            var button = s.gameObject.AddComponent<Button>();
            var item = s.gameObject.AddComponent<TItem>();
            var icon = Ui.Image(Ui.Rect("Icon", s, Ui.Center, Vector2.Zero, new Vector2(slot * 0.72f, slot * 0.72f)), null);
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            item._imgIcon = icon;
            dress?.Invoke(s, item);
            button.onClick.AddPersistentListener(item.Select_OnClick);
            items[i] = item;
        }
        setItems(board, items);
        return board;
    }

    const float GlassSlot = 150f, TintRow = 130f;

    static UIGlassBoard GlassBoard(RectTransform parent, ArtLibrary art)
    {
        var board = Board<UIGlassBoard, UIGlassItem>(parent, art, "UIGlassBoard", 5, 2, GlassSlot, TintRow,
            static (b, items) => b._uiGlassItems = items, (s, item) => DressGlass(s, item, art));
        TintSlider((RectTransform)board.transform, art, board);
        return board;
    }

    // The marker lies over the icon's frame; a locked glass is veiled, padlocked and wears a large ad badge, all one object.
    static void DressGlass(RectTransform s, UIGlassItem item, ArtLibrary art)
    {
        var selected = Ui.Image(Ui.Rect("Selected", s, Ui.Center, Vector2.Zero, new Vector2(GlassSlot, GlassSlot)), art.Get("ui/item_frame_selected.svg"));
        selected.raycastTarget = false;
        item._imgSelected = selected;
        s.GetChild(0).SetAsLastSibling(); // the icon over the marker's frame

        var ads = Ui.Stretch("Ads", s);
        Ui.Image(ads, art.Get("ui/item_frame.svg"), new Color(1f, 1f, 1f, 0.55f)).raycastTarget = false;
        Ui.Image(Ui.Rect("Lock", ads, new Vector2(0f, 0f), new Vector2(38f, 40f), new Vector2(60f, 60f)), art.Get("ui/icon_lock.svg")).raycastTarget = false;
        Ui.Image(Ui.Rect("Badge", ads, new Vector2(1f, 1f), new Vector2(-30f, -28f), new Vector2(88f, 88f)), art.Get("ui/icon_ad.svg")).raycastTarget = false;
        item._goAds = ads.gameObject;
    }

    // A drop icon names the row; the slider tints the current glass along the glass gradient.
    static void TintSlider(RectTransform board, ArtLibrary art, UIGlassBoard target)
    {
        float width = board.sizeDelta.X - 80f;
        var row = Ui.Rect("Tint", board, Ui.Bottom, new Vector2(0f, 20f + TintRow * 0.5f), new Vector2(width, TintRow - 20f));
        var label = Ui.Image(Ui.Rect("Icon", row, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(96f, 96f)), art.Get("ui/icon_tint.svg"), TintInk);
        label.raycastTarget = false;
        // The track starts a handle's half-width clear of the icon, so the handle at 0 does not cover it.
        float trackWidth = width - 200f;
        var track = Ui.Rect("Slider", row, new Vector2(0f, 0.5f), new Vector2(170f + trackWidth * 0.5f, 0f), new Vector2(trackWidth, 56f));
        Ui.Image(track, art.Get("ui/bar_bg.svg"));
        var fillArea = Ui.Stretch("Fill Area", track);
        var fill = Ui.Image(Ui.Stretch("Fill", fillArea), art.Get("ui/bar_fill.svg"));
        fill.raycastTarget = false;
        var handleArea = Ui.Stretch("Handle Slide Area", track);
        var handle = Ui.Image(Ui.Rect("Handle", handleArea, Ui.Center, Vector2.Zero, new Vector2(96f, 96f)), art.Get("ui/button_round.svg"));
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.SetValueWithoutNotify(0f);
        slider.onValueChanged.AddPersistentListener(target.OnSliderChangeValue);
        target._tintSlider = slider;
    }

    static readonly Color TintInk = new(0.96f, 0.42f, 0.55f, 1f);

    static UIToppingBoard ToppingBoard(RectTransform parent, ArtLibrary art) =>
        Board<UIToppingBoard, UIToppingItem>(parent, art, "UIToppingBoard", 7, 5, 112f, 0f, static (b, items) => b._uIToppingItems = items);

    static UIStrawsBoard StrawsBoard(RectTransform parent, ArtLibrary art) =>
        Board<UIStrawsBoard, UIStrawsItem>(parent, art, "UIStrawsBoard", 4, 2, 150f, 0f, static (b, items) => b._uIStrawsItems = items);

    // Top centre, between Back and the glass button, clear of the glass; it vanishes with the rest of the HUD.
    static UITiltIndicator TiltIndicator(RectTransform parent, ArtLibrary art)
    {
        var rt = Ui.Rect("UITiltIndicator", parent, Ui.Top, new Vector2(0f, -Margin), new Vector2(ToolSize, ToolSize));
        var indicator = rt.gameObject.AddComponent<UITiltIndicator>();
        var phone = Ui.Rect("Phone", rt, Ui.Center, Vector2.Zero, new Vector2(72f, 120f));
        Ui.Image(phone, art.Get(TiltArt)).raycastTarget = false;
        indicator._phone = phone;
        indicator._keyHint = KeyHint(rt, art);
        return indicator;
    }

    // Beside the phone: the arrow keys that tilt it on one side, the space bar that levels it on the other, drawn as key caps.
    static GameObject KeyHint(RectTransform indicator, ArtLibrary art)
    {
        var hint = Ui.Stretch("KeyHint", indicator);
        Cap(hint, art, "ui/key_left.svg", new Vector2(-228f, 14f), 72f);
        Cap(hint, art, "ui/key_right.svg", new Vector2(-148f, 14f), 72f);
        Label(hint, "tilt", new Vector2(-188f, -52f));
        Cap(hint, art, "ui/key_space.svg", new Vector2(188f, 14f), 144f);
        Label(hint, "level", new Vector2(188f, -52f));
        hint.gameObject.SetActive(false);
        return hint.gameObject;
    }

    static void Cap(RectTransform parent, ArtLibrary art, string key, Vector2 at, float width) =>
        Ui.Image(Ui.Rect("Key", parent, Ui.Center, at, new Vector2(width, 72f)), art.Get(key)).raycastTarget = false;

    // In the plum of the art's outlines and shadows, which reads on the pale wall where white does not.
    static void Label(RectTransform parent, string text, Vector2 at) =>
        Ui.Text(Ui.Rect("Label", parent, Ui.Center, at, new Vector2(180f, 50f)), text, 40f, HintInk).raycastTarget = false;

    static readonly Color HintInk = new(0.294f, 0.165f, 0.341f, 0.85f);

    // Dims the scene without taking a press and says what the mode asks; where the player pours, it points at the pour buttons.
    static RectTransform Tutorial(PanelInGame panel, RectTransform parent, ArtLibrary art)
    {
        var rt = Ui.Stretch("UITutorial", parent);
        Ui.Image(rt, null, new Color(0f, 0f, 0f, 0.35f)).raycastTarget = false;
        var hand = Ui.Rect("Hand", rt, Ui.Bottom, new Vector2(70f, 150f), new Vector2(170f, 170f));
        Ui.Image(hand, art.Get("ui/icon_hand.svg")).raycastTarget = false;
        var text = Ui.Rect("Text", rt, Ui.Bottom, new Vector2(0f, 490f), new Vector2(1000f, 170f));
        panel._tutorialText = Ui.Text(text, TutorialDIY, 60f, Color.white);
        panel._tutorialText.raycastTarget = false;
        panel._tutorialHand = hand.gameObject;
        panel._tutorialDrink = TutorialDrink;
        panel._tutorialDIY = TutorialDIY;
        panel._tutorialBuffet = TutorialBuffet;
        rt.gameObject.SetActive(false);
        return rt;
    }

    public const string BeltTitle = "Catch toppings from the belt";
    public const string TutorialDrink = "The drink pours itself,\nthen tilt to drink it";
    public const string TutorialDIY = "Hold a colour to pour,\nthen tilt to drink it";
    public const string TutorialBuffet = "Hold each colour to pour,\nthen catch toppings";
}
