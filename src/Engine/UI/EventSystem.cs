using System.Numerics;

namespace Fizzwell.Engine.UI;

/// <summary>
/// Routes the frame's pointers to the UI. Each frame, right after input is polled, every pointer (the
/// mouse's three buttons, or each finger while the screen is touched) is hit-tested against the
/// canvases, highest sorting order first and within a canvas the last drawn element first; the
/// topmost element that is drawn, is a raycast target and is not cut off by a mask or let through
/// by a canvas group gets the events. Down goes to the nearest handler at or above the hit, up and
/// click to the element that took the down (click only when released over it), enter and exit to
/// the elements the pointer comes onto or leaves, drags to the nearest drag handler once the pointer
/// has moved <see cref="pixelDragThreshold"/> pixels. What no element takes is left to the game.
/// </summary>
public sealed class EventSystem
{
    public const int MouseLeft = -1, MouseRight = -2, MouseMiddle = -3;

    readonly Runtime _rt;
    readonly Dictionary<int, Pointer> _pointers = new();
    readonly List<GameObject> _chain = new();

    public float pixelDragThreshold = 10f;

    public static EventSystem current => Runtime.Current.EventSystem;

    internal EventSystem(Runtime rt) { _rt = rt; }

    sealed class Pointer(int id, PointerButton button, bool touch)
    {
        public readonly PointerEventData Data = new() { pointerId = id, button = button };
        public List<GameObject> Hovered = new();
        public readonly bool IsTouch = touch;
        public bool Seen;
    }

