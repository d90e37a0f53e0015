/*
 * Checks small scene components one at a time, from touch hiding and timed activation to animator
 * behaviours, ragdolls and visibility events. Each test creates its objects inside Build, advances
 * the shared headless runner by frames or seconds, and then reads component state, callback counts
 * or captured log lines. Input comes from a feeder that copies _held into button 0, so a test
 * presses or releases by setting that field before it runs a frame. Machines and Rig together
 * supply the two-state-machine animator that the state machine behaviours run in.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game.Tests.Kit;

public sealed class SceneBehaviourTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _logs = new();
    bool _held;

    public SceneBehaviourTests()
    {
        Log.AddSink(_logs);
        // The lambda reads the field each time it is called, so a later change to _held takes
        // effect without installing a new feeder.
        _run.Backend.InputFeeder = s => s.Buttons[0] = _held;
    }

    public void Dispose()
    {
        _run.Dispose();
        Log.RemoveSink(_logs);
    }

    T Build<T>(Func<T> f) => _run.Runtime.Build(f);

    [Fact]
    public void A_touch_held_in_the_first_1_5_s_is_ignored_and_hides_at_the_first_frame_after()
    {
        var hide = Build(() => new GameObject("Hint").AddComponent<HideByTouchScreen>());
        // Held from before the first frame and never released: the hint has to react to a touch
        // that is still down when the 1.5 s end, not to a new press.
        _held = true;
        double enabledAt = _run.Runtime.Time.time;
        Assert.True(_run.RunUntil(() => !hide.gameObject.activeSelf, 200));
        double hiddenAfter = _run.Runtime.Time.time - enabledAt;
        // The slack is one and a half frames at 60 a second (0.025 s), so hiding one frame late
        // passes and two frames late (0.033 s) fails.
        Assert.InRange(hiddenAfter, 1.5, 1.5 + 1.5 / 60.0);
    }

    [Fact]
    public void Following_starts_0_1_s_after_each_switch_on_and_only_vertically()
    {
        var (follow, target) = Build(() =>
        {
            var t = new GameObject("Target");
            t.transform.position = new Vector3(5, 2, 0);
            var go = new GameObject("Follower");
            go.transform.position = new Vector3(0, 1, 0);
            var f = go.AddComponent<FollowTransformY>();
            f._target = t.transform;
            return (f, t.transform);
        });
        // 0.2 s outlasts the 0.1 s delay, so the offset has been taken by now: 1 - 2 = -1. With
        // the target at height 4 the follower then stands at 3, while its x and z stay 0 although
        // the target moved on both.
        _run.RunSeconds(0.2);
        target.position = new Vector3(9, 4, 3);
        _run.Frame();
        Assert.Equal(new Vector3(0, 3, 0), follow.transform.position);

        // Switching off and on restarts the delay and drops the old offset. After 0.08 s the
        // follower must still stand at 3, though the old offset would have put it at 9.
        follow.enabled = false;
        follow.enabled = true;
        target.position = new Vector3(9, 10, 3);
        _run.RunSeconds(0.08);
        Assert.Equal(new Vector3(0, 3, 0), follow.transform.position);
        // 0.13 s after the switch the delay is over and the new offset is 3 - 10 = -7, so a target
        // at 11 brings the follower to 4.
        _run.RunSeconds(0.05);
        // the new offset is taken where both stand now: it keeps the follower there
        target.position = new Vector3(9, 11, 3);
        _run.Frame();
        Assert.Equal(new Vector3(0, 4, 0), follow.transform.position);
    }

    /// <summary>
    /// Builds a controller that starts in machine A, which carries the behaviour under test, and
    /// moves to B only when RandomInt equals 99. A random draw of 0 or 1 cannot cause that move, so
    /// a test leaves A only by setting 99 itself.
    /// </summary>
    static AnimatorController Machines(StateMachineBehaviour behaviour, string trigger)
    {
        var c = new AnimatorController();
        c.parameters.Add(new("RandomInt", AnimatorControllerParameterType.Int));
        c.parameters.Add(new(trigger, AnimatorControllerParameterType.Trigger));
        var a = new AnimatorStateMachine { name = "A" };
        a.behaviours.Add(behaviour);
        a.transitions.Add(new AnimatorTransition { destination = "B", intParameter = "RandomInt", intEquals = 99 });
        c.stateMachines.Add(a);
        c.stateMachines.Add(new AnimatorStateMachine { name = "B" });
        return c;
    }

    Animator Rig(AnimatorController c) => Build(() =>
    {
        var a = new GameObject("Rig").AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return a;
    });

    [Fact]
    public void SBMRandomInt_with_its_defaults_draws_0_or_1()
    {
        var seen = new HashSet<int>();
        // Every round builds a new rig, so A is entered afresh and draws again. If both values are
        // equally likely, the chance that 40 draws miss one of them is 2 in 2^40. Comparing whole
        // sets also fails on any value other than 0 and 1.
        for (int i = 0; i < 40; i++)
        {
            var a = Rig(Machines(new SBMRandomInt(), "T"));
            _run.Frame();
            seen.Add(a.GetInteger("RandomInt"));
            EngineObject.DestroyImmediate(a.gameObject);
        }
        Assert.Equal(new HashSet<int> { 0, 1 }, seen);
    }

    [Fact]
    public void A_timed_trigger_is_set_after_its_wait_and_never_once_its_machine_is_left_early()
    {
        // Both ends of the wait are 0.5, which leaves nothing to chance in the timing. The two
        // rigs are alike until one of them is sent to B.
        var stays = Rig(Machines(new SBMSetTriggerAfterTime { _paramaterName = "Fire", _time = new Vector2(0.5f, 0.5f) }, "Fire"));
        var leaves = Rig(Machines(new SBMSetTriggerAfterTime { _paramaterName = "Fire", _time = new Vector2(0.5f, 0.5f) }, "Fire"));
        _run.Frame();
        leaves.SetInteger("RandomInt", 99);
        // Still inside the 0.5 s wait, so this rig leaves A before its trigger is due. The next
        // 0.5 s carry both rigs past that moment. No transition uses the trigger, so once set it
        // stays set for the assertion.
        _run.RunSeconds(0.2);
        Assert.Equal("B", leaves.CurrentStateMachine);
        _run.RunSeconds(0.5);
        Assert.True(stays.IsTriggerSet("Fire"));
        Assert.False(leaves.IsTriggerSet("Fire"));
    }

    [Fact]
    public void The_icon_stands_after_a_three_character_text_at_16()
    {
        var align = Build(() =>
        {
            var go = GameObject.CreateUI("Label");
            var a = go.AddComponent<AlignIconByText>();
            a._tmp = go.AddComponent<Text>();
            var icon = GameObject.CreateUI("Icon", go.transform).transform;
            icon.localPosition = new Vector3(0, 7, 2);
            a._icon = icon;
            a._offsetStart = 10;
            a._spaceOneText = 2;
            return a;
        });
        align.SetText("abc");
        Assert.Equal("abc", align._tmp!.text);
        // 10 to start plus 3 characters at 2 each gives 16. Only x is written; the icon keeps its
        // y of 7 and z of 2.
        Assert.Equal(new Vector3(16, 7, 2), align._icon!.localPosition);
    }

    [Fact]
    public void TextAnim_shows_three_texts_in_order_and_starts_again_with_the_first()
    {
        var anim = Build(() =>
        {
            var go = GameObject.CreateUI("Label");
            go.AddComponent<Text>();
            var t = go.AddComponent<TextAnim>();
            t._contents = new List<string> { "a", "b", "c" };
            t._timeInterval = 0.5f;
            return t;
        });
        var shown = new List<string>();
        // At 60 frames a second each text lasts 30 frames, so 140 frames end in the middle of the
        // fifth text, well away from a change on either side.
        for (int i = 0; i < 140; i++)
        {
            _run.Frame();
            var text = anim._tmp!.text;
            // Records a text only when it differs from the last one, which turns frames into a
            // list of changes.
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
        }
        Assert.Equal(new[] { "a", "b", "c", "a", "b" }, shown);
    }

    [Fact]
    public void The_flip_book_s_first_step_shows_sprite_1_and_it_turns_a_page_every_wait()
    {
        var tex = Texture2D.Solid(Color.white);
        var sprites = Enumerable.Range(0, 3).Select(i => Sprite.Create(tex, name: "s" + i)).ToList();
        var book = Build(() =>
        {
            var go = new GameObject("Book");
            go.AddComponent<SpriteRenderer>();
            var f = go.AddComponent<FrameByFrameSprite>();
            f.m_sprites = sprites;
            return f;
        });
        var seen = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            _run.Frame();
            var n = book.SpriteRenderer!.sprite?.name;
            // The renderer may have no sprite before the first step, so null is skipped rather
            // than recorded.
            if (n != null && (seen.Count == 0 || seen[^1] != n)) seen.Add(n);
        }
        // The index advances before the sprite is shown, so the book opens on s1 and reaches s0
        // only after wrapping round. Only the first four pages are compared, because the number
        // turned in 40 frames depends on the component's default wait.
        Assert.Equal(new[] { "s1", "s2", "s0", "s1" }, seen.Take(4));
    }

    [Fact]
    public void Empty_lists_are_said_once_and_nothing_moves()
    {
        Build(() =>
        {
            new GameObject("Book").AddComponent<FrameByFrameSprite>();
            new GameObject("Text").AddComponent<TextAnim>();
            new GameObject("Random").AddComponent<SetActiveRandomInStart>();
            // Build takes a function that returns a value, and nothing here is needed afterwards.
            return 0;
        });
        // Twenty frames give a component that warned on every update the chance to be caught by
        // the counts of exactly one.
        _run.Frame(20);
        Assert.Equal(1, _logs.Lines.Count(l => l.Message.Contains("FrameByFrameSprite has no sprites")));
        Assert.Equal(1, _logs.Lines.Count(l => l.Message.Contains("TextAnim has no texts")));
        Assert.Equal(1, _logs.Lines.Count(l => l.Message.Contains("SetActiveRandomInStart has no objects")));
    }

    [Fact]
    public void Timed_activation_hiding_and_destruction_happen_at_their_times()
    {
        var (late, timed, doomed, off) = Build(() =>
        {
            var target = new GameObject("Late");
            // Starts inactive, so being active later can only come from the delayed activation.
            target.SetActive(false);
            var d = new GameObject("Delay").AddComponent<DelaySetActiveInStart>();
            d._go = target;
            d._delay = 0.5f;
            var h = new GameObject("Hide").AddComponent<HideByTime>();
            h._timeHide = 0.3f;
            var x = new GameObject("Doomed").AddComponent<DestroyByTime>();
            x._timeDelay = 0.4f;
            var o = new GameObject("Off").AddComponent<DeActiveOnStart>();
            return (target, h.gameObject, x.gameObject, o.gameObject);
        });
        _run.Frame();
        Assert.False(off.activeSelf);
        // About 0.37 s in: the 0.3 s hiding is past, while the 0.4 s destruction and the 0.5 s
        // activation are still to come.
        _run.RunSeconds(0.35);
        Assert.False(timed.activeSelf);
        Assert.True(doomed.IsAlive);
        Assert.False(late.activeSelf);
        // About 0.62 s in, past both remaining times.
        _run.RunSeconds(0.25);
        Assert.False(doomed.IsAlive);
        Assert.True(late.activeSelf);
    }

    [Fact]
    public void A_player_entering_a_trigger_is_told_and_an_untagged_object_is_not()
    {
        int told = 0;
        var check = Build(() =>
        {
            var zone = new GameObject("Zone");
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 2, 2);
            box.isTrigger = true;
            var c = zone.AddComponent<CheckTriggerWithPlayer>();
            c.OnPlayerTrigger += () => told++;
            // Both bodies start above the zone, which reaches from -1 to 1 on each axis, and fall
            // into it. Apart from a small shift in x they differ only in their tag, so the tag
            // decides who is reported.
            foreach (var (name, tag, x) in new[] { ("Player", Tag.Player, 0f), ("Crate", "Untagged", 0.3f) })
            {
                var go = new GameObject(name) { tag = tag };
                go.transform.position = new Vector3(x, 3, 0);
                go.AddComponent<Rigidbody>();
                go.AddComponent<SphereCollider>().radius = 0.2f;
            }
            return c;
        });
        _run.RunSeconds(1.5);
        // Exactly one also means that staying in the zone or leaving it does not report the player
        // again.
        Assert.Equal(1, told);
    }

    [Fact]
    public void The_ragdoll_switch_hands_the_bodies_to_physics_and_back_to_the_animator_at_their_places()
    {
        var rag = Build(() =>
        {
            var root = new GameObject("Character");
            root.AddComponent<Animator>();
            for (int i = 0; i < 2; i++)
            {
                var bone = new GameObject("Bone" + i, root.transform);
                bone.transform.localPosition = new Vector3(i, 1, 0);
                bone.AddComponent<Rigidbody>();
                bone.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
            }
            // Added after the bones, so they already hang under the root. No lists are assigned
            // here: the helper finds the bodies and colliders itself.
            return root.AddComponent<RagdollHelper>();
        });
        _run.Frame();
        Assert.All(rag._rigidbodys, rb => Assert.True(rb.isKinematic));
        Assert.All(rag._colliders, c => Assert.False(c.enabled));
        Assert.True(rag._myAnim!.enabled);
        rag.ActiveRagdoll(true);
        Assert.False(rag._myAnim.enabled);
        _run.RunSeconds(0.5);
        // Half a second of free fall is about 1.2 units, enough to take a bone from height 1 to
        // well below 0.5.
        Assert.True(rag._rigidbodys[0].transform.localPosition.Y < 0.5f, "the bones did not fall");
        rag.ActiveRagdoll(false);
        // Bone1 was built at (1, 1, 0) and must return there. Its velocity is cleared too, or the
        // speed of the fall would carry over.
        Assert.Equal(new Vector3(1, 1, 0), rag._rigidbodys[1].transform.localPosition);
        Assert.All(rag._rigidbodys, rb => Assert.Equal(Vector3.Zero, rb.velocity));
    }

    [Fact]
    public void A_3D_button_invokes_its_event_on_a_press_and_release_over_it()
    {
        int clicks = 0;
        var cam = Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.transform.position = new Vector3(0, 0, -10);
            var b = new GameObject("Button3D");
            b.AddComponent<BoxCollider>();
            var button = b.AddComponent<Button3D>();
            button._event = new UIEvent();
            button._event.AddPersistentListener(() => clicks++);
            return go.AddComponent<Camera>();
        });
        var at = cam.WorldToScreenPoint(Vector3.Zero);
        // This replaces the constructor's feeder, so it has to copy _held as well as aim the
        // pointer at the button.
        _run.Backend.InputFeeder = s => { s.PointerPosition = at; s.Buttons[0] = _held; };
        // Press and release each get a frame of their own; set within one frame, the press would
        // never be seen.
        _held = true; _run.Frame();
        _held = false; _run.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_renderer_coming_into_view_and_leaving_every_view_is_told_once_each_way()
    {
        var said = new List<string>();
        var ev = Build(() =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var go = new GameObject("Sprite");
            go.transform.position = new Vector3(50, 0, 0);
            go.AddComponent<SpriteRenderer>().sprite = Sprite.Create(Texture2D.Solid(Color.white), 1f);
            var v = go.AddComponent<VisibleRenderEvent>();
            v.OnVisible += () => said.Add("visible");
            v.OnInvisible += () => said.Add("invisible");
            return v;
        });
        // The sprite starts out of view at x = 50, and these frames must add nothing: being unseen
        // from the start does not count as leaving.
        _run.Frame(2);
        ev.transform.position = Vector3.Zero;
        _run.Frame(2);
        ev.transform.position = new Vector3(0, 40, 0);
        // Two frames after each move, so an event raised again on the second frame would show up
        // as an extra entry.
        _run.Frame(2);
        Assert.Equal(new[] { "visible", "invisible" }, said);
    }
}
