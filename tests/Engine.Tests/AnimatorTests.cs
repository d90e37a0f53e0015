/*
 * Drives an animator through a two-machine controller and checks its transitions, the callbacks
 * its behaviours get and its warnings about bad parameters. Make builds the controller, Idle to
 * Run on a trigger and back on an integer, and puts it on an object in the headless runtime. Tests
 * then set parameters and run frames, as a transition is taken during a frame and not by the
 * setter. Callbacks collect in the static Recorder.Heard, log lines in _logs.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Engine.Tests;

public sealed class AnimatorTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _logs = new();
    public AnimatorTests() => Log.AddSink(_logs);
    /// <summary>
    /// Log is static, so a sink left registered would go on collecting lines from later tests.
    /// </summary>
    public void Dispose() { _run.Dispose(); Log.RemoveSink(_logs); }

    sealed class Recorder : StateMachineBehaviour
    {
        /// <summary>
        /// Static, so it outlives a test: clear it before building the animator whose calls are to
        /// be compared.
        /// </summary>
        public static readonly List<string> Heard = new();
        public string Tag = "";
        public override void OnStateMachineEnter(Animator animator, int hash) => Heard.Add("enter " + Tag);
        public override void OnStateMachineExit(Animator animator, int hash) => Heard.Add("exit " + Tag);
    }

    Animator Make()
    {
        var c = new AnimatorController();
        c.parameters.Add(new("Go", AnimatorControllerParameterType.Trigger));
        c.parameters.Add(new("Pick", AnimatorControllerParameterType.Int, 0));
        var idle = new AnimatorStateMachine { name = "Idle" };
        idle.behaviours.Add(new Recorder { Tag = "idle" });
        idle.transitions.Add(new AnimatorTransition { destination = "Run", trigger = "Go" });
        var run = new AnimatorStateMachine { name = "Run" };
        run.behaviours.Add(new Recorder { Tag = "run" });
        // Equality, not a threshold: with Pick at 1 the machine stays in Run, and at 2 it returns
        // to Idle.
        run.transitions.Add(new AnimatorTransition { destination = "Idle", intParameter = "Pick", intEquals = 2 });
        c.stateMachines.Add(idle);
        c.stateMachines.Add(run);
        return _run.Runtime.Build(() =>
        {
            var a = new GameObject("Rig").AddComponent<Animator>();
            a.runtimeAnimatorController = c;
            return a;
        });
    }

    [Fact]
    public void Behaviours_hear_their_machine_entered_and_left_as_triggers_and_integers_move_it()
    {
        Recorder.Heard.Clear();
        var a = Make();
        _run.Frame();
        Assert.Equal("Idle", a.CurrentStateMachine);
        a.SetTrigger("Go");
        _run.Frame();
        Assert.Equal("Run", a.CurrentStateMachine);
        // Taking the transition used up the trigger, so it cannot fire again on a later visit to
        // Idle.
        Assert.False(a.IsTriggerSet("Go"));
        a.SetInteger("Pick", 1);
        _run.Frame();
        Assert.Equal("Run", a.CurrentStateMachine);
        a.SetInteger("Pick", 2);
        _run.Frame();
        // The first entry comes from the initial frame, and each move then exits the old machine
        // before it enters the new one.
        Assert.Equal(new[] { "enter idle", "exit idle", "enter run", "exit run", "enter idle" }, Recorder.Heard);
    }

    [Fact]
    public void A_parameter_that_does_not_exist_is_said_once_and_changes_nothing()
    {
        var a = Make();
        a.SetInteger("Nope", 3);
        a.SetInteger("Nope", 4);
        a.SetTrigger("Pick");
        Assert.Equal(0, a.GetInteger("Nope"));
        // Two sets and one get named the missing parameter by now, yet one line was logged.
        Assert.Equal(1, _logs.Lines.Count(l => l.Message.Contains("parameter 'Nope' does not exist")));
        Assert.True(_logs.Contains(LogLevel.Warning, "parameter 'Pick' is not of type Trigger"));
    }
}
