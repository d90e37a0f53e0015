/*
 * Follows the scene flow from launch to "ready", and through reloads, by recording events and
 * comparing their order, time and frame. The constructor attaches the handlers to a fixture that
 * has not been launched; Launch then creates the services, sets the app-open switch and loads
 * scene 0. Tests run frames until Ready finds a "ready" entry in _events. That list is never
 * emptied on its own, so a test that starts a second load must clear it first, or Ready would be
 * true at once.
 */
using Fizzwell.Content;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game.Tests.Scenes;

public sealed class SceneFlowTests : IDisposable
{
    /// <summary>
    /// The fixture must not launch by itself, because the first scene events would then be gone
    /// before the constructor attaches its handlers.
    /// </summary>
    readonly GameFixture _game = new(launch: false);
    /// <summary>
    /// Time serves the checks on waits in seconds, and the frame number those that two events fall
    /// in the same frame.
    /// </summary>
    readonly List<(string What, double Time, long Frame)> _events = new();

    public SceneFlowTests()
    {
        var rt = _game.Run.Runtime;
        var a = _game.Assets;
        rt.Scenes.sceneLoaded += s => Note("load:" + s.name);
        rt.Scenes.sceneUnloaded += s => Note("unload:" + s.name);
        a.LoadGamePlay.OnLoadingRequested += (_, _) => Note("request");
        a.Fade.OnEventRaised += (fadeIn, _, _) => Note(fadeIn ? "cover" : "uncover");
        a.ToggleLoadingScreen.OnEventRaised += on => Note(on ? "loading:on" : "loading:off");
        // The active scene's name is read while the event is raised, so "ready:Gameplay" also
        // proves that Gameplay was already the active scene.
        a.SceneReady.OnEventRaised += () => Note("ready:" + SceneManager.GetActiveScene()?.name);
    }

    void Note(string what) => _events.Add((what, _game.Now, _game.Run.Runtime.FrameIndex));

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The switch has to be set between creating the services and loading the first scene, so that
    /// the launch sees it from the start.
    /// </summary>
    void Launch(bool appOpenSwitch)
    {
        _game.Setup.CreateServices(_game.Run.Runtime);
        RemoteConfigControl.instance!.open_ad_on_off = appOpenSwitch;
        _game.Run.Runtime.Scenes.LoadScene(0);
    }

    bool Ready() => _events.Exists(e => e.What.StartsWith("ready"));
    (string What, double Time, long Frame) First(string what) => _events.Find(e => e.What == what);

