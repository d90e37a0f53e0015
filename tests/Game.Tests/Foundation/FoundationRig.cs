using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests.Foundation;

/// <summary>A headless frame loop with its own data folder and log capture, and helpers to build managers the way a scene builder does.</summary>
public sealed class FoundationRig : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public readonly CaptureLogSink Logs = new();
    public readonly string DataDir = Directory.CreateTempSubdirectory("fizzwell-tests-").FullName;

    public FoundationRig()
    {
        Directory.CreateDirectory(DataDir);
        Run.Runtime.App.persistentDataPath = DataDir;
        Log.AddSink(Logs);
    }

    /// <summary>A data manager that loads the given record from "save.mygame" as a real launch would.</summary>
    public DataManager Data(SaveData? onDisk = null)
    {
        if (onDisk != null) File.WriteAllText(Path.Combine(DataDir, "save.mygame"), SaveSystem.Serialize(onDisk));
        return Build(() =>
        {
            var dm = new GameObject("DataManager").AddComponent<DataManager>();
            dm._saveSystem = DataAsset.CreateInstance<SaveSystem>("SaveSystem");
            return dm;
        });
    }

    public T Build<T>(Func<T> builder) => Run.Runtime.Build(builder);

    public int Warnings(string fragment)
    {
        lock (Logs.Lines)
        {
            int n = 0;
            foreach (var l in Logs.Lines) if (l.Level == LogLevel.Warning && l.Message.Contains(fragment)) n++;
            return n;
        }
    }

    public void Dispose()
    {
        Run.Dispose();
        Log.RemoveSink(Logs);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
