using System.Runtime.InteropServices;

namespace Fizzwell.App;

/// <summary>
/// The default data folder: $XDG_DATA_HOME/Fizzwell, else ~/.local/share/Fizzwell. Relative
/// values of either variable are ignored, as the XDG rule asks, so the folder never depends on
/// the working directory; with no usable HOME the account's home folder stands in.
/// </summary>
public static class DataFolder
{
    public const string Name = "Fizzwell";

    /// <summary>The default folder, or null with the reason when no absolute one can be named.</summary>
    public static string? Default(Func<string, string?> environment, Func<string?> accountHome, out string? error)
    {
        error = null;
        var xdg = environment("XDG_DATA_HOME");
        if (IsAbsolute(xdg)) return Path.GetFullPath(Path.Combine(xdg!, Name));
        var home = environment("HOME");
        if (!IsAbsolute(home)) home = accountHome();
        if (IsAbsolute(home)) return Path.GetFullPath(Path.Combine(home!, ".local", "share", Name));
        error = "No data folder can be chosen: neither XDG_DATA_HOME nor HOME is an absolute path and the account has no home folder; pass --data-dir DIR";
        return null;
    }

    /// <summary>The default folder for this process.</summary>
    public static string? Default(out string? error) => Default(Environment.GetEnvironmentVariable, AccountHome, out error);

    static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);

    /// <summary>The home folder of the account the game runs as, whatever HOME says.</summary>
    static string? AccountHome()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var entry = getpwuid(geteuid());
                if (entry != IntPtr.Zero) return Marshal.PtrToStringUTF8(Marshal.PtrToStructure<Passwd>(entry).Dir);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            return null;
        }
        var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(profile) ? null : profile;
    }

    // glibc's struct passwd.
    [StructLayout(LayoutKind.Sequential)]
    struct Passwd
    {
        public IntPtr Name, Password;
        public uint Uid, Gid;
        public IntPtr Gecos, Dir, Shell;
    }

    [DllImport("libc")] static extern uint geteuid();
    [DllImport("libc")] static extern IntPtr getpwuid(uint uid);
}
