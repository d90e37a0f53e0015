using System.Text.Json;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Game;

/// <summary>Owns the save record and its two files.</summary>
public class SaveSystem : DataAsset
{
    public string _saveFilename = "save.mygame";
    public string _backupSaveFilename = "save.mygame.bak";
    public SaveData SaveData = new();

    // The disk, unless a test stands in for it to stop a save between two operations.
    internal FileOps Files = FileOps.Disk;

    // Said once a launch: a folder blocking a file, and the data cleared.
    bool _saidMainFolder, _saidBackupFolder, _saidCleared;
    bool _cleared;

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = false };

    string MainPath => Path.Combine(Application.persistentDataPath, _saveFilename);
    string BackupPath => Path.Combine(Application.persistentDataPath, _backupSaveFilename);
    string TemporaryFilename => _saveFilename + ".tmp";

    public void InitData()
    {
        Log.Info("Init data successful");
        SaveData = new SaveData();
    }

    /// <summary>Loads the main file's record; false, with the reason logged, when it holds none.</summary>
    public bool LoadSaveDataFromDisk() => LoadFrom(_saveFilename);

    /// <summary>Loads the backup's record; false when it holds none (a missing or empty backup is no error).</summary>
    internal bool LoadBackupFromDisk() => FileManager.IsExists(_backupSaveFilename, Files) && LoadFrom(_backupSaveFilename);

    bool LoadFrom(string fileName)
    {
        if (!FileManager.LoadBytes(fileName, out var bytes, out var refused, Files))
        {
            if (refused != null) SetAside(fileName, refused);
            return false;
        }
        var path = Path.Combine(Application.persistentDataPath, fileName);
        var record = Parse(bytes, out var problem);
        if (record == null)
        {
            if (problem == null) Log.Warning($"Save file {path} is empty.");
            else KeepAside(fileName, bytes, problem);
            return false;
        }
        CheckRanges(record, $"Save file {path}");
        SaveData = record;
        return true;
    }

    // Quiet about a copy made before: the save step meets the damaged file that the launch already reported.
    void KeepAside(string fileName, byte[] bytes, string problem, bool quietIfKept = false)
    {
        var path = Path.Combine(Application.persistentDataPath, fileName);
        if (!FileManager.KeepAside(fileName, bytes, out var aside, out bool written, Files))
            Log.Error($"Save file {path} is damaged ({problem}) and could not be kept aside");
        else if (written)
            Log.Error($"Save file {path} is damaged ({problem}); it is kept as {aside}");
        else if (!quietIfKept)
            Log.Warning($"Save file {path} is damaged ({problem}); it was kept as {aside} before");
    }

    // Not read at all: renamed aside as it stands, so a link is kept as a link and nothing it points to is touched.
    void SetAside(string fileName, RefusedFileException refused)
    {
        var path = Path.Combine(Application.persistentDataPath, fileName);
        string what = refused.TooLarge
            ? $"is {refused.Length} bytes, far more than a save record can be (at most {FileOps.MaxReadBytes})"
            : $"is {SafeFile.Describe(refused.Kind)}, not a regular file";
        if (FileManager.SetAside(fileName, out var aside, Files))
            Log.Error($"Save file {path} {what}; it is not read{(aside.Length > 0 ? $" and is set aside as {aside}" : "")}");
        else
            Log.Error($"Save file {path} {what}; it is not read");
    }

    /// <summary>
    /// The record in a save file's bytes, or none: <paramref name="problem"/> is null for an empty file
    /// (nothing to keep) and says what is wrong with a damaged one.
    /// </summary>
    internal static SaveData? Parse(byte[] bytes, out string? problem)
    {
        var json = Utf8Text.Decode(bytes);
        problem = null;
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            var record = JsonSerializer.Deserialize<SaveData>(json, Json);
            if (record == null) problem = "it holds no record";
            return record;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }

    // No reader uses the name; this keeps a damaged or hostile file from growing the record without bound.
    internal const int MaxNameLength = 64;

    /// <summary>Brings every value of a record read from a file into its range, logging each correction.</summary>
    internal static void CheckRanges(SaveData d, string source)
    {
        CheckNumbers(d, source);
        if (d.NamePlayer == null) { Log.Warning($"{source}: NamePlayer is missing; using an empty name"); d.NamePlayer = ""; }
        else if (d.NamePlayer.Length > MaxNameLength)
        {
            int cut = char.IsHighSurrogate(d.NamePlayer[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
            Log.Warning($"{source}: NamePlayer is {d.NamePlayer.Length} characters long; keeping the first {cut}");
            d.NamePlayer = d.NamePlayer[..cut];
        }

        if (d.GlassUnlockeds == null) { Log.Warning($"{source}: GlassUnlockeds is missing; no glass is unlocked"); d.GlassUnlockeds = new List<TypeGlass>(); return; }
        CheckGlasses(d.GlassUnlockeds, source);
    }

    /// <summary>Drops unknown and repeated glasses in one pass, keeping the first of each in order, with one line for all.</summary>
    static void CheckGlasses(List<TypeGlass> glasses, string source)
    {
        var seen = new HashSet<TypeGlass>();
        int unknown = 0, repeats = 0, kept = 0;
        for (int i = 0; i < glasses.Count; i++)
        {
            var glass = glasses[i];
            if (!Enum.IsDefined(glass)) unknown++;
            else if (!seen.Add(glass)) repeats++;
            else glasses[kept++] = glass;
        }
        if (kept == glasses.Count) return;
        int had = glasses.Count;
        glasses.RemoveRange(kept, had - kept);
        glasses.TrimExcess();
        Log.Warning($"{source}: GlassUnlockeds held {had} entries; dropped {unknown} that are no known glass and {repeats} listed twice, keeping {kept}: [{string.Join(", ", glasses.Select(g => (int)g))}]");
    }

    /// <summary>The numbers' ranges, checked on reading and again before storing, so no NaN, infinite or negative count reaches the file.</summary>
    static void CheckNumbers(SaveData d, string source)
    {
        if (d.Level < 0) { Log.Warning($"{source}: Level {d.Level} is negative; using 0"); d.Level = 0; }
        if (d.Coin < 0) { Log.Warning($"{source}: Coin {d.Coin} is negative; using 0"); d.Coin = 0; }
        d.MusicVolume = CheckVolume(d.MusicVolume, nameof(SaveData.MusicVolume), source);
        d.SoundVolume = CheckVolume(d.SoundVolume, nameof(SaveData.SoundVolume), source);
        d.MasterVolume = CheckVolume(d.MasterVolume, nameof(SaveData.MasterVolume), source);
    }

    static float CheckVolume(float value, string name, string source)
    {
        if (value >= 0f && value <= 1f) return value;
        float used = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
        Log.Warning(FormattableString.Invariant($"{source}: {name} {value} is not a volume from 0 to 1; using {used}"));
        return used;
    }

    public static string Serialize(SaveData data) => JsonSerializer.Serialize(data, Json);

    public bool IsExists() => FileManager.IsExists(_saveFilename, Files);

    /// <summary>
    /// The save step, ordered so that a good record is on disk at every moment: the new record is written
    /// and flushed beside the main file, the backup takes the main file's record only when it is a good
    /// one, and one rename then puts the new record in place.
    /// </summary>
    public void SaveDataToDisk()
    {
        if (_cleared)
        {
            if (!_saidCleared) Log.Info("The save data was cleared; nothing is saved until the next launch");
            _saidCleared = true;
            return;
        }
        if (SaveData == null) { Log.Error("The save system holds no record; nothing is saved"); return; }
        Log.Debug($"Saving the record to {MainPath}");
        CheckNumbers(SaveData, "Save record");
        string text;
        try { text = Serialize(SaveData); }
        catch (Exception e)
        {
            Log.Error($"The save record could not be written: {e.Message}");
            Log.Debug(e.ToString());
            return;
        }

        bool mainBlocked = FileManager.IsFolder(_saveFilename, Files);
        bool backupBlocked = FileManager.IsFolder(_backupSaveFilename, Files);
        if (mainBlocked)
        {
            if (!_saidMainFolder)
                Log.Error(backupBlocked
                    ? $"Folders stand where the save files {MainPath} and {BackupPath} should be; nothing can be saved"
                    : $"A folder stands where the save file {MainPath} should be; the record is saved to {BackupPath} instead");
            _saidMainFolder = _saidBackupFolder = true;
            // The backup is what a launch reads when the main file is unusable.
            if (!backupBlocked) FileManager.WriteToFile(_backupSaveFilename, text, Files);
            return;
        }
        if (backupBlocked && !_saidBackupFolder)
        {
            Log.Error($"A folder stands where the backup {BackupPath} should be; the save file is written without a backup");
            _saidBackupFolder = true;
        }

        if (!FileManager.WriteFlushed(TemporaryFilename, text, Files)) return;
        if (!backupBlocked) BackUpMainFile();
        if (!FileManager.MoveFile(TemporaryFilename, _saveFilename, Files))
        {
            FileManager.RemoveQuietly(TemporaryFilename, Files);
            return;
        }
        FileManager.FlushFolder(Files);
        Log.Debug($"Saved the record to {MainPath}");
    }

    // The backup takes the main file byte for byte, but only a good record: never a damaged or empty file.
    void BackUpMainFile()
    {
        if (!FileManager.IsExists(_saveFilename, Files)) return;
        // A main file that cannot be read is no known record; the new one replaces it, the backup stays.
        if (!FileManager.LoadBytes(_saveFilename, out var bytes, out var refused, Files, quiet: true))
        {
            if (refused != null) SetAside(_saveFilename, refused);
            return;
        }
        if (Parse(bytes, out var problem) != null) FileManager.WriteToFile(_backupSaveFilename, bytes, Files);
        else if (problem != null) KeepAside(_saveFilename, bytes, problem, quietIfKept: true);
    }

    /// <summary>Removes what a save cut short left behind.</summary>
    internal void RemoveTemporaryFiles()
    {
        foreach (var name in new[] { TemporaryFilename, _backupSaveFilename + ".tmp" })
        {
            if (!FileManager.IsExists(name, Files)) continue;
            Log.Debug($"Removing {Path.Combine(Application.persistentDataPath, name)}, left by a save that was cut short");
            FileManager.DeleteFile(name, Files);
        }
    }

    public void WriteEmptySaveFile() => FileManager.WriteToFile(_saveFilename, "", Files);

    /// <summary>Deletes both files, the backup first, so that no launch brings the cleared record back; later saves of this launch write nothing.</summary>
    public void DeleteFile()
    {
        _cleared = true;
        FileManager.DeleteFile(_backupSaveFilename, Files);
        FileManager.DeleteFile(_saveFilename, Files);
        Log.Info("Clear data successful");
    }
}
