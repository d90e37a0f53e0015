using System.Runtime.InteropServices;
using Fizzwell.Engine;

namespace Fizzwell.Content.Loading;

/// <summary>
/// How the C allocator (glibc) treats the big blocks that loading makes: pictures drawn by Skia on
/// the workers, textures made by the GL driver. By default glibc raises its threshold for handing a
/// block straight to the system each time such a block is freed, so later pictures come out of
/// heaps it never gives back; with the threshold pinned every big block returns to the system when
/// freed. Elsewhere (no glibc) nothing is done.
/// </summary>
public static partial class NativeHeap
{
    const int MmapThresholdParameter = -3; // M_MMAP_THRESHOLD
    const int BigBlockBytes = 128 * 1024;  // glibc's own starting threshold

    static int _pinned;

    /// <summary>Pins the threshold (once per process).</summary>
    public static void PinBigBlockThreshold()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _pinned, 1) == 1) return;
        try { mallopt(MmapThresholdParameter, BigBlockBytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Log.Debug("The C allocator takes no settings here; it is left as it is."); }
    }

    /// <summary>Gives the free memory of every allocator heap back to the system (after loading).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
