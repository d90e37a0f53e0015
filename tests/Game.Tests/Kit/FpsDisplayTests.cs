/*
 * Drives the FPSDisplay overlay through a headless frame loop and checks it from two sides: the
 * fields it computes and what the null renderer counted as drawn. Each overlay test sets the
 * screen or the frame time, builds the component through Overlay, runs frames and then asserts. A
 * log sink registered for the life of each test catches the overlay's warnings. The reload test
 * needs scenes to load, so it stands in its own class on the play rig.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game.Tests.Kit;

public sealed class FpsDisplayTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _logs = new();

    public FpsDisplayTests() => Log.AddSink(_logs);
    /// <summary>
    /// The runner goes first, so whatever is logged while it shuts down still reaches the sink.
    /// </summary>
    public void Dispose() { _run.Dispose(); Log.RemoveSink(_logs); }

    FPSDisplay Overlay(bool debug, bool reload = false) => _run.Runtime.Build(() =>
    {
        var f = new GameObject("FPSDisplay").AddComponent<FPSDisplay>();
        f.m_showDebug = debug;
        f.m_showReload = reload;
        // All five lines are on, so only the debug and reload switches decide what a test sees.
        f.m_showFPS = f.m_showQuality = f.m_showCameraSize = f.m_showScreenSize = f.m_showResolutionSize = true;
        return f;
    });

    [Fact]
    public void Switched_off_it_draws_nothing_and_smooths_nothing_whatever_the_other_switches()
    {
        var f = Overlay(debug: false, reload: true);
        _run.Frame(10);
        Assert.Equal(0f, f.m_deltaTime);
        Assert.Equal(0, _run.Backend.NullRenderer.TextsDrawn);
        Assert.Equal(0, _run.Backend.NullRenderer.QuadsDrawn);
    }

    [Fact]
    public void At_a_steady_30_frames_a_second_the_first_line_reads_30_0fps()
    {
        // The rate is smoothed, so 200 frames (about 6.7 s) let it settle. No camera is built,
        // hence 0 x 0.
        _run.FrameSeconds = 1.0 / 30.0;
        var f = Overlay(debug: true);
        _run.Frame(200);
        Assert.StartsWith("30.0fps\nquality Desktop\ncamera\t= (0 x 0)\nscreen\t= (540 x 960)\nresolution \t= (540 x 960 @ 60Hz)\n", f.BuildText());
        Assert.True(_run.Backend.NullRenderer.TextsDrawn >= 5);
    }

    [Fact]
    public void A_paused_game_freezes_the_rate()
    {
        var f = Overlay(debug: true);
        _run.Frame(50);
        float before = f.m_deltaTime;
        Time.timeScale = 0f;
        try { _run.Frame(20); }
        finally { Time.timeScale = 1f; }
        Assert.Equal(before, f.m_deltaTime);
    }

    [Fact]
    public void On_a_1080_x_2400_screen_the_block_is_1080_x_72_the_button_162_x_144_and_the_text_72()
    {
        _run.Backend.ScreenWidth = 1080;
        _run.Backend.ScreenHeight = 2400;
        var f = Overlay(debug: true, reload: true);
        _run.Frame();
        // 72 is 3% of the height 2400; the button's 162 is 15% of the width and its 144 is 6% of
        // the height.
        Assert.Equal(new Rect(0, 0, 1080, 72), f.m_rect);
        Assert.Equal(new Rect(0, 0, 162, 144), f.m_rect1);
        Assert.Equal(72, f.m_style.fontSize);
        Assert.Equal(TextAnchor.UpperRight, f.m_style.alignment);
        Assert.Equal(FontStyle.Bold, f.m_style.fontStyle);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), f.m_style.normal.textColor);
        Assert.Equal(TextAnchor.UpperLeft, f.m_style1.alignment);
        // the button's box; the block's text, drawn last once the button is off
        Assert.Equal(1, _run.Backend.NullRenderer.QuadsDrawn);
        f.m_showReload = false;
        _run.Frame();
        Assert.Equal(0, _run.Backend.NullRenderer.QuadsDrawn);
        Assert.Equal(72f, _run.Backend.NullRenderer.LastTextSize);
    }

    [Fact]
    public void On_a_window_one_pixel_high_it_says_so_once_and_draws_at_the_default_size()
    {
        _run.Backend.ScreenHeight = 1;
        var f = Overlay(debug: true, reload: true);
        // Three frames, so a warning repeated each frame would be counted three times.
        _run.Frame(3);
        Assert.Equal(0, f.m_style.fontSize);
        Assert.Equal(1, _logs.Lines.Count(l => l.Message.Contains("too low for its text")));
        Assert.Equal(GUIStyle.DefaultFontSize, _run.Backend.NullRenderer.LastTextSize);
    }
}

public sealed class FpsDisplayReloadTests : IDisposable
{
    readonly Fizzwell.Game.Tests.Play.PlayRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Reload_starts_the_scene_flow_again_from_the_first_scene()
    {
        int loads = 0;
        // Subscribed before the reload, so the load of scene 0 cannot be missed.
        Fizzwell.Engine.Runtime.Current.Scenes.sceneLoaded += s => { if (s.buildIndex == 0) loads++; };
        FPSDisplay.Reload();
        Assert.True(_rig.Run.Until(() => loads == 1, 600));
        _rig.Game.UntilSceneReady(failure: "the scene flow did not reach the gameplay scene again");
    }
}
