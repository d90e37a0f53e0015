/*
 * Checks frame-based awaits and tweens against a headless runtime whose clock moves only when the
 * tests run frames. The tests start tasks or tweens, advance by a chosen number of seconds or
 * frames, and compare the state just before and just after the expected moment. Time.timeScale is
 * shared static state, so tests that set it to 0 put it back to 1 before they assert. The log sink
 * shows whether a forgotten task failed.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Tasks;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Engine.Tests;

public sealed class TaskAndTweenTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _log = new();
    public TaskAndTweenTests() => Log.AddSink(_log);
    public void Dispose() { Log.RemoveSink(_log); _run.Dispose(); }

    [Fact]
    public void Delays_wait_game_time_end_of_frame_waits_run_after_drawing_and_cancellation_ends_silently()
    {
        var steps = new List<string>();
        using var cts = new CancellationTokenSource();
        // Each step is recorded after its await, so the list shows both when and in which phase
        // the task resumed. The 10-second delay is there only to be cancelled.
        async Task Body(CancellationToken ct)
        {
            await FrameTask.Delay(500, cancellationToken: ct);
            steps.Add($"delay@{Time.time:0.0}");
            await FrameTask.WaitForEndOfFrame(ct);
            steps.Add($"eof@{_run.Runtime.Phase}");
            await FrameTask.Delay(10_000, cancellationToken: ct);
            steps.Add("never");
        }
        Body(cts.Token).Forget();
        // 0.45 s is short of the 500 ms delay and 0.55 s in total is past it; the end-of-frame
        // wait then finishes within the same run.
        _run.RunSeconds(0.45);
        Assert.Empty(steps);
        _run.RunSeconds(0.1);
        Assert.Equal(new[] { "delay@0.5", "eof@EndOfFrame" }, steps);
        cts.Cancel();
        _run.Frame(2);
        Assert.Equal(2, steps.Count);
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Error);
        // Cancelling must also take the waiting delay out of the runtime, not just keep the task
        // from going on.
        Assert.Equal(0, _run.Runtime.Tasks.PendingCount);
    }

    [Fact]
    public void Real_time_delays_ignore_the_time_scale_and_errors_in_forgotten_tasks_are_logged()
    {
        bool done = false;
        async Task Real() { await FrameTask.Delay(200, ignoreTimeScale: true); done = true; }
        async Task Broken() { await FrameTask.NextFrame(); throw new InvalidOperationException("boom"); }
        Time.timeScale = 0;
        Real().Forget();
        Broken().Forget();
        _run.RunSeconds(0.3);
        Time.timeScale = 1;
        Assert.True(done);
        Assert.True(_log.Contains(LogLevel.Exception, "boom"), string.Join("\n", _log.Lines));
    }

    /// <summary>
    /// Expected values at half time for a move from 0 to 10: OutQuad gives 1 - 0.5 * 0.5 = 0.75, so
    /// 7.5, and InQuad gives 0.5 * 0.5 = 0.25, so 2.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.OutQuad, 0.5f, 7.5f)]
    [InlineData(Ease.InQuad, 0.5f, 2.5f)]
    public void Float_tween_follows_its_ease_and_completes_on_the_end_value(Ease ease, float at, float expected)
    {
        float v = 0;
        int completed = 0;
        Tweens.Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(ease).OnComplete(() => completed++);
        _run.FrameSeconds = 0.05;
        _run.RunSeconds(at);
        Assert.Equal(expected, v, 1);
        // Runs to 1.5 s for a 1 s tween. The overshoot must neither carry the value past 10 nor
        // call OnComplete again, hence the exact comparison.
        _run.RunSeconds(1);
        Assert.Equal(10f, v);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Kill_by_target_stops_where_it_stands_and_real_time_tweens_run_at_time_scale_zero()
    {
        var go = new GameObject("t");
        go.transform.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        float real = 0;
        Tweens.Tweens.To(() => real, x => real = x, 1f, 0.5f).SetUpdate(true);
        _run.FrameSeconds = 0.1;
        _run.Frame(5);
        float x = go.transform.position.X;
        // The count is 1 because only the position tween has this transform as its target; the
        // getter and setter tween goes on.
        Assert.Equal(1, Tweens.Tweens.Kill(go.transform));
        Time.timeScale = 0;
        _run.Frame(5);
        Time.timeScale = 1;
        Assert.Equal(x, go.transform.position.X);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void Delayed_call_loops_and_yoyo()
    {
        int calls = 0;
        Tweens.Tweens.DelayedCall(0.3f, () => calls++);
        float v = 0;
        // Two loops of 0.2 s go up and come back. At 0.25 s the value is 0.05 s into the return,
        // about 1 - 0.25 = 0.75, and by 0.55 s it rests at 0.
        Tweens.Tweens.To(() => v, x => v = x, 1f, 0.2f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        _run.FrameSeconds = 0.05;
        _run.RunSeconds(0.25);
        Assert.Equal(0, calls);
        Assert.InRange(v, 0.6f, 0.9f); // on its way back
        _run.RunSeconds(0.3);
        Assert.Equal(1, calls);
        Assert.Equal(0f, v);
    }
}
