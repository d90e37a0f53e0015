using System.Diagnostics;
using Fizzwell.Engine;

namespace Fizzwell.Platform.Links;

/// <summary>
/// The store page and the Wi-Fi settings on a desktop: each is logged, and opened with the
/// desktop's standard opener where one is installed. The opener is started directly (never
/// through a shell) with one fixed argument; a desktop without one says so in the log.
/// </summary>
public sealed class DesktopLinks : ISystemLinks
{
    public const string WifiSettingsAction = "android.settings.WIFI_SETTINGS";

    /// <summary>The programs tried for each, by name on the search path, with their one argument.</summary>
    static readonly (string Program, string? Argument)[] UrlOpeners = [("xdg-open", null)];
    static readonly (string Program, string? Argument)[] WifiOpeners = [("nm-connection-editor", null), ("gnome-control-center", "wifi")];

    /// <summary>Finds a program by name, none when it is not installed; by default on the search path.</summary>
    public Func<string, string?> Find = FindOnPath;
    /// <summary>Starts a program (its full path) with one argument, none when empty; by default a process of its own.</summary>
    public Action<string, string> Start = StartProcess;

    public void OpenURL(string url)
    {
        // Only the game's own kinds of link, and nothing an opener could take for an option.
        if (!(url.StartsWith("market://", StringComparison.Ordinal) || url.StartsWith("https://", StringComparison.Ordinal)))
            throw new ArgumentException($"Not a link the game opens: {url}");
        Log.Info($"Open link: {url}");
        Open(UrlOpeners, url, "the link");
    }

    public void StartActivity(string intentAction)
    {
        if (intentAction != WifiSettingsAction) throw new NotSupportedException($"No desktop screen stands for {intentAction}");
        Log.Info("Open the Wi-Fi settings");
        Open(WifiOpeners, null, "the Wi-Fi settings");
    }

    void Open((string Program, string? Argument)[] openers, string? url, string what)
    {
        foreach (var (program, argument) in openers)
        {
            var path = Find(program);
            if (path == null) continue;
            Start(path, url ?? argument ?? "");
            Log.Info($"Opened {what} with {program}");
            return;
        }
        Log.Warning($"No program to open {what} is installed on this desktop ({string.Join(", ", Array.ConvertAll(openers, o => o.Program))}); nothing opened");
    }

    static string? FindOnPath(string program)
    {
        var dirs = Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator) ?? Array.Empty<string>();
        foreach (var dir in dirs)
        {
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue;
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    static void StartProcess(string path, string argument)
    {
        var info = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardInput = false };
        if (argument.Length > 0) info.ArgumentList.Add(argument);
        using var process = Process.Start(info);
    }
}
