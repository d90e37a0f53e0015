using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Game.Tests.Save;

/// <summary>A headless loop with its own data folder, and launches of the data manager the way the persistent scene makes it.</summary>
public sealed class SaveRig : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public readonly CaptureLogSink Log = new();
    public readonly string Dir = Directory.CreateTempSubdirectory("fizzwell-save-tests-").FullName;
    public string Main => Path.Combine(Dir, "save.mygame");
    public string Backup => Path.Combine(Dir, "save.mygame.bak");
    DataManager? _current;

    public SaveRig()
    {
        Directory.CreateDirectory(Dir);
        Run.Runtime.App.persistentDataPath = Dir;
        Engine.Log.AddSink(Log);
    }

    /// <summary>A launch: the previous data manager goes without saving (as a killed process would), a new one loads.</summary>
    public DataManager Start(FileOps? files = null)
    {
        if (_current != null) EngineObject.DestroyImmediate(_current.gameObject);
        _current = Run.Runtime.Build(() =>
        {
            var dm = new GameObject("DataManager").AddComponent<DataManager>();
            dm._saveSystem = DataAsset.CreateInstance<SaveSystem>();
            if (files != null) dm._saveSystem.Files = files;
            return dm;
        });
        return _current;
    }

    public void Pause() => Run.Runtime.RaiseAppEvent(AppEventKind.Pause, true);

    /// <summary>A whole save file holding this record.</summary>
    public static string Record(int level, long coin) => SaveSystem.Serialize(new SaveData { Level = level, Coin = coin });

    /// <summary>Puts the text in the file, or removes the file for null.</summary>
    public static void Put(string path, string? text)
    {
        if (text == null) File.Delete(path); else File.WriteAllText(path, text);
    }

    /// <summary>The coin count of the record a file holds, or null when it holds none.</summary>
    public static long? CoinIn(string path)
    {
        if (!File.Exists(path)) return null;
        var text = File.ReadAllText(path);
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("Coin").GetInt64(); }
        catch (Exception) { return null; }
    }

    public string[] LeftoverTemporaryFiles() => Directory.GetFiles(Dir, "*.tmp");

    public int Count(LogLevel level, string fragment)
    {
        lock (Log.Lines)
        {
            int n = 0;
            foreach (var l in Log.Lines) if (l.Level == level && l.Message.Contains(fragment)) n++;
            return n;
        }
    }

    public void Dispose()
    {
        Engine.Log.RemoveSink(Log);
        Run.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>The disk until a number of file operations has run; from then on every operation fails without touching it, as if the process had been killed.</summary>
public sealed class StopAfter : FileOps
{
    readonly int _limit;
    public int Done { get; private set; }
    public bool Stopped { get; private set; }

    public StopAfter(int limit) => _limit = limit;

    void Step()
    {
        if (Done >= _limit) { Stopped = true; throw new IOException("killed"); }
        Done++;
    }

    public override bool FileExists(string path) { Step(); return base.FileExists(path); }
    public override bool FolderExists(string path) { Step(); return base.FolderExists(path); }
    public override void CreateFolder(string path) { Step(); base.CreateFolder(path); }
    public override byte[] ReadAll(string path) { Step(); return base.ReadAll(path); }
    public override void Delete(string path) { Step(); base.Delete(path); }
    public override void WriteFlushed(string path, byte[] bytes)
    {
        // The write it is stopped in is torn: half the bytes reach the file.
        if (Done >= _limit && !Stopped) File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        Step();
        base.WriteFlushed(path, bytes);
    }
    public override void Replace(string from, string to) { Step(); base.Replace(from, to); }
    public override void FlushFolder(string path) { Step(); base.FlushFolder(path); }
}
