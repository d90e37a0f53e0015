using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fizzwell.Engine.Raylib;

/// <summary>
/// What raylib's window layer does not handle on X11: a display that cannot be opened or that has
/// no OpenGL (raylib crashes on both) and a connection that breaks while the game runs (Xlib's default ends the
/// process on the spot, before any save). libX11 is the one the window layer loads itself.
/// </summary>
static unsafe class X11Display
{
    const string LibX11 = "libX11.so.6";
    static readonly string[] GlxLibraries = { "libGLX.so.0", "libGL.so.1" };

    static volatile bool _lost;
    static IntPtr _watched;

    /// <summary>True once the connection of the window broke; nothing may talk to X after that.</summary>
    public static bool ConnectionLost => _lost;

    /// <summary>Whether DISPLAY names a server that lets us in; true when this cannot be told (no libX11 here).</summary>
    public static bool CanOpen()
    {
        if (!NativeLibrary.TryLoad(LibX11, out var x11)) return true;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return true;
        var display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
        if (display == IntPtr.Zero) return false;
        ((delegate* unmanaged<IntPtr, int>)close)(display);
        return true;
    }

    /// <summary>
    /// Whether the display offers OpenGL (the GLX extension); raylib crashes opening its window on
    /// one without it. True when this cannot be told (no libX11 here, or no display to ask).
    /// </summary>
    public static bool HasGlx()
    {
        if (!NativeLibrary.TryLoad(LibX11, out var x11)) return true;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query)) return true;
        var display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
        if (display == IntPtr.Zero) return true;
        int opcode, firstEvent, firstError;
        int present;
        fixed (byte* name = "GLX\0"u8)
            present = ((delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)query)(display, name, &opcode, &firstEvent, &firstError);
        ((delegate* unmanaged<IntPtr, int>)close)(display);
        return present != 0;
    }

    /// <summary>
    /// Turns a broken connection of the current GL context's display into <see cref="ConnectionLost"/>
    /// instead of an exit. Call on the window's thread, after the window is open. False when this
    /// Xlib or GL library cannot do it (the old behaviour stays).
    /// </summary>
    public static bool WatchConnection()
    {
        if (!NativeLibrary.TryLoad(LibX11, out var x11)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setHandler)) return false;
        // Xlib 1.7 and later: without an exit handler of our own it exits after any handler returns.
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorExitHandler", out var setExitHandler)) return false;
        IntPtr display = CurrentGlDisplay();
        if (display == IntPtr.Zero) return false;
        _watched = display;
        ((delegate* unmanaged<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>, IntPtr, void>)setExitHandler)(display, &OnExit, IntPtr.Zero);
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)setHandler)(&OnIOError);
        return true;
    }

    internal static IntPtr CurrentGlDisplay()
    {
        foreach (var name in GlxLibraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glXGetCurrentDisplay", out var get)) continue;
            var display = ((delegate* unmanaged<IntPtr>)get)();
            if (display != IntPtr.Zero) return display;
        }
        return IntPtr.Zero;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnIOError(IntPtr display)
    {
        if (display != _watched)
        {
            // Not the window's connection: Xlib's own exit handler still ends the process after this.
            Log.Error("The connection to an X display was lost.");
            return 0;
        }
        if (!_lost) Log.Warning("The connection to the display was lost; the game quits.");
        _lost = true;
        return 0;
    }

    // Returning tells Xlib to carry on: every later call on the display fails at once, and the frame loop quits.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnExit(IntPtr display, IntPtr userData) { }
}
