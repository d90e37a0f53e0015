/*
 * Turns the argument array into one Options object, or into one error text and no object at all.
 * Parse is the way in: it has ParseInto walk the arguments from left to right, stopping at the
 * first bad one, and only then fills in a default data folder if none was named. Program reads the
 * resulting fields to decide between help, the notification list, a benchmark and the game. A
 * repeated option overwrites its earlier value, except that screenshots add up.
 */
using System.Globalization;
using Fizzwell.Engine;

namespace Fizzwell.App;

/// <summary>The command line.</summary>
public sealed class Options
{
    /// <summary>Always an absolute path once parsed.</summary>
    public string DataDir = "";
    /// <summary>
    /// Null means no limit; a parsed value is at least 1.
    /// </summary>
    public int? Frames;
    public bool Headless;
    /// <summary>
    /// Applied after the services file is loaded, so it overrides the network mode set there.
    /// </summary>
    public bool Offline;
    public bool Mute;
    public string? Bench;
    public string? FontPath;
    public string? ScriptPath;
    /// <summary>The desktop stand-ins' settings file the player named; none: services.json in the data folder.</summary>
    public string? ServicesPath;
    /// <summary>
    /// Has to stay a field: ParseInto passes it as an out argument, which a property cannot be.
    /// </summary>
    public LogLevel LogLevel = LogLevel.Info;
    /// <summary>
    /// In command-line order, not time order: Program sorts by At for the game, while the
    /// benchmarks that take pictures use the paths and ignore the times.
    /// </summary>
    public readonly List<(string Path, double At)> Screenshots = new();
    public bool ShowHelp;
    public bool Notifications;

    /// <summary>
    /// The benchmark names are written out here by hand, so a new one must be added to this text,
    /// to Benchmarks and to the switch in Program.
    /// </summary>
    public const string Usage = """
        Fizzwell - make drinks.

        Usage: dotnet run --project src/App -- [options]

          --data-dir DIR          where the save file and preferences live (default: $XDG_DATA_HOME/Fizzwell
                                  or ~/.local/share/Fizzwell); one running copy per folder
          --frames N              quit cleanly after N frames (windowed or headless)
          --headless              run the frame loop without a window (nothing is drawn)
          --screenshot FILE       save a PNG of the window ...
          --at SECONDS            ... at this many seconds after start (repeat the pair for more)
          --font FILE             TTF font for all text (default: a system font)
          --mute                  no sound
          --offline               behave as if there were no network (no ads fill, no remote fetch)
          --services FILE         the phone-service stand-ins' settings (default: services.json in the data folder; see the README)
          --bench NAME            run a benchmark and print its figures: liquid, liquid-shot, glass-shot, pour-shot, ui-shot, ads, kit-shot or camera-shot
          --script FILE           play timed pointer and key events from a file (see the README)
          --log-level LEVEL       debug, info, warning, error or none (default: info)
          --notifications         list the notification plan the last start made, in local time, and exit
          --help                  this text
        """;

    /// <summary>The names --bench takes.</summary>
    public static readonly string[] Benchmarks = { "liquid", "liquid-shot", "glass-shot", "pour-shot", "ui-shot", "ads", "kit-shot", "camera-shot" };

    /// <summary>
    /// Parses and checks every argument, before anything is set up; on a bad one returns null with a
    /// reason that names what is allowed. The default data folder comes from the environment given.
    /// </summary>
    public static Options? Parse(string[] args, out string? error, Func<string?>? defaultDataDir = null)
    {
        var o = new Options();
        error = ParseInto(o, args);
        // An empty DataDir means the option was not given. Help skips the lookup, so it still
        // prints where no default folder can be found, and DataDir then stays empty.
        if (error == null && o.DataDir.Length == 0 && !o.ShowHelp)
        {
            string? reason = null;
            // Only the built-in lookup sets a reason; a null from the caller's own function gets
            // the general message below.
            var folder = defaultDataDir != null ? defaultDataDir() : DataFolder.Default(out reason);
            if (folder == null) error = reason ?? "No data folder can be chosen; pass --data-dir DIR";
            else o.DataDir = folder;
        }
        return error == null ? o : null;
    }

