using System.Numerics;

namespace Fizzwell.Engine.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// One pointer as the event system tracks it (the mouse's buttons or a finger); the same instance is
/// handed to every handler of that pointer, frame after frame.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>-1, -2, -3 for the left, right and middle mouse buttons; a finger's id for a touch.</summary>
    public int pointerId { get; internal set; }
    public PointerButton button { get; internal set; }
    /// <summary>Screen pixels, origin at the lower left, as input reports them.</summary>
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The topmost element under the pointer this frame, or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The element the pointer is over, as enter and exit events last told.</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The element that took the press (it gets the release), or null.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The element that receives the drag of this press, or null.</summary>
    public GameObject? pointerDrag { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>Still a click if released over the pressed element.</summary>
    public bool eligibleForClick { get; internal set; }
    public bool pressed { get; internal set; }
}
