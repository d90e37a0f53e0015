using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Bench;

/// <summary>
/// While a bench plays the game: preferences kept in memory and a data folder of the bench's own, so
/// the save record and files the managers write leave the player's alone. Disposing puts the player's back.
/// </summary>
internal sealed class BenchSandbox : IDisposable
{
    readonly Runtime _rt;
    readonly Preferences _playerPrefs;
    readonly string _playerData;
    readonly string _folder;

    public BenchSandbox(Runtime rt, string name)
    {
        _rt = rt;
        _playerPrefs = Prefs.Current;
        Prefs.Current = new Preferences(null);
        _playerData = rt.App.persistentDataPath;
        _folder = Path.Combine(Path.GetTempPath(), $"fizzwell-{name}-{Environment.ProcessId}");
        Directory.CreateDirectory(_folder);
        rt.App.persistentDataPath = _folder;
    }

    public void Dispose()
    {
        Prefs.Current = _playerPrefs;
        _rt.App.persistentDataPath = _playerData;
        try { Directory.Delete(_folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Bench: its data folder {_folder} was not removed: {e.Message}"); }
    }
}