    /// <summary>The topmost UI element under a screen point (origin lower-left), or null.</summary>
    public GameObject? RaycastAt(Vector2 screen)
    {
        var canvases = _rt.Render.SortedCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var cv = canvases[i];
            if (!cv.isActiveAndEnabled) continue;
            cv.UpdateLayout();
            var hit = cv.Raycast(cv.ScreenToCanvas(screen));
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Whether the pointer is over a UI element now: the mouse for the mouse ids (the default), else
    /// the finger with that id; false for a finger that is not touching.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId = MouseLeft)
    {
        var input = _rt.Input;
        if (pointerId is MouseLeft or MouseRight or MouseMiddle) return RaycastAt(input.PointerPosition) != null;
        for (int i = 0; i < input.Touches.Count; i++)
            if (input.Touches[i].fingerId == pointerId) return RaycastAt(input.Touches[i].position) != null;
        return false;
    }

    internal void Process()
    {
        var input = _rt.Input;
        bool touching = input.Touches.Count > 0;
        if (touching || HasTouchDown())
        {
            foreach (var p in _pointers.Values) p.Seen = false;
            for (int i = 0; i < input.Touches.Count; i++)
            {
                var t = input.Touches[i];
                var p = Get(t.fingerId, PointerButton.Left, touch: true);
                p.Seen = true;
                Step(p, t.position, down: true, hover: true);
            }
            foreach (var p in _pointers.Values)
                if (p.IsTouch && !p.Seen && p.Data.pressed) Step(p, p.Data.position, down: false, hover: true);
        }
        // While fingers are down the backend reports the first one as the primary button too; touches stand for it.
        if (touching) return;
        var pos = input.PointerPosition;
        Step(Get(MouseLeft, PointerButton.Left, false), pos, input.Buttons[0], hover: true);
        Step(Get(MouseRight, PointerButton.Right, false), pos, input.Buttons[1], hover: false);
        Step(Get(MouseMiddle, PointerButton.Middle, false), pos, input.Buttons[2], hover: false);
    }

    bool HasTouchDown()
    {
        foreach (var p in _pointers.Values) if (p.IsTouch && p.Data.pressed) return true;
        return false;
    }

    Pointer Get(int id, PointerButton button, bool touch)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new Pointer(id, button, touch);
            _pointers[id] = p;
        }
        return p;
    }

    void Step(Pointer p, Vector2 position, bool down, bool hover)
    {
        var d = p.Data;
        bool wasDown = d.pressed;
        d.delta = position - d.position;
        d.position = position;
        if (!down && !wasDown && !hover) return;
        // A finger hovers only while it touches.
        bool hovers = hover && (!p.IsTouch || down);
        var hit = down || wasDown || hovers ? RaycastAt(position) : null;
        d.pointerCurrentRaycast = hit;

        if (down && !wasDown)
        {
            if (hovers) EnterExit(p, hit);
            Press(d, hit);
        }
        else if (!down && wasDown)
        {
            Release(d, hit);
            if (hover) EnterExit(p, hovers ? hit : null);
        }
        else
        {
            if (hover) EnterExit(p, hovers ? hit : null);
            if (down) Drag(d);
        }
    }

    void Press(PointerEventData d, GameObject? hit)
    {
        d.pressed = true;
        d.pressPosition = d.position;
        d.eligibleForClick = true;
        d.dragging = false;
        var press = ExecuteHierarchy(hit, d, PointerDown);
        press ??= GetEventHandler<IPointerClickHandler>(hit);
        d.pointerPress = press;
        d.pointerDrag = GetEventHandler<IDragHandler>(hit);
    }

    void Release(PointerEventData d, GameObject? hit)
    {
        d.pressed = false;
        if (d.pointerPress != null) Execute(d.pointerPress, d, PointerUp);
        var click = GetEventHandler<IPointerClickHandler>(hit);
        if (click != null && click == d.pointerPress && d.eligibleForClick) Execute(click, d, PointerClick);
        if (d.pointerDrag != null && d.dragging) Execute(d.pointerDrag, d, EndDrag);
        d.pointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        d.eligibleForClick = false;
    }

    void Drag(PointerEventData d)
    {
        if (d.pointerDrag == null) return;
        if (!d.dragging && Vector2.DistanceSquared(d.position, d.pressPosition) >= pixelDragThreshold * pixelDragThreshold)
        {
            Execute(d.pointerDrag, d, BeginDrag);
            d.dragging = true;
        }
        if (!d.dragging) return;
        // A drag taken by another element ends the press: no release, no click for the pressed one.
        if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
        {
            Execute(d.pointerPress, d, PointerUp);
            d.eligibleForClick = false;
            d.pointerPress = null;
        }
        if (d.delta != Vector2.Zero) Execute(d.pointerDrag, d, OnDrag);
    }

    void EnterExit(Pointer p, GameObject? hit)
    {
        var d = p.Data;
        if (hit == d.pointerEnter) return;
        _chain.Clear();
        for (var t = hit?.transform; t != null; t = t.parent) _chain.Add(t.gameObject);
        var old = p.Hovered;
        for (int i = 0; i < old.Count; i++)
            if (!_chain.Contains(old[i])) Execute(old[i], d, PointerExit);
        d.pointerEnter = hit;
        for (int i = _chain.Count - 1; i >= 0; i--)
            if (!old.Contains(_chain[i])) Execute(_chain[i], d, PointerEnter);
        old.Clear();
        old.AddRange(_chain);
    }

    static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, e) => h.OnPointerDown(e);
    static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, e) => h.OnPointerUp(e);
    static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, e) => h.OnPointerClick(e);
    static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, e) => h.OnPointerEnter(e);
    static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, e) => h.OnPointerExit(e);
    static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    static readonly Action<IDragHandler, PointerEventData> OnDrag = static (h, e) => h.OnDrag(e);
    static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);

    static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour b && b.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The object at or above go that handles T, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Runs the event on every active handler of the object; false when it has none.</summary>
    static bool Execute<T>(GameObject go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (go._destroyed) return false;
        bool any = false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            any = true;
            try { call(h, d); } catch (Exception e) { Log.Exception(e); }
        }
        return any;
    }

    static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData d, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target != null) Execute(target, d, call);
        return target;
    }
}
