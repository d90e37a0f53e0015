/*
 * Builds the home screen and the paged cocktail selection under the UI root and wires their
 * buttons to the panels' own methods. BuildHome places the logo and mode cards, then lets
 * HomeWidgets add its widgets after them. BuildSelect lays the pages side by side in a masked
 * viewport and gives PagedScrollView the content, arrows and dots it works with. Home is left
 * active while selection is switched off once built.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game;

namespace Fizzwell.Content.Scenes;

/// <summary>The home screen and cocktail selection as the gameplay scene holds them.</summary>
public static class MenuScreens
{
    public const int Columns = 2, Rows = 3, SlotsPerPage = Columns * Rows;
    /// <summary>
    /// A 360 slot in a 400 step leaves 40 units between neighbours.
    /// </summary>
    public const float Slot = 360f, SlotStep = 400f;
    /// <summary>
    /// At x -250 and 250, cards 460 wide leave a 40 unit gap between Play and DIY, so a wider card
    /// needs new positions too.
    /// </summary>
    public static readonly Vector2 CardSize = new(460f, 537f);
    // Reference positions from the centre of the canvas (y up).
    public static readonly Vector2 PlayAt = new(-250f, 70f), DiyAt = new(250f, 70f), BuffetAt = new(0f, -520f);
    public static readonly Vector2 ViewportAt = new(0f, -40f), ViewportSize = new(2 * SlotStep, Rows * SlotStep);
    /// <summary>
    /// The frame round the viewport ends at y -690 and the arrows' top edge is at -695, so a taller
    /// viewport would run into them.
    /// </summary>
    public static readonly Vector2 PreviousAt = new(-300f, -770f), NextAt = new(300f, -770f);
    public const float ArrowSize = 150f, DotStep = 56f;

    public static PanelHome BuildHome(RectTransform root, ArtLibrary art, GameAssets a)
    {
        var rt = Ui.Stretch("PanelHome", root);
        var home = rt.gameObject.AddComponent<PanelHome>();
        // The height follows from the width by the 1064 : 360 proportions, about 304.5, so the
        // logo is not stretched.
        var logo = Ui.Rect("Logo", rt, Ui.Top, new Vector2(0f, -330f), new Vector2(900f, 900f * 360f / 1064f));
        Ui.Image(logo, art.Get("ui/logo.svg")).raycastTarget = false;
        Card(rt, art, "BtnPlay", "ui/mode_drink.svg", PlayAt, home.Play_OnClick);
        Card(rt, art, "BtnDIY", "ui/mode_diy.svg", DiyAt, home.DIY_OnClick);
        Card(rt, art, "BtnBuffet", "ui/mode_buffet.svg", BuffetAt, home.Buffet_OnClick);
        HomeWidgets.Build(rt, art, a);
        return home;
    }

    static void Card(RectTransform parent, ArtLibrary art, string name, string sprite, Vector2 at, Action onClick)
    {
        var rt = Ui.Rect(name, parent, Ui.Center, at, CardSize);
        Ui.Image(rt, art.Get(sprite));
        rt.gameObject.AddComponent<Button>().onClick.AddPersistentListener(onClick);
    }

    /// <summary>Cocktail selection with enough pages of slots for <paramref name="cocktails"/> cocktails; it starts hidden.</summary>
    public static PanelSelectCocktail BuildSelect(RectTransform root, ArtLibrary art, int cocktails)
    {
        var rt = Ui.Stretch("PanelSelectCocktail", root);
        var panel = rt.gameObject.AddComponent<PanelSelectCocktail>();

        var title = Ui.Rect("Title", rt, Ui.Top, new Vector2(0f, -250f), new Vector2(860f, 172f));
        Ui.Image(title, art.Get("ui/title_select.svg")).raycastTarget = false;
        // The same round Back button, in the same place, as the in-game toolbar's.
        InGameHud.BackButton(rt, art, panel.Back_OnClick);

        // Made before the viewport so that it lies behind the slots, showing 60 units at each side
        // and 50 above and below.
        var frame = Ui.Rect("Frame", rt, Ui.Center, ViewportAt, ViewportSize + new Vector2(120f, 100f));
        Ui.Image(frame, art.Get("ui/panel.svg"));
        // The viewport takes drags anywhere on it, between the slots too.
        var viewport = Ui.Rect("Viewport", rt, Ui.Center, ViewportAt, ViewportSize);
        Ui.Image(viewport, null, new Color(1f, 1f, 1f, 0f));
        // Clips the content to one page's area; the neighbouring pages lie just outside it.
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Ui.Rect("Content", viewport, Ui.Center, Vector2.Zero, ViewportSize);
        var view = viewport.gameObject.AddComponent<PagedScrollView>();
        view.content = content;

        // Division rounded up: 12 cocktails give 17 / 6 = 2 pages, 13 give 18 / 6 = 3. Max keeps
        // one page when there are none.
        int pages = Math.Max(1, (cocktails + SlotsPerPage - 1) / SlotsPerPage);
        view.pageCount = pages;
        // Whole pages are filled with slots, so there can be more items than cocktails: 13
        // cocktails get 18.
        var items = new UIItemCocktail?[pages * SlotsPerPage];
        for (int p = 0; p < pages; p++)
        {
            var page = Ui.Rect("Page" + p, content, Ui.Center, new Vector2(p * ViewportSize.X, 0f), ViewportSize);
            for (int s = 0; s < SlotsPerPage; s++)
            {
                int c = s % Columns, r = s / Columns;
                // Centres the grid on the page, row 0 at the top since y points up: slot 0 lands
                // at (-200, 400), slot 5 at (200, -400).
                var at = new Vector2((c - (Columns - 1) * 0.5f) * SlotStep, ((Rows - 1) * 0.5f - r) * SlotStep);
                var slot = Ui.Rect("Item" + (p * SlotsPerPage + s), page, Ui.Center, at, new Vector2(Slot, Slot));
                Ui.Image(slot, art.Get("ui/item_frame.svg"));
                var icon = Ui.Image(Ui.Rect("Icon", slot, Ui.Center, new Vector2(0f, 4f), new Vector2(Slot * 0.8f, Slot * 0.8f)), null);
                icon.preserveAspect = true;
                icon.raycastTarget = false;
                var item = slot.gameObject.AddComponent<UIItemCocktail>();
                item._imgIcon = icon;
                slot.gameObject.AddComponent<Button>().onClick.AddPersistentListener(item.Select_OnClick);
                // Items run page by page, so slot 2 of page 1 is item 8, the same number as in its
                // object's name.
                items[p * SlotsPerPage + s] = item;
            }
        }
        panel._uIItemCocktails = items;

        view.previousButton = Arrow(rt, art, "BtnPrevious", "ui/arrow_previous.svg", PreviousAt, view.PreviousPage);
        view.nextButton = Arrow(rt, art, "BtnNext", "ui/arrow_next.svg", NextAt, view.NextPage);
        var dots = new Graphic?[pages];
        for (int p = 0; p < pages; p++)
        {
            // Centres the row of dots between the arrows, at their height: three pages give x -56,
            // 0 and 56.
            var at = new Vector2((p - (pages - 1) * 0.5f) * DotStep, PreviousAt.Y);
            var dot = Ui.Image(Ui.Rect("Dot" + p, rt, Ui.Center, at, new Vector2(40f, 40f)), art.Get("ui/page_dot.svg"));
            dot.raycastTarget = false;
            dots[p] = dot;
        }
        view.pageDots = dots;
        view.dotOn = new Color(1f, 0.42f, 0.55f, 1f);
        view.dotOff = new Color(1f, 1f, 1f, 0.7f);
        view.onPageChanged.AddPersistentListener(panel.OnChangePage);
        // Comes last, when the content, page count, arrows, dots and colours are all set; the
        // quiet setter keeps OnChangePage from being called during the build.
        view.SetPageWithoutNotify(0);

        rt.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns the Button, not its object, because the scroll view keeps both arrows as well as
    /// receiving their clicks.
    /// </summary>
    static Button Arrow(RectTransform parent, ArtLibrary art, string name, string sprite, Vector2 at, Action onClick)
    {
        var rt = Ui.Rect(name, parent, Ui.Center, at, new Vector2(ArrowSize, ArrowSize));
        Ui.Image(rt, art.Get(sprite));
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddPersistentListener(onClick);
        return button;
    }
}
