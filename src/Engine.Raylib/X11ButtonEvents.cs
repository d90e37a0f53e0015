using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fizzwell.Engine.Raylib;

/// <summary>
/// Counts the pointer's button presses and releases as they arrive on the window's X connection.
/// raylib keeps only each button's level, set by every event, so a click whose press and release
/// come between two frames leaves no trace there; Xlib lets an extension see each event as it is
/// read, which is where this listens, handing every event on unchanged.
/// </summary>
static unsafe class X11ButtonEvents
{
    const string LibX11 = "libX11.so.6";
    const int ButtonPress = 4, ButtonRelease = 5;

    static delegate* unmanaged<IntPtr, IntPtr, IntPtr, int> _pressConverter, _releaseConverter;
    static readonly int[] Presses = new int[InputState.ButtonCount], Releases = new int[InputState.ButtonCount];

    public static bool Installed { get; private set; }

    /// <summary>Starts counting on the current GL context's display. Call once on the window's thread after it is open; false where this cannot be done (the levels alone are used then).</summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (!NativeLibrary.TryLoad(LibX11, out var x11) || !NativeLibrary.TryGetExport(x11, "XESetWireToEvent", out var set)) return false;
        IntPtr display = X11Display.CurrentGlDisplay();
        if (display == IntPtr.Zero) return false;
        var setConverter = (delegate* unmanaged<IntPtr, int, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int>, IntPtr>)set;
        _pressConverter = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int>)setConverter(display, ButtonPress, &OnWireEvent);
        _releaseConverter = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int>)setConverter(display, ButtonRelease, &OnWireEvent);
        Installed = true;
        return true;
    }

    /// <summary>Presses and releases of a button (0 left, 1 right, 2 middle) since the last call.</summary>
    public static void Take(int button, out int presses, out int releases)
    {
        presses = Presses[button];
        releases = Releases[button];
        Presses[button] = 0;
        Releases[button] = 0;
    }

    // X numbers the buttons 1 left, 2 middle, 3 right; 4 and up are the wheel.
    static int ToIndex(int xButton) => xButton switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };

    // Runs inside Xlib, on the thread that reads the connection (the window's), with the display locked: no Xlib call here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnWireEvent(IntPtr display, IntPtr xevent, IntPtr wire)
    {
        // The wire event's first byte is its type (the top bit marks a sent one), the second the button.
        int type = ((byte*)wire)[0] & 0x7f;
        var converter = type == ButtonPress ? _pressConverter : _releaseConverter;
        int keep = converter != null ? converter(display, xevent, wire) : 0;
        int i = ToIndex(((byte*)wire)[1]);
        if (keep != 0 && i >= 0)
        {
            if (type == ButtonPress) Presses[i]++;
            else Releases[i]++;
        }
        return keep;
    }
}
