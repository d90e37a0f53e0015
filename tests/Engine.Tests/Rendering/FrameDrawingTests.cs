using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Engine.Tests.Rendering;

/// <summary>Screenshots that cannot be saved, and frames run while nothing can be shown.</summary>
public sealed class FrameDrawingTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _log = new();
    /// <summary>
    /// The random part of the name gives each test its own folder, so Dispose can delete it whole
    /// without touching another test's files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "fizzwell-shots-" + Guid.NewGuid().ToString("N"));

    public FrameDrawingTests()
    {
        Log.AddSink(_log);
        Directory.CreateDirectory(_folder);
        // The function returns null for success or the reason for failure as text.
        _run.Backend.NullRenderer.Screenshot = static _ => null;
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _run.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Counts from Warning upwards, so expecting 1 also rules out an extra warning beside the
    /// error.
    /// </summary>
    int Errors => _log.Lines.Count(l => l.Level >= LogLevel.Warning);

    [Fact]
    public void A_shot_into_a_missing_folder_is_one_error_naming_the_folder_and_no_folder_is_made()
    {
        // Two levels are missing: the message must name the full deeper path, and the last check
        // looks at the upper level to see that neither was made.
        var missing = Path.Combine(_folder, "not-there", "deeper");
        _run.Runtime.Render.RequestScreenshot(Path.Combine(missing, "shot.png"));
        _run.Frame();

        Assert.Equal(1, _run.Runtime.Render.ScreenshotFailures);
        Assert.Equal(1, Errors);
        Assert.True(_log.Contains(LogLevel.Error, $"the folder {missing} does not exist"));
        Assert.False(Directory.Exists(Path.Combine(_folder, "not-there")));
    }

    [Fact]
    public void A_shot_the_renderer_cannot_write_is_one_error_with_its_reason()
    {
        _run.Backend.NullRenderer.Screenshot = static _ => "Access to the path is denied.";
        _run.Runtime.Render.RequestScreenshot(Path.Combine(_folder, "shot.png"));
        // Three frames run, yet one failure is expected, so a failed shot must not be tried again.
        _run.Frame(3);

        Assert.Equal(1, _run.Runtime.Render.ScreenshotFailures);
        Assert.Equal(1, Errors);
        Assert.True(_log.Contains(LogLevel.Error, "Access to the path is denied."));
    }

    [Fact]
    public void Good_shots_count_no_failure_beside_a_bad_one()
    {
        _run.Runtime.Render.RequestScreenshot(Path.Combine(_folder, "a.png"));
        // The bad request sits between two good ones, so the third also shows that a failure does
        // not stop the rest of the queue.
        _run.Runtime.Render.RequestScreenshot(Path.Combine(_folder, "gone", "b.png"));
        _run.Runtime.Render.RequestScreenshot(Path.Combine(_folder, "c.png"));
        _run.Frame();

        Assert.Equal(1, _run.Runtime.Render.ScreenshotFailures);
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Info && l.Message.StartsWith("Screenshot saved")));
    }

    [Fact]
    public void While_nothing_can_be_shown_frames_run_undrawn_and_idle_and_a_shot_fails_at_once()
    {
        var probe = new GameObject("probe").AddComponent<Counter>();
        // This frame is drawn and gives the probe its first update; the five undrawn ones below
        // bring it to 6, so game logic keeps running while nothing is shown.
        _run.Frame();
        int drawn = _run.Backend.NullRenderer.FramesDrawn;

        _run.Backend.IsDrawing = false;
        // The folder exists, so the only reason left for this failure is that drawing is off.
        _run.Runtime.Render.RequestScreenshot(Path.Combine(_folder, "shot.png"));
        _run.Frame(5);

        Assert.Equal(drawn, _run.Backend.NullRenderer.FramesDrawn);
        Assert.Equal(5, _run.Backend.IdleFrames);
        Assert.Equal(6, probe.Updates);
        Assert.Equal(1, _run.Runtime.Render.ScreenshotFailures);
        Assert.True(_log.Contains(LogLevel.Error, "the window is minimised"));

        _run.Backend.IsDrawing = true;
        _run.Frame();
        // Exactly one more drawn frame: drawing resumes at once and the skipped frames are not
        // made up for.
        Assert.Equal(drawn + 1, _run.Backend.NullRenderer.FramesDrawn);
    }

    sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }
}
