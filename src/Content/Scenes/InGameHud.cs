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
    const float BoardY = -560f;
    const float BoardHiddenX = 1400f;
    public static readonly Vector2 NextPosition = new(-120f, 600f);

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

        Tool(fade, art, "BtnBack", new Vector2(0f, 1f), new Vector2(Margin, -Margin), "ui/icon_back.svg", panel.Back_OnClick);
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

        panel._uIGlassBoard = GlassBoard(panelRt, art);
        panel._uiToppingBoard = ToppingBoard(panelRt, art);
        panel._uiStrawsBoard = StrawsBoard(panelRt, art);

        var title = Ui.Rect("TittleSelectTopping", panelRt, Ui.Top, new Vector2(0f, -240f), new Vector2(800f, 90f));
        Ui.Text(title, "Catch toppings from the belt", 52f, Color.white).raycastTarget = false;
        title.gameObject.SetActive(false);
        panel._uiTittleSelectToping = title.gameObject;

        panel._uiTutorial = Tutorial(panelRt, art).gameObject;
        return panel;
    }

    static GameObject Tool(RectTransform parent, ArtLibrary art, string name, Vector2 anchor, Vector2 at, string icon, Action onClick, float size = ToolSize)
    {
        var rt = Ui.Rect(name, parent, anchor, at, new Vector2(size, size));
        Ui.Image(rt, art.Get("ui/button_round.svg"));
        var iconRt = Ui.Rect("Icon", rt, Ui.Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        Ui.Image(iconRt, art.Get(icon)).raycastTarget = false;
        rt.gameObject.AddComponent<Button>().onClick.AddPersistentListener(onClick);
        return rt.gameObject;
    }

    // A board slides in from the right below the toolbar; its slots are laid out in rows.
    static RectTransform Board(RectTransform parent, ArtLibrary art, string name, int columns, int rows, float slot, out UIMove move)
    {
        float step = slot + 14f;
        var size = new Vector2(columns * step + 40f, rows * step + 40f);
        var rt = Ui.Rect(name, parent, Ui.Top, new Vector2(BoardHiddenX, BoardY - size.Y * 0.5f), size);
        Ui.Image(rt, art.Get("ui/panel.svg"));
        move = rt.gameObject.AddComponent<UIMove>();
        move._hidePos = new Vector3(BoardHiddenX, BoardY - size.Y * 0.5f, 0f);
        move._showPos = new Vector3(0f, BoardY - size.Y * 0.5f, 0f);
        move._ease = Engine.Tweens.Ease.OutQuad;
        move.Duration = 0.25f;
        return rt;
    }

    static RectTransform Slot(RectTransform board, ArtLibrary art, int i, int columns, int rows, float slot, out Button button)
    {
        float step = slot + 14f;
        int c = i % columns, r = i / columns;
        var at = new Vector2((c - (columns - 1) * 0.5f) * step, ((rows - 1) * 0.5f - r) * step);
        var rt = Ui.Rect("Item" + i, board, Ui.Center, at, new Vector2(slot, slot));
        Ui.Image(rt, art.Get("ui/item_frame.svg"));
        button = rt.gameObject.AddComponent<Button>();
        return rt;
    }

    static Image Icon(RectTransform slot, float size)
    {
        var img = Ui.Image(Ui.Rect("Icon", slot, Ui.Center, Vector2.Zero, new Vector2(size, size)), null);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    static UIGlassBoard GlassBoard(RectTransform parent, ArtLibrary art)
    {
        const int columns = 5, rows = 2, count = 10;
        const float slot = 150f;
        var rt = Board(parent, art, "UIGlassBoard", columns, rows, slot, out var move);
        var board = rt.gameObject.AddComponent<UIGlassBoard>();
        board._uiMove = move;
        var items = new UIGlassItem[count];
        for (int i = 0; i < count; i++)
        {
            var s = Slot(rt, art, i, columns, rows, slot, out var button);
            var selected = Ui.Image(Ui.Rect("Selected", s, Ui.Center, Vector2.Zero, new Vector2(slot, slot)), art.Get("ui/item_frame_selected.svg"));
            selected.raycastTarget = false;
            var item = s.gameObject.AddComponent<UIGlassItem>();
            item._imgIcon = Icon(s, slot * 0.72f);
            item._imgSelected = selected;
            var badge = Ui.Rect("Ads", s, new Vector2(1f, 1f), new Vector2(-26f, -26f), new Vector2(56f, 56f));
            Ui.Image(badge, art.Get("ui/icon_ad.svg")).raycastTarget = false;
            item._goAds = badge.gameObject;
            button.onClick.AddPersistentListener(item.Select_OnClick);
            items[i] = item;
        }
        board._uiGlassItems = items;
        return board;
    }

    static UIToppingBoard ToppingBoard(RectTransform parent, ArtLibrary art)
    {
        const int columns = 7, rows = 5, count = columns * rows;
        const float slot = 112f;
        var rt = Board(parent, art, "UIToppingBoard", columns, rows, slot, out var move);
        var board = rt.gameObject.AddComponent<UIToppingBoard>();
        board._uiMove = move;
        var items = new UIToppingItem[count];
        for (int i = 0; i < count; i++)
        {
            var s = Slot(rt, art, i, columns, rows, slot, out var button);
            var item = s.gameObject.AddComponent<UIToppingItem>();
            item._imgIcon = Icon(s, slot * 0.72f);
            button.onClick.AddPersistentListener(item.Select_OnClick);
            items[i] = item;
        }
        board._uIToppingItems = items;
        return board;
    }

    static UIStrawsBoard StrawsBoard(RectTransform parent, ArtLibrary art)
    {
        const int columns = 4, rows = 2, count = columns * rows;
        const float slot = 150f;
        var rt = Board(parent, art, "UIStrawsBoard", columns, rows, slot, out var move);
        var board = rt.gameObject.AddComponent<UIStrawsBoard>();
        board._uiMove = move;
        var items = new UIStrawsItem[count];
        for (int i = 0; i < count; i++)
        {
            var s = Slot(rt, art, i, columns, rows, slot, out var button);
            var item = s.gameObject.AddComponent<UIStrawsItem>();
            item._imgIcon = Icon(s, slot * 0.72f);
            button.onClick.AddPersistentListener(item.Select_OnClick);
            items[i] = item;
        }
        board._uIStrawsItems = items;
        return board;
    }

    // Dims the scene without taking a press, points at the pour buttons and says what to do.
    static RectTransform Tutorial(RectTransform parent, ArtLibrary art)
    {
        var rt = Ui.Stretch("UITutorial", parent);
        Ui.Image(rt, null, new Color(0f, 0f, 0f, 0.35f)).raycastTarget = false;
        var hand = Ui.Rect("Hand", rt, Ui.Bottom, new Vector2(70f, 150f), new Vector2(170f, 170f));
        Ui.Image(hand, art.Get("ui/icon_hand.svg")).raycastTarget = false;
        var text = Ui.Rect("Text", rt, Ui.Bottom, new Vector2(0f, 470f), new Vector2(960f, 100f));
        Ui.Text(text, "Hold a colour to pour", 60f, Color.white).raycastTarget = false;
        rt.gameObject.SetActive(false);
        return rt;
    }
}
