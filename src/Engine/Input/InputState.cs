using System.Numerics;

namespace Fizzwell.Engine;

public enum PointerPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public PointerPhase phase;
}

/// <summary>
/// The frame's input as the backend polled it: pointer buttons (mouse or touch, screen pixels with the
/// origin at the lower left), keys, and the tilt of the device.
/// </summary>
public sealed class InputState
{
    public const int ButtonCount = 3;
    public readonly bool[] Buttons = new bool[ButtonCount];
    readonly bool[] _prevButtons = new bool[ButtonCount];
    public Vector2 PointerPosition;
    public readonly List<Touch> Touches = new();
    // The fingers of the last poll, to tell which have been lifted since.
    readonly List<int> _prevFingers = new();
    readonly HashSet<int> _keys = new();
    readonly HashSet<int> _prevKeys = new();
    /// <summary>Device acceleration in g, x to the right, y up the screen, z out of it (upright phone: (0, -1, 0)).</summary>
    public Vector3 Acceleration = new(0, -1, 0);
    /// <summary>The first gamepad's left stick, each axis -1 to 1 with y up; zero when no pad is plugged in.</summary>
    public Vector2 GamepadStick;
    public bool GamepadConnected;

    internal void BeginFrame()
    {
        Array.Copy(Buttons, _prevButtons, ButtonCount);
        _prevFingers.Clear();
        for (int i = 0; i < Touches.Count; i++) _prevFingers.Add(Touches[i].fingerId);
        _prevKeys.Clear();
        foreach (var k in _keys) _prevKeys.Add(k);
    }

    public void SetKey(int key, bool down) { if (down) _keys.Add(key); else _keys.Remove(key); }

    /// <summary>
    /// Takes the frame's pointers and keys away from everything that reads input after this point: no
    /// button, finger or key is down and the pointer stands off the screen (something drawn over the
    /// whole game, such as a full-screen ad, has had them). The tilt and the gamepad stick stay.
    /// </summary>
    public void Withhold()
    {
        Array.Clear(Buttons);
        Touches.Clear();
        _keys.Clear();
        PointerPosition = new Vector2(-100000f, -100000f);
    }

    public bool GetButton(int i) => i >= 0 && i < ButtonCount && Buttons[i];
    public bool GetButtonDown(int i) => i >= 0 && i < ButtonCount && Buttons[i] && !_prevButtons[i];
    public bool GetButtonUp(int i) => i >= 0 && i < ButtonCount && !Buttons[i] && _prevButtons[i];
    /// <summary>Whether a finger that touched the screen at the last poll has been lifted (any finger, not only the first).</summary>
    public bool GetTouchEnded()
    {
        for (int i = 0; i < _prevFingers.Count; i++)
        {
            bool still = false;
            for (int k = 0; k < Touches.Count && !still; k++) still = Touches[k].fingerId == _prevFingers[i];
            if (!still) return true;
        }
        return false;
    }

    public bool GetKey(int key) => _keys.Contains(key);
    public bool GetKeyDown(int key) => _keys.Contains(key) && !_prevKeys.Contains(key);
    public bool GetKeyUp(int key) => !_keys.Contains(key) && _prevKeys.Contains(key);
}

/// <summary>Static access to the frame's input.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static Vector2 mousePosition => S.PointerPosition;
    public static bool GetMouseButton(int i) => S.GetButton(i);
    public static bool GetMouseButtonDown(int i) => S.GetButtonDown(i);
    public static bool GetMouseButtonUp(int i) => S.GetButtonUp(i);
    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int i) => S.Touches[i];
    /// <summary>A finger was lifted this frame.</summary>
    public static bool GetTouchEnded() => S.GetTouchEnded();
    public static Vector3 acceleration => S.Acceleration;
    public static bool GetKey(KeyCode k) => S.GetKey((int)k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown((int)k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp((int)k);
}

/// <summary>Keys by their ASCII/GLFW-style codes, which both backends use.</summary>
public enum KeyCode
{
    None = 0, Space = 32, Escape = 256, Enter = 257, Tab = 258, Backspace = 259,
    Right = 262, Left = 263, Down = 264, Up = 265, F1 = 290, F2 = 291, F3 = 292, F9 = 298, F12 = 301,
    A = 65, B = 66, C = 67, D = 68, M = 77, R = 82, S = 83, W = 87,
}
