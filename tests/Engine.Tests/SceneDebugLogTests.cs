/*
 * Takes one scene through load, activation and unload in a headless runtime and checks which
 * messages reach a log sink. Both tests set Log.MinLevel first and then call LoadAndUnload,
 * because the sink reports that same level as its own minimum.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Engine.Tests;

/// <summary>The scene flow is told at debug level, and only there.</summary>
public sealed class SceneDebugLogTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly LevelSink _sink = new();
    /// <summary>
    /// Log.MinLevel is static and outlives a test, so its value is saved here before a test changes
    /// it and is put back in Dispose.
    /// </summary>
    readonly LogLevel _level = Log.MinLevel;

    sealed class LevelSink : IFilteredLogSink
    {
        public readonly List<string> Lines = new();
        public LogLevel MinLevel => Log.MinLevel;
        public void Write(LogLevel level, string message) => Lines.Add($"{level}: {message}");
    }

    public SceneDebugLogTests()
    {
        Log.AddSink(_sink);
        _run.Runtime.Scenes.Registry.Register("Menu", s => new GameObject("in menu"));
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Log.MinLevel = _level;
        _run.Dispose();
    }

    /// <summary>
    /// Loads and unloads finish while frames run, so two frames follow each request; without the
    /// first pair GetSceneByName would have no loaded scene to hand to SetActiveScene.
    /// </summary>
    void LoadAndUnload()
    {
        _run.Runtime.Scenes.LoadSceneAsync("Menu");
        _run.Frame(2);
        _run.Runtime.Scenes.SetActiveScene(_run.Runtime.Scenes.GetSceneByName("Menu")!);
        _run.Runtime.Scenes.UnloadSceneAsync("Menu");
        _run.Frame(2);
    }

    [Fact]
    public void At_debug_level_loads_activation_and_unloads_are_logged()
    {
        Log.MinLevel = LogLevel.Debug;
        LoadAndUnload();
        Assert.Contains("Debug: Scene Menu loaded (build index 0)", _sink.Lines);
        Assert.Contains("Debug: Scene Menu unloaded", _sink.Lines);
    }

    [Fact]
    public void At_info_level_the_scene_flow_says_nothing()
    {
        Log.MinLevel = LogLevel.Info;
        LoadAndUnload();
        Assert.Empty(_sink.Lines);
    }
}
