using System.Globalization;
using Fizzwell.Engine;

namespace Fizzwell.App;

/// <summary>The command line.</summary>
public sealed class Options
{
    public string DataDir = DefaultDataDir();
    public int? Frames;
    public bool Headless;
    public bool Offline;
    public bool Mute;
    public string? Bench;
    public string? FontPath;
    public LogLevel LogLevel = LogLevel.Info;
    public readonly List<(string Path, double At)> Screenshots = new();
    public bool ShowHelp;

    public const string Usage = """
        Fizzwell - make drinks.

        Usage: dotnet run --project src/App -- [options]

          --data-dir DIR          where the save file and preferences live (default: ~/.local/share/Fizzwell)
          --frames N              quit cleanly after N frames (windowed or headless)
          --headless              run the frame loop without a window (nothing is drawn)
          --screenshot FILE       save a PNG of the window ...
          --at SECONDS            ... at this many seconds after start (repeat the pair for more)
          --font FILE             TTF font for all text (default: a system font)
          --mute                  no sound
          --offline               behave as if there were no network
          --bench NAME            run a benchmark and print its figures
          --log-level LEVEL       debug, info, warning, error or none (default: info)
          --help                  this text
        """;

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Fizzwell");
    }

    /// <summary>Parses the arguments; on a bad one returns null with the reason.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        string? err = null;
        o = ParseInto(o, args, ref err);
        error = err;
        return err == null ? o : null;
    }

    static Options ParseInto(Options o, string[] args, ref string? error)
    {
        string? pendingShot = null;
        string? failure = null;
        string Fail(string message) { failure = message; return ""; }
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": o.ShowHelp = true; break;
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--mute": o.Mute = true; break;
                case "--data-dir":
                    o.DataDir = Next() ?? Fail("--data-dir needs a folder");
                    break;
                case "--font":
                    o.FontPath = Next() ?? Fail("--font needs a file");
                    break;
                case "--bench":
                    o.Bench = Next() ?? Fail("--bench needs a name");
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0) { error = "--frames needs a whole number"; return o; }
                    o.Frames = n;
                    break;
                case "--screenshot":
                    if (pendingShot != null) o.Screenshots.Add((pendingShot, 0));
                    pendingShot = Next() ?? Fail("--screenshot needs a file");
                    break;
                case "--at":
                    if (pendingShot == null) { error = "--at must follow --screenshot FILE"; return o; }
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || at < 0) { error = "--at needs seconds"; return o; }
                    o.Screenshots.Add((pendingShot, at));
                    pendingShot = null;
                    break;
                case "--log-level":
                    if (!Log.ParseLevel(Next() ?? "", out o.LogLevel)) { error = "--log-level needs debug, info, warning, error or none"; return o; }
                    break;
                default:
                    error = $"Unknown option {a}";
                    return o;
            }
            if (failure != null) { error = failure; return o; }
        }
        if (pendingShot != null) o.Screenshots.Add((pendingShot, 0));
        return o;
    }
}
