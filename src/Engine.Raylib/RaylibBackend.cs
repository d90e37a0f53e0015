using System.Numerics;
using Fizzwell.Engine.Audio;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Raylib.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Fizzwell.Engine.Raylib;

/// <summary>A real window through raylib: events, mouse, touch and keys, OpenGL drawing, audio.</summary>
public sealed class RaylibBackend : IBackend, IDisplayInfo
{
    readonly RaylibRenderer _renderer;
    readonly RaylibAudioDevice _audio;
    bool _minimized, _focused = true, _quitSent;
    readonly LatchedInput _latched = new();
    readonly RaylibInputSource _source = new();

    public bool IsHeadless => false;
    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();
    public IRenderer Renderer => _renderer;
    public IAudioDevice Audio => _audio;

    /// <summary>The mode of the monitor the window is on.</summary>
    public Resolution CurrentDisplay
    {
        get
        {
            int m = RL.GetCurrentMonitor();
            return new Resolution(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m), RL.GetMonitorRefreshRate(m));
        }
    }

    RaylibBackend(RaylibRenderer renderer, RaylibAudioDevice audio)
    {
        _renderer = renderer;
        _audio = audio;
    }

    /// <summary>Frames a second while the window is minimised: events and saves go on, nothing is drawn.</summary>
    public const int MinimisedFps = 10;

    /// <summary>Opens the window and, unless <paramref name="audio"/> is false, the sound output; null (with the reason logged) when there is no display to open it on.</summary>
    public static RaylibBackend? TryCreate(int width, int height, string title, bool hidden = false, bool audio = true)
    {
        if (OperatingSystem.IsLinux())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                Log.Error(NoDisplay("DISPLAY is not set"));
                return null;
            }
            // raylib crashes inside its window set-up on a display it cannot open, so ask first.
            if (!string.IsNullOrEmpty(display) && !X11Display.CanOpen())
            {
                Log.Error(NoDisplay($"DISPLAY {display} cannot be opened: no X server there, or it refused us"));
                return null;
            }
            if (!string.IsNullOrEmpty(display) && !X11Display.HasGlx())
            {
                Log.Error($"The display {display} has no OpenGL (its X server offers no GLX extension), so no window can be drawn. Start the X server with GLX (Xvfb does by default), or use --headless.");
                return null;
            }
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No MSAA: every edge is a textured quad with soft alpha, and on a software rasteriser it costs 2-3 ms a frame.
        // Always run: minimised, raylib would otherwise wait for events, and the pause save and a close would wait for a restore.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened (no usable display or OpenGL 3.3). Use --headless to run without one.");
            return null;
        }
        if (OperatingSystem.IsLinux() && !X11Display.WatchConnection())
            Log.Debug("The display connection cannot be watched here; losing it ends the game without a save.");
        if (OperatingSystem.IsLinux() && !X11ButtonEvents.Install())
            Log.Debug("Pointer buttons are read once a frame here: a click shorter than a frame can be missed.");
        RL.SetWindowMinSize(180, 320);
        RL.SetExitKey(KeyboardKey.Null);
        Rlgl.DisableBackfaceCulling();
        return new RaylibBackend(new RaylibRenderer(), new RaylibAudioDevice(audio));
    }

    static string NoDisplay(string reason) => $"No display found ({reason}). Run under a desktop session or xvfb-run, or use --headless.";

    /// <summary>False while the window is minimised or its display is gone: the frame runs, nothing is drawn.</summary>
    public bool IsDrawing => !_minimized && !X11Display.ConnectionLost;

    public void Idle()
    {
        // EndDrawing polls the window's events; with no drawing they are polled here, at a slow pace.
        if (!X11Display.ConnectionLost) RL.PollInputEvents();
        Thread.Sleep(1000 / MinimisedFps);
    }

    public void PollEvents(InputState input, List<AppEvent> events)
    {
        // raylib polls window events inside EndDrawing; here we read the state it left.
        bool minimized = RL.IsWindowMinimized();
        if (minimized != _minimized) { _minimized = minimized; events.Add(new AppEvent(AppEventKind.Pause, minimized)); }
        bool focused = RL.IsWindowFocused();
        if (focused != _focused) { _focused = focused; events.Add(new AppEvent(AppEventKind.Focus, focused)); }
        if (!_quitSent && (RL.WindowShouldClose() || X11Display.ConnectionLost)) { _quitSent = true; events.Add(new AppEvent(AppEventKind.Quit, true)); }

        float h = RL.GetScreenHeight();
        var mouse = RL.GetMousePosition();
        input.PointerPosition = new Vector2(mouse.X, h - mouse.Y);
        _latched.Apply(_source, input);
        input.Touches.Clear();
        int touches = RL.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = RL.GetTouchPosition(i);
            input.Touches.Add(new Touch { fingerId = RL.GetTouchPointId(i), position = new Vector2(p.X, h - p.Y), phase = PointerPhase.Moved });
        }
        if (touches > 0 && !input.Buttons[0])
        {
            input.Buttons[0] = true;
            input.PointerPosition = input.Touches[0].position;
        }
        input.GamepadConnected = RL.IsGamepadAvailable(0);
        input.GamepadStick = input.GamepadConnected
            ? new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
    }

    // raylib's levels, its queue of pressed keys, and the button edges counted on the X connection.
    sealed class RaylibInputSource : IPolledInputSource
    {
        public bool IsButtonDown(int button) => RL.IsMouseButtonDown(button switch { 0 => MouseButton.Left, 1 => MouseButton.Right, _ => MouseButton.Middle });

        public void TakeButtonEdges(int button, out int presses, out int releases)
        {
            if (X11ButtonEvents.Installed) X11ButtonEvents.Take(button, out presses, out releases);
            else presses = releases = 0;
        }

        public bool IsKeyDown(KeyCode key) => RL.IsKeyDown((KeyboardKey)(int)key);
        public KeyCode NextKeyPressed() => (KeyCode)RL.GetKeyPressed();
    }

    public void SetTargetFps(int fps) => RL.SetTargetFPS(Math.Max(0, fps));

    public void Dispose()
    {
        _audio.Dispose();
        if (X11Display.ConnectionLost) return; // the window went with its display; closing it would talk to a dead server
        _renderer.Dispose();
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}
