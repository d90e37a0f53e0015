using Fizzwell.Content;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests;

/// <summary>The whole game on the headless frame loop, with its own data folder and a log capture.</summary>
public sealed class GameFixture : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public readonly CaptureLogSink Logs = new();
    public readonly string DataDir;
    readonly bool _ownsDataDir;
    public GameSetup Setup { get; }

    public GameFixture(string? dataDir = null, bool launch = true)
    {
        Log.AddSink(Logs);
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("fizzwell-tests-").FullName;
        Directory.CreateDirectory(DataDir);
        Run.Runtime.App.persistentDataPath = DataDir;
        Setup = new GameSetup(Run.Runtime, new ArtLibrary(rasterize: false));
        if (launch) Setup.Launch(Run.Runtime);
    }

    public GameAssets Assets => Setup.Assets;
    public double Now => Run.Runtime.Time.time;

    public void Dispose()
    {
        Run.Dispose();
        Log.RemoveSink(Logs);
        // A folder handed in belongs to the caller, who may launch the game on it again.
        if (_ownsDataDir)
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
