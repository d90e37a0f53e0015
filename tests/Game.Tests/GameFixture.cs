using Fizzwell.Content;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game.Tests;

/// <summary>The whole game on the headless frame loop, with its own data folder and a log capture.</summary>
public sealed class GameFixture : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public readonly CaptureLogSink Logs = new();
    public readonly string DataDir;
    readonly bool _ownsDataDir;
    public GameSetup Setup { get; }

    /// <param name="services">the phone stand-ins' settings; by default online whatever this machine's network, with their usual delays</param>
    public GameFixture(string? dataDir = null, bool launch = true, ServiceSettings? services = null)
    {
        Log.AddSink(Logs);
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("fizzwell-tests-").FullName;
        Directory.CreateDirectory(DataDir);
        Run.Runtime.App.persistentDataPath = DataDir;
        Setup = new GameSetup(Run.Runtime, new ArtLibrary(rasterize: false), services: services ?? new ServiceSettings { Network = NetworkMode.Online });
        if (launch) Setup.Launch(Run.Runtime);
    }

    public GameAssets Assets => Setup.Assets;
    public DesktopServices Services => Setup.Services;
    public double Now => Run.Runtime.Time.time;

    /// <summary>Runs frames until the next gameplay scene says it is ready.</summary>
    public void UntilSceneReady(int maxFrames = 3000, string failure = "the gameplay scene never became ready")
    {
        bool ready = false;
        Action note = () => ready = true;
        Assets.SceneReady.OnEventRaised += note;
        try { Assert.True(Run.RunUntil(() => ready, maxFrames), failure); }
        finally { Assets.SceneReady.OnEventRaised -= note; }
    }

    /// <summary>How many logged lines so far contain <paramref name="fragment"/>.</summary>
    public int Logged(string fragment)
    {
        lock (Logs.Lines) return Logs.Lines.Count(l => l.Message.Contains(fragment));
    }

    public void Dispose()
    {
        Run.Dispose();
        Setup.Services.Dispose();
        Log.RemoveSink(Logs);
        // A folder handed in belongs to the caller, who may launch the game on it again.
        if (_ownsDataDir)
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
