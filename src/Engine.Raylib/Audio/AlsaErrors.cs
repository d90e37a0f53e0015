using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fizzwell.Engine.Raylib.Audio;

/// <summary>
/// Keeps ALSA's error printer quiet while the audio device is opened: with no sound card it
/// writes every default device it fails to open to standard error. The library is the one
/// miniaudio loads, so its handler is the one that counts.
/// </summary>
static unsafe class AlsaErrors
{
    public static Scope Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)
            || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            return default;
        var setHandler = (delegate* unmanaged<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set;
        setHandler(&Ignore);
        return new Scope(setHandler);
    }

    public readonly struct Scope : IDisposable
    {
        readonly delegate* unmanaged<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int> _set;
        internal Scope(delegate* unmanaged<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int> set) { _set = set; }
        // Null puts ALSA's own printer back for whatever comes later.
        public void Dispose() { if (_set != null) _set(null); }
    }

    // The real handler is variadic; the arguments after the format are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
