/*
 * Turns the lines of a text script into a list of events in time order. Load reads the file and
 * hands its lines to Parse, which cuts comments, splits each line into words and gives them to
 * ParseLine; that checks the time, picks the action and leaves coordinates to ParsePoint. Both
 * helpers return null on success and a message on failure, so a bad line costs only itself.
 * Sorting happens once at the end, so a script may list its events in any order.
 */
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

    /// <summary>Reads a script; a malformed line is reported with its file and number and skipped. Null when the file cannot be read.</summary>
    public static InputScript? Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e)
        {
            Log.Error($"The input script {path} cannot be read: {e.Message}");
            return null;
        }
        return Parse(path, lines);
    }

    public static InputScript Parse(string path, IReadOnlyList<string> lines)
    {
        var script = new InputScript(path);
        for (int i = 0; i < lines.Count; i++)
        {
            string text = lines[i];
            // The cut comes before the split, so a # inside a word ends the line too: "2
            // screenshot a#1.png" gives the file name "a".
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            // A null separator splits on any white space, tabs included. Blank and comment-only
            // lines leave no words and are passed over without an error.
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            string? problem = ParseLine(words, i + 1, out var ev);
            if (problem != null) Log.Error($"{path}:{i + 1}: {problem}; the line is skipped.");
            else script._events.Add(ev);
        }
        // Stable: lines with the same time keep their order.
        var ordered = script._events.OrderBy(e => e.Time).ToList();
        script._events.Clear();
        script._events.AddRange(ordered);
        return script;
    }

    const string Expected = "expected SECONDS then press X Y [px], move X Y [px], release [X Y [px]], key down|up NAME, screenshot FILE or quit";

    static string? ParseLine(string[] w, int line, out ScriptEvent ev)
    {
        ev = default;
        // The invariant culture keeps the point as decimal separator whatever the machine's
        // locale. Zero is a valid time; negative, NaN and infinite ones are refused, so the sort
        // sees only finite values.
        if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
            return $"\"{w[0]}\" is not a time in seconds ({Expected})";
        if (w.Length < 2) return Expected;
        switch (w[1].ToLowerInvariant())
        {
            case "press":
            case "move":
            {
                // The switch matched a lower-cased copy while w[1] keeps its spelling, so this
                // test must ignore case or "PRESS" would become a Move.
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
                // ParsePoint leaves p at (0, 0) when no point was written, so the word count
                // decides: "3 release" stores null, "3 release 0 0" stores the origin.
                ev = new ScriptEvent(t, ScriptAction.Release, w.Length > 2 ? p : null, px, KeyCode.None, null, line);
                return null;
            }
            case "key":
            {
                // The length test comes first so that w[2] and w[3] exist. Unlike the action and
                // the key name, down and up must be lower case.
                if (w.Length != 4 || (w[2] != "down" && w[2] != "up")) return "key needs down or up and a key name";
                // TryParse also accepts numbers: "65" gives A, while "999" parses and is stopped
                // only by IsDefined.
                if (!Enum.TryParse<KeyCode>(w[3], ignoreCase: true, out var key) || key == KeyCode.None || !Enum.IsDefined(key))
                    return $"\"{w[3]}\" is not a key; keys are {string.Join(", ", Enum.GetNames<KeyCode>().Where(n => n != nameof(KeyCode.None)))}";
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
                return $"\"{w[1]}\" is not an action ({Expected})";
        }
    }

    static string? ParsePoint(string[] w, int at, bool required, out Vector2 p, out bool pixels)
    {
        p = default;
        pixels = false;
        int left = w.Length - at;
        if (left == 0 && !required) return null;
        // One word or more than three fail here, even where the point is optional: "release 5" is
        // an error. A third word must be exactly "px".
        if (left != 2 && !(left == 3 && w[at + 2] == "px")) return "needs a point: X Y, with px after it for window pixels";
        if (!float.TryParse(w[at], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
            || !float.TryParse(w[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
            return $"needs numbers for X and Y, not \"{w[at]} {w[at + 1]}\"";
        p = new Vector2(x, y);
        pixels = left == 3;
        return null;
    }
}
