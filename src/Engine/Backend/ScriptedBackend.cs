using System.Numerics;
using Fizzwell.Engine.Audio;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Backend;

/// <summary>
/// Plays an input script through a backend's own input poll: after the backend has filled the
/// frame's input, the script's pointer and keys are laid over it, so the UI and the game see
/// them exactly as they see the mouse. While the script runs it owns the primary pointer; once
/// its last line has played, the real pointer is back.
/// </summary>
public sealed class ScriptedBackend : IBackend, IDisplayInfo
{
    readonly IBackend _inner;
    readonly InputScript _script;
    readonly IClock _clock;
    readonly HashSet<KeyCode> _keys = new();
    readonly HashSet<KeyCode> _keysChanged = new();
    double _start = double.NaN;
    int _next;
    bool _pressed;
    Vector2 _point;

    /// <summary>Called for a script's screenshot line with the file name.</summary>
    public Action<string>? Screenshot;

    public ScriptedBackend(IBackend inner, InputScript script, IClock clock)
    {
        _inner = inner;
        _script = script;
        _clock = clock;
    }

    public bool Finished => _next >= _script.Events.Count;
    public bool IsHeadless => _inner.IsHeadless;
    public Resolution CurrentDisplay => _inner is IDisplayInfo d ? d.CurrentDisplay : new Resolution(_inner.ScreenWidth, _inner.ScreenHeight, 60);
    public int ScreenWidth => _inner.ScreenWidth;
    public int ScreenHeight => _inner.ScreenHeight;
    public IRenderer Renderer => _inner.Renderer;
    public IAudioDevice Audio => _inner.Audio;
    public bool IsDrawing => _inner.IsDrawing;
    public void Idle() => _inner.Idle();
    public void SetTargetFps(int fps) => _inner.SetTargetFps(fps);
    public void Dispose() => _inner.Dispose();

    public void PollEvents(InputState input, List<AppEvent> events)
    {
        _inner.PollEvents(input, events);
        if (double.IsNaN(_start)) _start = _clock.Now;
        double now = _clock.Now - _start;
        bool pointerOwned = !Finished;
        bool buttonChanged = false;
        _keysChanged.Clear();
        while (_next < _script.Events.Count && _script.Events[_next].Time <= now)
        {
            var e = _script.Events[_next];
            // One press or release a frame, so that a tap written as press and release at one time
            // is still seen held for a frame.
            if ((e.Action is ScriptAction.Press or ScriptAction.Release) && buttonChanged) break;
            // Likewise a key: down and up at one time is a tap held for a frame.
            if ((e.Action is ScriptAction.KeyDown or ScriptAction.KeyUp) && !_keysChanged.Add(e.Key)) break;
            _next++;
            switch (e.Action)
            {
                case ScriptAction.Press:
                    _point = ToInput(e.Point!.Value, e.Pixels);
                    buttonChanged = !_pressed;
                    _pressed = true;
                    break;
                case ScriptAction.Move:
                    _point = ToInput(e.Point!.Value, e.Pixels);
                    break;
                case ScriptAction.Release:
                    if (e.Point is { } at) _point = ToInput(at, e.Pixels);
                    buttonChanged = _pressed;
                    _pressed = false;
                    break;
                case ScriptAction.KeyDown: _keys.Add(e.Key); break;
                case ScriptAction.KeyUp:
                    _keys.Remove(e.Key);
                    input.SetKey((int)e.Key, false);
                    break;
                case ScriptAction.Screenshot:
                    if (Screenshot != null) Screenshot(e.File!);
                    else Log.Warning($"{_script.Path}:{e.Line}: screenshots need a window; none is taken.");
                    break;
                case ScriptAction.Quit:
                    Log.Info($"{_script.Path}:{e.Line}: the script quits");
                    events.Add(new AppEvent(AppEventKind.Quit, true));
                    break;
            }
        }
        if (pointerOwned)
        {
            input.Buttons[0] = _pressed;
            input.PointerPosition = _point;
        }
        foreach (var k in _keys) input.SetKey((int)k, true);
    }

    /// <summary>A script point to the input's screen pixels (origin lower-left).</summary>
    Vector2 ToInput(Vector2 p, bool pixels)
    {
        float w = _inner.ScreenWidth, h = _inner.ScreenHeight;
        Vector2 px = p;
        if (!pixels)
        {
            // Reference units land where the UI draws them, inside the pillar box.
            var (scale, box) = Canvas.Fit(new Vector2(w, h), ReferenceResolution);
            px = new Vector2(box.x + p.X * scale, box.y + p.Y * scale);
        }
        return new Vector2(px.X, h - px.Y);
    }

    public static readonly Vector2 ReferenceResolution = new(1080, 1920);
}
