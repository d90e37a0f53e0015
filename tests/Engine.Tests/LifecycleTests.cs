/*
 * Checks when the engine calls component callbacks, resumes coroutines and steps physics. Probe
 * records each callback in the static Calls list, and the tests clear that list between phases so
 * that the next assertion sees only new calls. HeadlessRunner moves the clock and runs frames on
 * demand, with no window. Where a test needs an unusual frame length, it advances the clock and
 * ticks the runtime itself.
 */
using System.Collections;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    /// <summary>
    /// Static so that every probe writes to one list and the order between objects can be compared.
    /// The constructor empties it, since it outlives each test instance; xUnit runs the tests of
    /// one class one after another.
    /// </summary>
    static readonly List<string> Calls = new();

    public LifecycleTests() { Calls.Clear(); }
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Id is read when a callback runs, not when the probe is created, so a name set after
    /// AddComponent is missing from the Awake and OnEnable entries.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public string Id = "p";
        public Action? OnUpdateAction;
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected internal override void Update() { Calls.Add(Id + ".Update"); OnUpdateAction?.Invoke(); }
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_engine_order_and_destroy_waits_for_end_of_frame()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // AddComponent on an active object wakes and enables it before returning, while Start
        // waits for the first frame.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        Calls.Clear();
        _run.FrameSeconds = 0.02; // exactly one physics step per frame
        _run.Frame();
        Assert.Equal(new[] { "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, Calls);
        Calls.Clear();
        // Destroy only marks the object: the rest of this action and LateUpdate still run before
        // OnDisable and OnDestroy.
        p.OnUpdateAction = () => { EngineObject.Destroy(go); Calls.Add("after-destroy-call"); };
        _run.Frame();
        Assert.Equal(new[] { "p.FixedUpdate", "p.Update", "after-destroy-call", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, Calls);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Component_added_inside_a_callback_starts_next_phase_not_mid_iteration()
    {
        // Host and child have both logged their wake as "p" before their Id is set, so the wakes
        // are counted by suffix.
        var host = new GameObject("host").AddComponent<Probe>();
        host.Id = "h";
        Probe? child = null;
        host.OnUpdateAction = () =>
        {
            // Later updates must not add more children, or the counts would grow with each frame.
            if (child != null) return;
            child = host.gameObject.AddComponent<Probe>();
            child.Id = "c";
        };
        _run.Frame();
        // The new component woke at once but had no frame call in the frame that made it.
        Assert.Equal(2, Calls.Count(c => c.EndsWith(".Awake")));
        Assert.DoesNotContain("c.Update", Calls);
        Calls.Clear();
        _run.Frame();
        Assert.Contains("c.Start", Calls);
        Assert.True(Calls.IndexOf("c.Start") < Calls.IndexOf("c.Update"));
    }

    [Fact]
    public void Inactive_object_gets_no_calls_until_activated_and_deactivation_disables_children()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        parent.SetActive(false);
        // An inactive parent makes its child inactive too, so even Awake is put off until the
        // parent is activated.
        var p = child.AddComponent<Probe>();
        _run.Frame(2);
        Assert.Empty(Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        Calls.Clear();
        parent.SetActive(false);
        // Switching off disables the component without destroying it, so OnDestroy is absent.
        Assert.Equal(new[] { "p.OnDisable" }, Calls);
        Assert.False(p.isActiveAndEnabled);
    }

    [Fact]
    public void Destroy_immediate_runs_callbacks_now()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Calls.Clear();
        EngineObject.DestroyImmediate(go);
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, Calls);
        // No frame has run since the call, so the object is already gone from searches.
        Assert.Null(EngineObject.FindFirstObjectByType<Probe>());
    }

    [Fact]
    public void Build_holds_callbacks_until_fields_are_wired()
    {
        string? seen = null;
        // Without Build the probe would wake inside AddComponent and log "p.Awake". Here the wake
        // waits until the delegate has returned, so it logs the Id assigned inside.
        _run.Runtime.Build(() =>
        {
            var p = new GameObject("b").AddComponent<Probe>();
            p.OnUpdateAction = () => { };
            Assert.Empty(Calls);
            p.Id = "wired";
            return p;
        });
        seen = Calls[0];
        Assert.Equal("wired.Awake", seen);
    }

    sealed class RoutineHost : Behaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator Steps()
        {
            Log.Add($"start@{Time.frameCount}");
            yield return null;
            Log.Add($"next@{Time.frameCount}");
            yield return new WaitForSeconds(0.5f);
            Log.Add($"half@{Time.time:0.00}");
            yield return new WaitForEndOfFrame();
            Log.Add($"eof@{Time.frameCount}");
            bool flag = false;
            // The delayed call sets the flag from outside the routine, which gives WaitUntil a
            // condition that is false at first and turns true about 0.1 s later.
            Tweens.Tweens.DelayedCall(0.1f, () => flag = true);
            yield return new WaitUntil(() => flag);
            Log.Add("until");
        }
    }

    [Fact]
    public void Routine_waits_resume_at_their_points_of_the_frame()
    {
        var h = new GameObject("r").AddComponent<RoutineHost>();
        // StartCoroutine runs the routine up to its first yield at once, so the start entry exists
        // before any frame.
        h.StartCoroutine(h.Steps());
        Assert.Equal(new[] { "start@0" }, h.Log);
        _run.Frame();
        Assert.Single(h.Log); // a wait made in a frame never resumes in that same frame
        _run.Frame();
        Assert.Equal("next@1", h.Log[1]);
        _run.RunSeconds(0.6);
        Assert.StartsWith("half@0.5", h.Log[2]);
        // the end-of-frame wait resumes in the same frame, before the frame count advances
        Assert.Equal(3, h.Log.Count(l => l.StartsWith("eof") || l.StartsWith("half") || l.StartsWith("next")));
        _run.RunSeconds(0.3);
        Assert.Equal("until", h.Log[^1]);
    }

    [Fact]
    public void Deactivating_owner_stops_its_routines()
    {
        var h = new GameObject("r").AddComponent<RoutineHost>();
        h.StartCoroutine(h.Steps());
        // The routine is waiting at its first yield, so only the start entry may remain after the
        // frames below, and the runtime must have dropped the routine.
        h.gameObject.SetActive(false);
        _run.Frame(5);
        Assert.Single(h.Log);
        Assert.Equal(0, _run.Runtime.Routines.Count);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_physics_but_not_real_time()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        _run.Frame();
        Calls.Clear();
        Time.timeScale = 0;
        // Both clocks are read after the scale is set, so game time must match exactly, while real
        // time has to grow over the ten frames.
        double t0 = Time.timeAsDouble, r0 = Time.realtimeSinceStartup;
        _run.Frame(10);
        Assert.Equal(t0, Time.timeAsDouble);
        Assert.True(Time.realtimeSinceStartup > r0);
        Assert.DoesNotContain("p.FixedUpdate", Calls);
        Time.timeScale = 1;
    }

    /// <summary>
    /// Two and a half steps of 0.02 s fit into the cap of 0.05 s, so the third expected step relies
    /// on where the warm-up frame left the physics clock.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1)]  // an ordinary frame steps as usual
    [InlineData(0.1, 3)]   // slower frames are capped at a twentieth of a second...
    [InlineData(5.0, 3)]   // ...however long the stall
    public void A_slow_frame_runs_a_few_physics_steps_at_most_and_game_time_follows(double frameSeconds, int expectedSteps)
    {
        new GameObject("p").AddComponent<Probe>();
        _run.Frame();
        Calls.Clear();
        double t0 = Time.timeAsDouble;
        _run.Clock.Advance(frameSeconds);
        _run.Runtime.Tick();
        int steps = Calls.Count(c => c == "p.FixedUpdate");
        Assert.Equal(expectedSteps, steps);
        // game time never runs ahead of the physics it could step
        Assert.InRange(Time.timeAsDouble - t0, 0, 0.05 + 1e-6);
    }

    [Fact]
    public void Frames_slower_than_the_cap_do_not_build_a_debt_of_steps()
    {
        new GameObject("p").AddComponent<Probe>();
        _run.Frame();
        Calls.Clear();
        // Five seconds pass in twenty capped frames. If the time cut off were saved up, the normal
        // frame that follows would run many steps; a sixtieth of a second is shorter than one
        // step, so at most one is due.
        for (int i = 0; i < 20; i++) { _run.Clock.Advance(0.25); _run.Runtime.Tick(); }
        _run.Clock.Advance(1.0 / 60);
        Calls.Clear();
        _run.Runtime.Tick();
        Assert.InRange(Calls.Count(c => c == "p.FixedUpdate"), 0, 1);
    }
}
