using System.Numerics;

namespace Fizzwell.Engine.UI;

/// <summary>
/// A horizontal row of pages, one page the width of this rectangle (the viewport, usually masked):
/// the content follows a drag and on release eases to the nearest page, or to the next one in the
/// drag's direction once the drag went past <see cref="swipeFraction"/> of a page. Page moves are
/// clamped to the first and last page; <see cref="onPageChanged"/> fires only when the page changes.
/// The arrow buttons are disabled at the ends, and the page dots show the current page.
/// </summary>
public sealed class PagedScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The row of pages; page i lies at x = i * page width inside it.</summary>
    public RectTransform? content;
    public int pageCount = 1;
    /// <summary>How far a drag must go, as a share of a page, to turn the page.</summary>
    public float swipeFraction = 0.2f;
    /// <summary>The rate at which the content closes on its page after a release, per second.</summary>
    public float snapRate = 14f;
    public Selectable? previousButton, nextButton;
    public Graphic?[] pageDots = Array.Empty<Graphic?>();
    public Color dotOn = Color.white;
    public Color dotOff = new(1f, 1f, 1f, 0.4f);
    public readonly UIEvent<int> onPageChanged = new();

    int _page;
    bool _dragging;
    float _dragStartX, _pointerStartX;

    public int currentPage => _page;
    public bool isDragging => _dragging;

    float PageWidth => transform is RectTransform rt ? rt.Size.X : 0f;
    int LastPage => Math.Max(0, pageCount - 1);

    protected internal override void OnEnable() => Refresh();

    public void NextPage() => GoToPage(_page + 1);

    public void PreviousPage() => GoToPage(_page - 1);

    /// <summary>Turns to a page (clamped to the row), easing there; raises the event only when the page changes.</summary>
    public void GoToPage(int page)
    {
        page = Math.Clamp(page, 0, LastPage);
        if (page == _page) return;
        _page = page;
        Refresh();
        onPageChanged.Invoke(page);
    }

    /// <summary>Jumps to a page at once, without the event (for setting a screen up).</summary>
    public void SetPageWithoutNotify(int page)
    {
        _page = Math.Clamp(page, 0, LastPage);
        if (content != null) content.anchoredPosition = new Vector2(-_page * PageWidth, content.anchoredPosition.Y);
        Refresh();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || eventData.button != PointerButton.Left || !LocalX(eventData.pressPosition, out _pointerStartX)) return;
        // Measured from the press, so the content stays under the finger from the first pixel.
        _dragging = true;
        _dragStartX = content.anchoredPosition.X;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null || !LocalX(eventData.position, out float x)) return;
        // The content may be pulled a third of a page past either end.
        float w = PageWidth, slack = w / 3f;
        float to = Math.Clamp(_dragStartX + x - _pointerStartX, -LastPage * w - slack, slack);
        content.anchoredPosition = new Vector2(to, content.anchoredPosition.Y);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null) return;
        _dragging = false;
        float w = PageWidth;
        if (w <= 0f) return;
        float moved = content.anchoredPosition.X - _dragStartX;
        int target = (int)MathF.Round(-content.anchoredPosition.X / w);
        // A short flick still turns one page in its direction.
        if (target == _page && MathF.Abs(moved) >= swipeFraction * w) target += moved < 0 ? 1 : -1;
        GoToPage(target);
    }

    protected internal override void OnDisable() => _dragging = false;

    protected internal override void Update()
    {
        if (_dragging || content == null) return;
        float goal = -_page * PageWidth, x = content.anchoredPosition.X;
        if (x == goal) return;
        float step = 1f - MathF.Exp(-snapRate * Time.unscaledDeltaTime);
        x += (goal - x) * step;
        if (MathF.Abs(goal - x) < 0.5f) x = goal;
        content.anchoredPosition = new Vector2(x, content.anchoredPosition.Y);
    }

    void Refresh()
    {
        if (previousButton != null) previousButton.interactable = _page > 0;
        if (nextButton != null) nextButton.interactable = _page < LastPage;
        var dots = pageDots;
        for (int i = 0; i < dots.Length; i++)
            if (dots[i] is { } dot) dot.color = i == _page ? dotOn : dotOff;
    }

    bool LocalX(Vector2 screen, out float x)
    {
        x = 0f;
        if (transform is not RectTransform rt || !RectTransformUtility.ScreenPointToLocalPoint(rt, screen, out var local)) return false;
        x = local.X;
        return true;
    }
}
