using System.Numerics;

namespace Fizzwell.Engine.UI;

/// <summary>
/// A key that clicks the button on its object, as a press at the button's centre would: only while the
/// button is shown and can take that press (interactable, on top there, not held back by a fade or a
/// panel over it). One shortcut a key a frame, so a click that brings up another button with the same
/// key does not click that one too.
/// </summary>
public sealed class ButtonShortcut : Behaviour
{
    public KeyCode key = KeyCode.Escape;

    // The key and frame last used, per frame loop (tests run several loops one after another).
    static InputState? _usedBy;
    static KeyCode _usedKey;
    static int _usedFrame = -1;

    protected internal override void Update()
    {
        var input = Runtime.Current.Input;
        if (!input.GetKeyDown((int)key)) return;
        if (_usedBy == input && _usedKey == key && _usedFrame == Time.frameCount) return;
        var button = GetComponent<Button>();
        if (button == null || !button.isActiveAndEnabled || !button.IsInteractable() || !TakesPressAtCentre()) return;
        _usedBy = input;
        _usedKey = key;
        _usedFrame = Time.frameCount;
        button.onClick.Invoke();
    }

    bool TakesPressAtCentre()
    {
        if (transform is not RectTransform rt) return false;
        var canvas = gameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        canvas.UpdateLayout();
        var r = rt.rect;
        var world = rt.TransformPoint(new Vector3(r.x + r.width * 0.5f, r.y + r.height * 0.5f, 0f));
        var screen = new Vector2(canvas.ScreenSize.X * 0.5f + world.X * canvas.scaleFactor, canvas.ScreenSize.Y * 0.5f + world.Y * canvas.scaleFactor);
        var hit = EventSystem.current.RaycastAt(screen);
        return EventSystem.GetEventHandler<IPointerClickHandler>(hit) == gameObject;
    }
}
