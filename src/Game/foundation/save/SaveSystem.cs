using System.Text.Json;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Owns the save record and its two files.</summary>
public class SaveSystem : DataAsset
{
    public string _saveFilename = "save.mygame";
    public string _backupSaveFilename = "save.mygame.bak";
    public SaveData SaveData = new();

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = false };

    public void InitData()
    {
        Log.Info("Init data successful");
        SaveData = new SaveData();
    }

    public bool LoadSaveDataFromDisk()
    {
        if (!FileManager.LoadFromFile(_saveFilename, out var json)) return false;
        var record = Parse(json, Path.Combine(Application.persistentDataPath, _saveFilename));
        if (record == null) return false;
        SaveData = record;
        return true;
    }

    /// <summary>The record in a save file's text, or none when the text holds none (logged).</summary>
    internal static SaveData? Parse(string json, string path)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning($"Save file {path} is empty.");
            return null;
        }
        try
        {
            var record = JsonSerializer.Deserialize<SaveData>(json, Json);
            if (record == null) { Log.Warning($"Save file {path} holds no record."); return null; }
            record.NamePlayer ??= "";
            record.GlassUnlockeds ??= new List<TypeGlass>();
            return record;
        }
        catch (Exception e)
        {
            Log.Error($"Failed to parse save file {path} with exception {e.Message}");
            return null;
        }
    }

    /// <summary>The record in the backup file, when it holds one.</summary>
    internal SaveData? ReadBackup()
    {
        if (!FileManager.IsExists(_backupSaveFilename)) return null;
        if (!FileManager.LoadFromFile(_backupSaveFilename, out var json) || string.IsNullOrWhiteSpace(json)) return null;
        return Parse(json, Path.Combine(Application.persistentDataPath, _backupSaveFilename));
    }

    public static string Serialize(SaveData data) => JsonSerializer.Serialize(data, Json);

    public bool IsExists() => FileManager.IsExists(_saveFilename);

    public void SaveDataToDisk()
    {
        if (FileManager.MoveFile(_saveFilename, _backupSaveFilename))
            FileManager.WriteToFile(_saveFilename, Serialize(SaveData));
    }

    public void WriteEmptySaveFile() => FileManager.WriteToFile(_saveFilename, "");

    public void DeleteFile()
    {
        FileManager.DeleteFile(_saveFilename);
        Log.Info("Clear data successful");
    }
}
