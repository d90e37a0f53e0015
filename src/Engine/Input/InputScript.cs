using System.Globalization;
using System.Numerics;

namespace Fizzwell.Engine;

public enum ScriptAction { Press, Move, Release, KeyDown, KeyUp, Screenshot, Quit }

/// <summary>One timed line of an input script.</summary>
public readonly record struct ScriptEvent(double Time, ScriptAction Action, Vector2? Point, bool Pixels, KeyCode Key, string? File, int Line);

/// <summary>
/// Timed pointer and key events read from a small text file, one per line:
/// <c>SECONDS press|move X Y [px]</c>, <c>SECONDS release [X Y [px]]</c>, <c>SECONDS key down|up NAME</c>,
/// <c>SECONDS screenshot FILE</c>, <c>SECONDS quit</c>. Points are in reference units (1080 x 1920,
/// origin top-left) unless marked <c>px</c> (window pixels, origin top-left). <c>#</c> starts a comment.
/// </summary>
public sealed class InputScript
{
    public string Path { get; }
    public IReadOnlyList<ScriptEvent> Events => _events;
    readonly List<ScriptEvent> _events = new();

    InputScript(string path) => Path = path;

    /// <summary>A line longer than this is one error, not read further.</summary>
    public const int MaxLineLength = 1024;

    /// <summary>A script is a few hundred short lines; a file past this is not one.</summary>
    public const long MaxBytes = 4L << 20;

    /// <summary>After this many malformed lines the file is taken for something other than a script and is not played.</summary>
    public const int MaxBadLines = 10;

    // A bad word is quoted this far, so a line of garbage never floods the log.
    const int QuoteLength = 24;

    /// <summary>
    /// Why the file cannot be a script (it is missing, a folder, a FIFO, a device, too large), or null.
    /// A link to a regular file is followed: the file is the player's own choice.
    /// </summary>
    public static string? CheckFile(string path)
    {
        var kind = Storage.SafeFile.KindOf(Storage.SafeFile.ResolveLinks(path));
        return kind switch
        {
            Storage.EntryKind.Missing => $"{path} does not exist",
            Storage.EntryKind.File => null,
            _ => $"{path} is {Storage.SafeFile.Describe(kind)}, not a text file",
        };
    }

