using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Platform.Services;

/// <summary>
/// What a view drawn over the game reads of its input: which of its buttons was clicked (pressed
/// and released on the same one) and whether Escape went down this frame, as the phone's back
/// gesture would. Buttons are numbers; 0 is none.
/// </summary>
public sealed class OverlayClicks
{
    int _pressedOn;
    bool _escapeNow, _escapeBefore;

    /// <summary>Whether Escape went down this frame.</summary>
    public bool Escape => _escapeNow && !_escapeBefore;

    public void Observe(InputState input)
    {
        _escapeBefore = _escapeNow;
        _escapeNow = input.GetKey((int)KeyCode.Escape);
    }

    /// <summary>Forgets a press, for a view that shows afresh.</summary>
    public void Reset() => _pressedOn = 0;

    /// <summary>The button clicked with this frame's pointer, or 0; <paramref name="under"/> names the button at a canvas point.</summary>
    public int Clicked(in OverlayPointer pointer, Func<Vector2, int> under)
    {
        if (pointer.Pressed) _pressedOn = under(pointer.CanvasPoint);
        if (!pointer.Released) return 0;
        int on = under(pointer.CanvasPoint), pressed = _pressedOn;
        _pressedOn = 0;
        return on == pressed ? on : 0;
    }
}
