/*
 * Checks how the optional readiness callback of a registered scene delays an asynchronous load.
 * The tests register scenes in a headless runtime, load "Boot" as scene 0, request further loads
 * and step frames by hand. The scene builders append to _built, which shows whether and in what
 * order scenes were really built, apart from what the operation reports.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Engine.Tests;

public sealed class SceneReadinessTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _logs = new();
    readonly List<string> _built = new();

    public SceneReadinessTests() => Log.AddSink(_logs);

    public void Dispose()
    {
        _run.Dispose();
        Log.RemoveSink(_logs);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void A_load_completes_on_the_first_frame_its_scene_is_ready_and_not_before(int framesUntilReady)
    {
        bool ready = false;
        _run.Runtime.Scenes.Registry.Register("Boot", _ => { });
        _run.Runtime.Scenes.Registry.Register("Level", _ => _built.Add("Level"), () => ready);
        _run.Runtime.Scenes.LoadScene(0);
        var op = _run.Runtime.Scenes.LoadSceneAsync("Level");
        // Starts at -1, which is no frame index, so a callback that has not run cannot pass for
        // one that ran on frame 0.
        long completedAt = -1;
        op.completed += _ => completedAt = _run.Runtime.FrameIndex;

        _run.Frame(); // the load is due from this frame on
        // With 0 the loop is skipped and the scene turns ready after the single frame above. The
        // asserts run before each frame, so a completion during the last waiting frame is caught
        // only by the completedAt check below.
        for (int i = 0; i < framesUntilReady; i++)
        {
            Assert.False(op.isDone);
            Assert.Empty(_built);
            _run.Frame();
        }
        // Read before the frame is run, yet equal to what the completed callback sees: the index
        // moves on only after loads have completed.
        long readyFrame = _run.Runtime.FrameIndex;
        ready = true;
        _run.Frame();

        Assert.True(op.isDone);
        Assert.Equal(readyFrame, completedAt);
        Assert.Equal(new[] { "Level" }, _built);
        Assert.NotNull(SceneManager.GetSceneByName("Level"));
    }

    [Fact]
    public void Waiting_for_one_scene_holds_back_neither_other_loads_nor_unloads()
    {
        _run.Runtime.Scenes.Registry.Register("Boot", _ => { });
        // This check stays false, so the scene stays pending through the three frames while the
        // requests made after it must still finish.
        _run.Runtime.Scenes.Registry.Register("Slow", _ => _built.Add("Slow"), () => false);
        _run.Runtime.Scenes.Registry.Register("Quick", _ => _built.Add("Quick"));
        _run.Runtime.Scenes.LoadScene(0);
        var slow = _run.Runtime.Scenes.LoadSceneAsync("Slow");
        var quick = _run.Runtime.Scenes.LoadSceneAsync("Quick");
        var unload = _run.Runtime.Scenes.UnloadSceneAsync(0);
        _run.Frame(3);

        Assert.False(slow.isDone);
        Assert.True(quick.isDone);
        Assert.True(unload!.isDone);
        Assert.Equal(new[] { "Quick" }, _built);
    }

    [Fact]
    public void A_readiness_check_that_throws_is_logged_and_the_scene_loads()
    {
        _run.Runtime.Scenes.Registry.Register("Boot", _ => { });
        // The throw counts as ready: a broken check must not leave the load waiting for good.
        _run.Runtime.Scenes.Registry.Register("Level", _ => _built.Add("Level"), () => throw new InvalidOperationException("broken check"));
        _run.Runtime.Scenes.LoadScene(0);
        var op = _run.Runtime.Scenes.LoadSceneAsync("Level");
        _run.Frame(2);

        Assert.True(op.isDone);
        Assert.Equal(new[] { "Level" }, _built);
        Assert.True(_logs.Contains(LogLevel.Exception, "broken check"));
    }
}
