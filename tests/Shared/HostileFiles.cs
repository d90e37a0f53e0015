using System.Runtime.InteropServices;
using Xunit;

namespace Fizzwell.Tests.Shared;

/// <summary>Hostile things to put where the game's own files should be, and a guard that turns a hang into a failure.</summary>
public static class HostileFiles
{
    [DllImport("libc", SetLastError = true)] static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// Puts at the path: "fifo" (a FIFO with no writer), "zero" (a link to /dev/zero), "link" (a link to
    /// a decoy file in <paramref name="outside"/>), "folder", or "large" (a regular file of
    /// <paramref name="largeBytes"/>). False where this system cannot make it.
    /// </summary>
    public static bool Make(string what, string path, string outside, long largeBytes = (1 << 20) + 1)
    {
        switch (what)
        {
            case "fifo": return OperatingSystem.IsLinux() && mkfifo(path, 0x1A4) == 0;
            case "zero":
                if (!File.Exists("/dev/zero")) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "link":
                var target = Path.Combine(outside, "decoy-" + Path.GetFileName(path));
                File.WriteAllText(target, Decoy);
                File.CreateSymbolicLink(path, target);
                return true;
            case "folder": Directory.CreateDirectory(path); return true;
            case "large":
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(largeBytes);
                return true;
        }
        throw new ArgumentException(what);
    }

    /// <summary>What every decoy file outside the data folder holds, and must still hold afterwards.</summary>
    public const string Decoy = "not the game's";

    /// <summary>
    /// Runs the work on a thread of its own and fails when it has not finished in 10 s: a FIFO with
    /// no writer blocks a plain open for ever.
    /// </summary>
    public static (T? Result, Exception? Error) Within<T>(Func<T> work, string what)
    {
        T? result = default;
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { error = e; }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), $"{what} hung");
        return (result, error);
    }
}
