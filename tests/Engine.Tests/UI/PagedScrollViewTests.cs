using System.Numerics;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Tests.UI;

public sealed class PagedScrollViewTests : IDisposable
{
    readonly UiRig _ui = new();
    public void Dispose() => _ui.Dispose();

    const float Width = 600;
    readonly List<int> _changes = new();
    Func<int> _slotClicks = () => 0;

    /// <summary>A masked 600 x 400 viewport at the centre with a slot button on every page, arrows below it.</summary>
    PagedScrollView Build(int pages)
    {
        var view = _ui.Run.Runtime.Build(() =>
        {
            var c = _ui.Canvas();
            var viewport = UiRig.Image("Viewport", c.transform, Vector2.Zero, new Vector2(Width, 400), alpha: 0f);
            viewport.gameObject.AddComponent<RectMask2D>();
            var content = UiRig.Rect("Content", viewport.transform, Vector2.Zero, new Vector2(Width, 400));
            var v = viewport.gameObject.AddComponent<PagedScrollView>();
            v.content = content;
            v.pageCount = pages;
            int clicks = 0;
            for (int p = 0; p < pages; p++)
            {
                var page = UiRig.Rect("Page" + p, content, new Vector2(p * Width, 0), new Vector2(Width, 400));
                UiRig.Image("Slot", page, Vector2.Zero, new Vector2(300, 300)).gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
            }
            _slotClicks = () => clicks;
            var (prev, _) = UiRig.Button("Prev", c.transform, new Vector2(-300, -400), new Vector2(120, 120));
            var (next, _) = UiRig.Button("Next", c.transform, new Vector2(300, -400), new Vector2(120, 120));
            prev.onClick.AddPersistentListener(v.PreviousPage);
            next.onClick.AddPersistentListener(v.NextPage);
            v.previousButton = prev;
            v.nextButton = next;
            v.onPageChanged.AddListener(_changes.Add);
            return v;
        });
        _ui.Run.Frame();
        return view;
    }

    void Drag(float dx)
    {
        _ui.Press(new Vector2(0, 0));
        for (int i = 1; i <= 5; i++) _ui.MoveTo(new Vector2(dx * i / 5, 10));
        _ui.Release();
        _ui.Run.RunSeconds(1.0);
    }

    [Theory]
    // pages, arrow taps (n next, p previous), the page after them, the pages the event told
    [InlineData(3, "nn", 2, new[] { 1, 2 })]
    [InlineData(3, "nnnn", 2, new[] { 1, 2 })]
    [InlineData(3, "p", 0, new int[0])]
    [InlineData(3, "nppn", 1, new[] { 1, 0, 1 })]
    [InlineData(1, "np", 0, new int[0])]
    public void Arrows_turn_one_page_clamped_to_the_row_and_tell_only_real_changes(int pages, string taps, int page, int[] told)
    {
        var view = Build(pages);
        foreach (char t in taps) _ui.Click(new Vector2(t == 'n' ? 300 : -300, -400));
        _ui.Run.RunSeconds(1.0);
        Assert.Equal(page, view.currentPage);
        Assert.Equal(told, _changes);
        Assert.Equal(-page * Width, view.content!.anchoredPosition.X, 1);
        Assert.Equal(page > 0, view.previousButton!.interactable);
        Assert.Equal(page < pages - 1, view.nextButton!.interactable);
    }

    [Theory]
    // pages, page first turned to without the event, drag in units (negative: leftwards), the page after it
    [InlineData(3, 0, -400f, 1)]   // past half a page
    [InlineData(3, 0, -150f, 1)]   // a short flick past the swipe share
    [InlineData(3, 0, -80f, 0)]    // too short: back to where it was
    [InlineData(3, 0, 300f, 0)]    // nothing before the first page
    [InlineData(3, 2, -300f, 2)]   // nothing after the last
    [InlineData(3, 2, 200f, 1)]
    [InlineData(4, 0, -1400f, 2)]  // a long drag settles on the page nearest where it let go
    public void A_drag_follows_the_pointer_and_settles_on_a_page(int pages, int start, float dx, int page)
    {
        var view = Build(pages);
        view.SetPageWithoutNotify(start);
        Drag(dx);
        Assert.Equal(page, view.currentPage);
        Assert.Equal(page == start ? 0 : 1, _changes.Count);
        Assert.Equal(-page * Width, view.content!.anchoredPosition.X, 1);
        // Dragging over a slot does not press it.
        Assert.Equal(0, _slotClicks());
    }

    [Fact]
    public void The_content_follows_the_pointer_while_held_and_a_tap_on_a_slot_still_clicks_it()
    {
        var view = Build(3);
        _ui.Press(Vector2.Zero);
        _ui.MoveTo(new Vector2(-100, 0));
        _ui.MoveTo(new Vector2(-250, 0));
        Assert.True(view.isDragging);
        Assert.Equal(-250f, view.content!.anchoredPosition.X, 1);
        _ui.Release();
        _ui.Run.RunSeconds(1.0);
        Assert.False(view.isDragging);
        _ui.Click(Vector2.Zero);
        Assert.Equal(1, _slotClicks());
        Assert.Equal(1, view.currentPage);
    }
}