    /// <summary>
    /// Reads a script as a stream of lines; a malformed line is reported with its file and number and
    /// skipped. Null, with the reason logged, when the file cannot be read or is no script at all.
    /// </summary>
    public static InputScript? Load(string path)
    {
        var problem = CheckFile(path);
        if (problem != null)
        {
            Log.Error($"The input script {problem}.");
            return null;
        }
        try
        {
            using var stream = Storage.SafeFile.OpenStream(Storage.SafeFile.ResolveLinks(path), MaxBytes);
            using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Parse(path, ReadLines(reader));
        }
        catch (Storage.RefusedFileException e) when (e.TooLarge)
        {
            Log.Error($"The input script {path} is {e.Length} bytes, more than an input script may be ({MaxBytes}).");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The input script {path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The lines, each cut at the cap: a longer one comes as its start and the flag, the rest unread.</summary>
    static IEnumerable<(string Text, bool TooLong)> ReadLines(TextReader reader)
    {
        var line = new System.Text.StringBuilder();
        bool tooLong = false;
        while (true)
        {
            int c = reader.Read();
            if (c < 0 || c == '\n')
            {
                if (c >= 0 || line.Length > 0 || tooLong) yield return (line.ToString().TrimEnd('\r'), tooLong);
                if (c < 0) yield break;
                line.Clear();
                tooLong = false;
            }
            else if (line.Length < MaxLineLength) line.Append((char)c);
            else tooLong = true;
        }
    }

    /// <summary>The script in these lines; lines with more than <see cref="MaxBadLines"/> malformed ones give no events.</summary>
    public static InputScript Parse(string path, IReadOnlyList<string> lines) =>
        Parse(path, lines.Select(l => l.Length > MaxLineLength ? (l[..MaxLineLength], true) : (l, false)))
        ?? new InputScript(path);

    static InputScript? Parse(string path, IEnumerable<(string Text, bool TooLong)> lines)
    {
        var script = new InputScript(path);
        int number = 0, bad = 0;
        foreach (var (line, tooLong) in lines)
        {
            number++;
            string? problem;
            ScriptEvent ev = default;
            if (tooLong) problem = $"the line is longer than {MaxLineLength} characters";
            else
            {
                string text = line;
                int hash = text.IndexOf('#');
                if (hash >= 0) text = text[..hash];
                var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (words.Length == 0) continue;
                problem = ParseLine(words, number, out ev);
            }
            if (problem == null) { script._events.Add(ev); continue; }
            if (++bad >= MaxBadLines)
            {
                Log.Error($"{path}:{number}: {problem}; that is {bad} malformed lines, so {path} is taken for something other than an input script and is not played.");
                return null;
            }
            Log.Error($"{path}:{number}: {problem}; the line is skipped.");
        }
        // Stable: lines with the same time keep their order.
        var ordered = script._events.OrderBy(e => e.Time).ToList();
        script._events.Clear();
        script._events.AddRange(ordered);
        return script;
    }

    /// <summary>A word of the file as an error quotes it: its start only, with anything unprintable shown as \xNN.</summary>
    static string Quote(string word)
    {
        var sb = new System.Text.StringBuilder("\"");
        foreach (char c in word.Length > QuoteLength ? word[..QuoteLength] : word)
        {
            if (c >= ' ' && c < 0x7F) sb.Append(c);
            else sb.Append(FormattableString.Invariant($"\\x{(int)c:X2}"));
        }
        sb.Append(word.Length > QuoteLength ? "...\"" : "\"");
        return sb.ToString();
    }

    const string Expected = "expected SECONDS then press X Y [px], move X Y [px], release [X Y [px]], key down|up NAME, screenshot FILE or quit";

    static string? ParseLine(string[] w, int line, out ScriptEvent ev)
    {
        ev = default;
        if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
            return $"{Quote(w[0])} is not a time in seconds ({Expected})";
        if (w.Length < 2) return Expected;
        switch (w[1].ToLowerInvariant())
        {
            case "press":
            case "move":
            {
                var action = w[1].Equals("press", StringComparison.OrdinalIgnoreCase) ? ScriptAction.Press : ScriptAction.Move;
                string? bad = ParsePoint(w, 2, required: true, out var p, out bool px);
                if (bad != null) return $"{w[1]} {bad}";
                ev = new ScriptEvent(t, action, p, px, KeyCode.None, null, line);
                return null;
            }
            case "release":
            {
                string? bad = ParsePoint(w, 2, required: false, out var p, out bool px);
                if (bad != null) return $"release {bad}";
                ev = new ScriptEvent(t, ScriptAction.Release, w.Length > 2 ? p : null, px, KeyCode.None, null, line);
                return null;
            }
            case "key":
            {
                if (w.Length != 4 || (w[2] != "down" && w[2] != "up")) return "key needs down or up and a key name";
                if (!Enum.TryParse<KeyCode>(w[3], ignoreCase: true, out var key) || key == KeyCode.None || !Enum.IsDefined(key))
                    return $"{Quote(w[3])} is not a key; keys are {string.Join(", ", Enum.GetNames<KeyCode>().Where(n => n != nameof(KeyCode.None)))}";
                ev = new ScriptEvent(t, w[2] == "down" ? ScriptAction.KeyDown : ScriptAction.KeyUp, null, false, key, null, line);
                return null;
            }
            case "screenshot":
                if (w.Length != 3) return "screenshot needs one file name (no spaces)";
                ev = new ScriptEvent(t, ScriptAction.Screenshot, null, false, KeyCode.None, w[2], line);
                return null;
            case "quit":
                if (w.Length != 2) return "quit takes nothing after it";
                ev = new ScriptEvent(t, ScriptAction.Quit, null, false, KeyCode.None, null, line);
                return null;
            default:
                return $"{Quote(w[1])} is not an action ({Expected})";
        }
    }

    static string? ParsePoint(string[] w, int at, bool required, out Vector2 p, out bool pixels)
    {
        p = default;
        pixels = false;
        int left = w.Length - at;
        if (left == 0 && !required) return null;
        if (left != 2 && !(left == 3 && w[at + 2] == "px")) return "needs a point: X Y, with px after it for window pixels";
        if (!float.TryParse(w[at], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
            || !float.TryParse(w[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
            return $"needs numbers for X and Y, not {Quote(w[at] + " " + w[at + 1])}";
        p = new Vector2(x, y);
        pixels = left == 3;
        return null;
    }
}
