using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Loads the save record when it registers and writes it when the app pauses, loses focus or quits.</summary>
public class DataManager : Singleton<DataManager>
{
    [SerializeField] internal SaveSystem _saveSystem = null!;

    public SaveData SaveData => _saveSystem.SaveData;

    protected override void OnRegisterInstance()
    {
        base.OnRegisterInstance();
        Init();
    }

    void Init()
    {
        if (FileManager.IsExists(_saveSystem._saveFilename))
        {
            if (_saveSystem.LoadSaveDataFromDisk()) return;
            // The main file holds no usable record; the backup has the save before the last one.
            var backup = _saveSystem.ReadBackup();
            if (backup != null)
            {
                _saveSystem.SaveData = backup;
                Log.Warning($"Save file {_saveSystem._saveFilename} could not be used; restored the record from {_saveSystem._backupSaveFilename}");
            }
            // Otherwise the record the asset was made with stays in use (never none).
            return;
        }
        // No main file: a first start, or a save cut short after the old file became the backup.
        var restored = _saveSystem.ReadBackup();
        if (restored != null)
        {
            _saveSystem.SaveData = restored;
            Log.Warning($"Save file {_saveSystem._saveFilename} was missing; restored the record from {_saveSystem._backupSaveFilename}");
        }
        else
        {
            _saveSystem.InitData();
        }
        _saveSystem.WriteEmptySaveFile();
        Save();
    }

    void Save() => _saveSystem.SaveDataToDisk();

    void DeleteData()
    {
        FileManager.DeleteFile(_saveSystem._saveFilename);
        Log.Info("Clear data successful");
    }

    protected override void OnApplicationPause(bool pause) { if (pause) Save(); }
    protected override void OnApplicationFocus(bool focus) { if (!focus) Save(); }
    protected override void OnApplicationQuit() => Save();
}