    [Fact]
    public void Launch_loads_the_scenes_in_order_and_holds_the_cover_through_the_app_open_wait()
    {
        Launch(appOpenSwitch: true);
        // The fade overlay is not there from the start, so frames run until its manager can be
        // found.
        Assert.True(_game.Run.RunUntil(() => EngineObject.FindFirstObjectByType<FadeManager>() != null, 10));
        var overlay = EngineObject.FindFirstObjectByType<FadeManager>()!._imageComponent!;
        // NaN means that the screen has not been fully covered yet; the condition below stores the
        // time of the first opaque frame.
        double coveredSince = double.NaN;
        bool uncoveredEarly = false;
        Assert.True(_game.Run.RunUntil(() =>
        {
            if (double.IsNaN(coveredSince) && overlay.color.a >= 1f) coveredSince = _game.Now;
            // Counts as early when the overlay loses opacity after full cover while no "uncover"
            // has been recorded. Looking at it during the run catches a brief flash that the final
            // state would hide.
            if (!double.IsNaN(coveredSince) && !_events.Exists(e => e.What == "uncover") && overlay.color.a < 1f) uncoveredEarly = true;
            return Ready();
        }, 2000));

        // The place of this unload among the other events is left open, so it is taken out of the
        // ordered list and its presence is checked separately.
        var order = _events.Select(e => e.What).Where(w => w != "unload:Initialization").ToArray();
        Assert.Equal(new[]
        {
            "load:Initialization", "load:PersistentManagers", "request", "load:GameCommon", "cover", "loading:on",
            "load:Gameplay", "uncover", "loading:off", "ready:Gameplay",
        }, order);
        Assert.Contains(_events, e => e.What == "unload:Initialization");
        double waited = First("ready:Gameplay").Time - First("request").Time;
        // Ready must come at least 6.5 s after the request, 0.5 s for the cover and 6 s for the
        // wait under it, and before 6.7 s, which leaves 0.2 s of slack for whole frames.
        Assert.True(waited >= 0.5 + 6.0, $"scene ready after {waited:0.000} s");
        Assert.True(waited < 0.5 + 6.0 + 0.2, $"scene ready after {waited:0.000} s");
        Assert.False(uncoveredEarly);
        // Gameplay may not load before the cover has had its 0.5 s; the 1e-6 absorbs rounding in
        // summed frame times.
        Assert.True(First("load:Gameplay").Time - First("cover").Time >= 0.5 - 1e-6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reload_and_a_first_load_without_the_switch_are_ready_at_the_end_of_the_loading_frame(bool switchOnAtLaunch)
    {
        Launch(switchOnAtLaunch);
        Assert.True(_game.Run.RunUntil(Ready, 2000));
        // With the switch on, the first load includes the long wait, so the same-frame check
        // applies just to the launch without it.
        if (!switchOnAtLaunch)
        {
            var first = First("load:Gameplay");
            Assert.Equal(first.Frame, First("ready:Gameplay").Frame);
        }

        RemoteConfigControl.instance!.open_ad_on_off = true; // turning it on later changes nothing
        _events.Clear();
        _game.Assets.LoadGamePlay.RaiseEvent(_game.Assets.Gameplay, false);
        Assert.True(_game.Run.RunUntil(Ready, 200));
        // The old copy is unloaded only after the cover has begun, and the list has no
        // loading-screen entries, unlike the launch.
        Assert.Equal(new[] { "request", "cover", "unload:Gameplay", "load:Gameplay", "uncover", "ready:Gameplay" },
            _events.Select(e => e.What).ToArray());
        Assert.Equal(First("load:Gameplay").Frame, First("ready:Gameplay").Frame);
        Assert.Equal(1, SceneManager.sceneCount - 2); // managers, common, gameplay: common was not loaded again
    }

    [Fact]
    public void Fade_uncover_right_after_cover_starts_opaque_and_hiding_the_loading_screen_leaves_its_bar_filling()
    {
        Launch(appOpenSwitch: true);
        _game.Run.Frame(3);
        var fade = EngineObject.FindFirstObjectByType<FadeManager>()!;
        fade.InitiateFade(true, 0.5f, Color.black);
        _game.Run.Frame();
        fade.InitiateFade(false, 0.5f, Color.clear);
        // One frame of a 0.5 s cover leaves the overlay nearly clear. Finding it opaque before
        // another frame has run shows that uncovering sets the start value within the call.
        Assert.Equal(1f, fade._imageComponent!.color.a);
        _game.Run.Frame();
        // At 60 frames a second a linear fade would stand near 0.97 after one frame; the range
        // leaves room for other curves but excludes both ends.
        Assert.InRange(fade._imageComponent.color.a, 0.5f, 0.999f);

        var loading = EngineObject.FindFirstObjectByType<LoadingScreenManager>()!;
        loading.ToggleLoadingScreen(true);
        _game.Run.RunSeconds(1);
        loading.ToggleLoadingScreen(false);
        // Taken after hiding, so a larger value a second later shows that the fill does not depend
        // on the interface being active.
        float before = loading._progressLoading!.fillAmount;
        _game.Run.RunSeconds(1);
        Assert.False(loading.loadingInterface!.activeSelf);
        Assert.True(loading._progressLoading.fillAmount > before);
    }

    [Fact]
    public void Spinner_turns_at_its_speed_in_game_time()
    {
        Launch(appOpenSwitch: true);
        Assert.True(_game.Run.RunUntil(() => EngineObject.FindFirstObjectByType<SpinningUI>() != null, 100));
        var spin = EngineObject.FindFirstObjectByType<SpinningUI>()!;
        _game.Run.Frame();
        float z0 = spin.rectComponent!.localEulerAngles.Z;
        _game.Run.FrameSeconds = 0.05;
        _game.Run.Frame(2);
        // Adding 360 before the remainder handles a wrap past the full turn: from 350 to 10
        // degrees gives -340, then 20. Two frames of 0.05 s make 0.1 s, so 20 degrees means 200
        // degrees a second.
        float turned = (spin.rectComponent.localEulerAngles.Z - z0 + 360f) % 360f;
        Assert.Equal(20f, turned, 2);
    }

    [Fact]
    public void Scene_ready_puts_the_game_in_the_lobby_and_its_reload_swaps_the_gameplay_scene()
    {
        Launch(appOpenSwitch: false);
        Assert.True(_game.Run.RunUntil(Ready, 2000));
        var gm = GamePlayManager.I!;
        Assert.Equal(TypeStateGame.Lobby, gm.StateGame);
        _events.Clear();
        gm.ReloadGame();
        Assert.True(_game.Run.RunUntil(Ready, 200));
        // The old manager is kept in gm from before the reload, so the test can tell replacement
        // from reuse and see that the old one is dead.
        Assert.NotSame(gm, GamePlayManager.I); // the new copy of the scene registered its own manager
        Assert.False(gm.IsAlive);
        Assert.Equal(TypeStateGame.Lobby, GamePlayManager.I!.StateGame);
        Assert.DoesNotContain(_events, e => e.What.StartsWith("loading"));
    }

    /// <summary>
    /// The cover lasts 0.5 s, about 30 frames at 60 a second, so 1, 20 and 29 frames all fall
    /// before the new copy loads.
    /// </summary>
    [Theory]
    [InlineData(1)]   // pressed twice in one frame
    [InlineData(20)]  // pressed again during the cover
    [InlineData(29)]  // pressed again just before the new copy loads
    public void A_load_requested_while_another_is_in_progress_is_ignored_with_a_warning(int framesBetween)
    {
        Launch(appOpenSwitch: false);
        Assert.True(_game.Run.RunUntil(Ready, 2000));
        _events.Clear();
        _game.Assets.LoadGamePlay.RaiseEvent(_game.Assets.Gameplay, false);
        _game.Run.Frame(framesBetween);
        // Sampled before the second request: if the first load had already finished, that request
        // would be legitimate and the test would prove nothing.
        bool readyEarly = Ready();
        _game.Assets.LoadGamePlay.RaiseEvent(_game.Assets.Gameplay, false);
        Assert.True(_game.Run.RunUntil(Ready, 200));
        // A request that was queued instead of ignored would show up late. 120 frames are about 2
        // s, far more than a reload's cover takes.
        _game.Run.Frame(120);

        Assert.False(readyEarly);
        Assert.Single(_events, e => e.What == "load:Gameplay");
        Assert.Single(_events, e => e.What.StartsWith("ready"));
        Assert.Equal(3, SceneManager.sceneCount); // managers, common and one gameplay scene
        Assert.NotNull(GamePlayManager.I);
        Assert.True(_game.Logs.Contains(LogLevel.Warning, "still loading"));

        _events.Clear(); // once the load is done the next request is served again
        _game.Assets.LoadGamePlay.RaiseEvent(_game.Assets.Gameplay, false);
        Assert.True(_game.Run.RunUntil(Ready, 200));
    }
}
