/*
 * Keeps int and string settings in two dictionaries, filled from a JSON file when the object is
 * built and written back whole by Save. The setters and deletes change memory only, so a change
 * reaches the disk with the next Save. A file that cannot be read or parsed leaves the
 * dictionaries empty, and callers then get the defaults they pass in. The static Prefs class
 * forwards to one shared instance.
 */
using System.Text.Json;

namespace Fizzwell.Engine.Storage;

/// <summary>
/// Key-value preferences (int and string) kept in memory and written to one JSON file on
/// <see cref="Save"/>. A corrupt file is logged, kept aside and replaced by defaults.
/// </summary>
public sealed class Preferences
{
    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, string> _strings = new();
    readonly string? _path;

    /// <summary>
    /// With a null path nothing is loaded and Save does nothing, so the values live only in memory.
    /// </summary>
    public Preferences(string? path)
    {
        _path = path;
        if (path != null) Load(path);
    }

    void Load(string path)
    {
        var kind = SafeFile.KindOf(path);
        // Having no file yet is normal and is not logged.
        if (kind == EntryKind.Missing) return;
        byte[] bytes;
        // RefusedFileException is itself an IOException, so its catch has to stand before the
        // general one. The general one leaves the file where it is, since a failed read says
        // nothing about its content.
        try { bytes = SafeFile.ReadAll(path, FileOps.MaxReadBytes); }
        catch (RefusedFileException e)
        {
            // Renamed as it stands: a link stays a link, and nothing it points to is read or written.
            string what = e.TooLarge ? $"is {e.Length} bytes, far more than preferences can be" : $"is {SafeFile.Describe(e.Kind)}, not a regular file";
            try
            {
                string aside = DamagedFile.MoveAside(path, FileOps.Disk);
                Log.Error($"Preferences file {path} {what}; starting from defaults, it is set aside as {aside}");
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences file {path} {what}; starting from defaults; it could not be set aside: {e2.Message}");
            }
            return;
        }
        catch (Exception e)
        {
            Log.Error($"Preferences file {path} could not be read ({e.Message}); starting from defaults");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(Utf8Text.Decode(bytes));
            // A missing section is skipped, but a wrong shape throws and rejects the whole file: a
            // root or section that is no object, or a value here that is no number. A number that
            // does not fit an int, such as 1.5 or 3000000000, is skipped alone. If a name is
            // repeated, the last value wins.
            if (doc.RootElement.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject())
                    if (p.Value.TryGetInt32(out int v)) _ints[p.Name] = v;
            if (doc.RootElement.TryGetProperty("strings", out var strs))
                foreach (var p in strs.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) _strings[p.Name] = p.Value.GetString()!;
        }
        catch (Exception e)
        {
            // The ints may already be filled when the strings section throws, so both are emptied
            // to avoid running on half a file.
            _ints.Clear();
            _strings.Clear();
            try
            {
                // Hands over the bytes already read, so what is kept is exactly what failed to
                // parse.
                string aside = DamagedFile.KeepAside(path, bytes, FileOps.Disk, out bool written);
                Log.Error($"Preferences file {path} could not be read ({e.Message}); starting from defaults, the old file is kept as {aside}"
                    + (written ? "" : " (kept before)"));
            }
            catch (Exception e2)
            {
                Log.Error($"Preferences file {path} could not be read ({e.Message}); starting from defaults; it could not be kept aside: {e2.Message}");
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;
    /// <summary>
    /// Setting a key drops its value of the other type, so after SetInt a GetString on that key
    /// returns the default.
    /// </summary>
    public void SetInt(string key, int value) { _strings.Remove(key); _ints[key] = value; }
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) { _ints.Remove(key); _strings[key] = value; }
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    public void DeleteKey(string key) { _ints.Remove(key); _strings.Remove(key); }
    public void DeleteAll() { _ints.Clear(); _strings.Clear(); }

    /// <summary>
    /// A failed save is logged and not thrown; the values in memory stay as they are.
    /// </summary>
    public void Save()
    {
        if (_path == null) return;
        try
        {
            // The property names ints and strings are the section names Load looks for, so they
            // must change together.
            var json = JsonSerializer.Serialize(new { ints = _ints, strings = _strings });
            AtomicFile.WriteAllText(_path, json);
        }
        catch (Exception e)
        {
            Log.Error($"Preferences could not be saved to {_path}: {e.Message}");
        }
    }
}

/// <summary>Static access to the running game's preferences.</summary>
public static class Prefs
{
    static Preferences? _current;
    /// <summary>
    /// Until an instance is assigned, the first use creates one without a path, so reads and writes
    /// work but Save stores nothing.
    /// </summary>
    public static Preferences Current { get => _current ??= new Preferences(null); set => _current = value; }
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void Save() => Current.Save();
}