    static string? ParseInto(Options o, string[] args)
    {
        // A file named by --screenshot that still waits for its --at.
        string? pendingShot = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? value = null;
            // Moves i past the value so that the loop does not read it as an option. The next
            // argument is taken whatever it looks like: --font --mute makes "--mute" the font
            // file. At the end of the line it returns false and value stays null.
            bool TakeValue()
            {
                if (i + 1 >= args.Length) return false;
                value = args[++i];
                return true;
            }
            switch (a)
            {
                case "--help": case "-h": o.ShowHelp = true; break;
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--notifications": o.Notifications = true; break;
                case "--mute": o.Mute = true; break;
                case "--data-dir":
                    // Refusing an empty name keeps the empty string free to mean "not given" in
                    // Parse.
                    if (!TakeValue() || value!.Length == 0) return "--data-dir needs a folder";
                    // A relative folder is taken from where the game was started, once, so it never moves.
                    try { o.DataDir = Path.GetFullPath(value); }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                    { return $"--data-dir needs a folder; {value} is not a usable path ({e.Message})"; }
                    break;
                case "--font":
                    if (!TakeValue() || value!.Length == 0) return "--font needs a TTF file";
                    o.FontPath = value;
                    break;
                case "--services":
                    if (!TakeValue() || value!.Length == 0) return "--services needs a JSON file of service settings";
                    try { o.ServicesPath = Path.GetFullPath(value); }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                    { return $"--services needs a JSON file of service settings; {value} is not a usable path ({e.Message})"; }
                    break;
                case "--script":
                    if (!TakeValue() || value!.Length == 0) return "--script needs a file of timed input events";
                    // CheckFile gives null for a usable script, otherwise the reason, so a bad
                    // script is reported before any set-up; Program loads the file later.
                    if (InputScript.CheckFile(value) is { } notAScript) return $"--script needs a file of timed input events; {notAScript}";
                    o.ScriptPath = value;
                    break;
                case "--bench":
                    if (!TakeValue()) return $"--bench needs a name: {string.Join(" or ", Benchmarks)}";
                    // The match is exact, including case.
                    if (Array.IndexOf(Benchmarks, value) < 0) return $"--bench {value} is not a benchmark; there are: {string.Join(", ", Benchmarks)}";
                    o.Bench = value;
                    break;
                case "--frames":
                    if (!TakeValue()) return "--frames needs a number of frames, a whole number of 1 or more";
                    // NumberStyles.None allows digits only, so "-5", "+5" and " 5" fail here, as
                    // does a number too large for int; "0" parses and is caught by n < 1.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return $"--frames needs a number of frames, a whole number of 1 or more, not {value}";
                    o.Frames = n;
                    break;
                case "--screenshot":
                    // The earlier shot got no --at, so it is taken at 0 s: --screenshot a.png
                    // --screenshot b.png --at 2.5 gives (a.png, 0) and (b.png, 2.5).
                    if (pendingShot != null) o.Screenshots.Add((pendingShot, 0));
                    if (!TakeValue() || value!.Length == 0) return "--screenshot needs a PNG file";
                    pendingShot = value;
                    break;
                case "--at":
                    if (pendingShot == null) return "--at must follow --screenshot FILE";
                    if (!TakeValue()) return "--at needs a time in seconds after start, 0 or more";
                    // No sign or exponent is allowed, so "-1" and "1e3" fail without a range
                    // check. "NaN" and "Infinity" do parse, hence the IsFinite test.
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double at) || !double.IsFinite(at))
                        return $"--at needs a time in seconds after start, 0 or more (such as 2.5), not {value}";
                    o.Screenshots.Add((pendingShot, at));
                    // Cleared so that a second --at needs its own --screenshot and the last shot
                    // is not added twice.
                    pendingShot = null;
                    break;
                case "--log-level":
                    // With no value the parser is not called, and value is still null, so the
                    // message leaves out the "not ..." part.
                    if (!TakeValue() || !Log.ParseLevel(value!, out o.LogLevel))
                        return $"--log-level needs debug, info, warning, error or none{(value != null ? $", not {value}" : "")}";
                    break;
                // Bare words end here too, and so does --frames=60, since nothing splits at the
                // equals sign.
                default:
                    return $"Unknown option {a}";
            }
        }
        // A last --screenshot without --at would otherwise be lost.
        if (pendingShot != null) o.Screenshots.Add((pendingShot, 0));
        return null;
    }
}
