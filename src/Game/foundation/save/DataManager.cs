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
        var main = _saveSystem._saveFilename;
        var backup = _saveSystem._backupSaveFilename;
        Log.Debug($"Loading the save record from {Path.Combine(Application.persistentDataPath, main)}");
        _saveSystem.RemoveTemporaryFiles();
        bool mainThere = _saveSystem.IsExists();
        if (mainThere && _saveSystem.LoadSaveDataFromDisk()) return;
        // The main file is missing or holds no usable record; the backup has the save before the last one.
        if (_saveSystem.LoadBackupFromDisk())
            Log.Warning($"Save file {main} {(mainThere ? "could not be used" : "was missing")}; restored the record from {backup}");
        else if (!mainThere)
            _saveSystem.InitData();
        // Otherwise the record the asset was made with stays in use (never none).
        // A first start, a lost main file or one set aside as no file at all: put the record under the main name at once.
        if (!mainThere || !_saveSystem.IsExists()) Save();
    }

    void Save() => _saveSystem.SaveDataToDisk();

    internal void DeleteData() => _saveSystem.DeleteFile();

    protected override void OnApplicationPause(bool pause) { if (pause) Save(); }
    protected override void OnApplicationFocus(bool focus) { if (!focus) Save(); }
    protected override void OnApplicationQuit() => Save();
}
