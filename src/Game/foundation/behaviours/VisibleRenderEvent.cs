using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>Tells whoever listens when its renderer comes into the view of a camera and when it leaves every view.</summary>
public class VisibleRenderEvent : Behaviour
{
    public Action? OnVisible;
    public Action? OnInvisible;
    Renderer? _renderer;
    bool _visible;

    protected override void Awake() => _renderer = GetComponent<Renderer>();

    // After the frame's movement, as a draw would see it.
    protected override void LateUpdate()
    {
        bool now = _renderer.Alive() && CameraVisibility.IsVisible(_renderer!);
        if (now == _visible) return;
        _visible = now;
        if (now) OnVisible?.Invoke();
        else OnInvisible?.Invoke();
    }
}
