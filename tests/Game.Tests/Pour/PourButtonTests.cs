/*
 * Drives a drink's pour buttons with mouse and finger input on a headless scene and checks the
 * streams, the pour sound, the haptic pulses and the particle pools behind them. Most tests call
 * Drink(n), which sets up the controller and runs one frame so the spawners have started, and then
 * pour by holding a button or through AutoSpawn. The press, release and finger helpers each run
 * one frame, so an assertion right after them sees that frame's result. Streams are judged by
 * IsSpawning and by the number of active particles, and sounds by the voices playing on the audio
 * device.
 */
using System.Numerics;
using Fizzwell.Content.Liquid;
using Fizzwell.Engine;
using Fizzwell.Platform;

namespace Fizzwell.Game.Tests.Pour;

public sealed class PourButtonTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so drinks, held buttons and
    /// save data do not carry over from one case to the next.
    /// </summary>
    readonly PourTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    static RectTransform Rect(WaterSpawner b) => (RectTransform)b.transform;

    /// <summary>
    /// The share is 500 / colours in whole numbers and the remainder goes unused: 3 colours get 166
    /// each, 498 in all, and 7 get 71 each, 497 in all.
    /// </summary>
    [Theory]
    // pour buttons of the drink, particles each
    [InlineData(1, 500)]
    [InlineData(2, 250)]
    [InlineData(3, 166)]
    [InlineData(4, 125)]
    [InlineData(6, 83)]
    [InlineData(7, 71)]
    [InlineData(8, 62)]
    public void The_drink_shares_500_particles_equally_among_its_pour_buttons(int colours, int each)
    {
        var buttons = _rig.Drink(colours);

        Assert.Equal(colours, buttons.Length);
        Assert.Equal(colours, _rig.Controller.GetWaterCount());
        Assert.Equal(colours, _rig.Carousel.AllWaters.Count);
        // Collects the spawners met so far, to prove that no two buttons share one and so none
        // draws on another's pool.
        var seen = new List<Pourix_Spawner>();
        for (int i = 0; i < colours; i++)
        {
            var s = buttons[i].Spawner!;
            Assert.Equal(each, s.DropCount);
            Assert.Equal(each, s.WaterDropsObjects!.Length);
            Assert.Same(_rig.Carousel.Cointain, buttons[i].transform.parent);
            Assert.DoesNotContain(s, seen);
            seen.Add(s);
        }
        Assert.True(colours * each <= WaterSpawner.ParticleBudget);
        // The pools are already allocated here, but no particle is active yet, and that is what
        // counts as clear.
        Assert.True(_rig.Controller.IsClearAll());
        Assert.Equal(0, _rig.Errors);
    }

    [Fact]
    public void More_colours_than_particles_give_buttons_that_pour_nothing_and_count_as_clear_and_full()
    {
        // 500 / 501 is 0 in whole numbers, so each pool is empty. Such a pool has no active drop,
        // hence clear, and no spare drop, hence full.
        var buttons = _rig.Drink(501);
        Assert.All(buttons, b => Assert.Empty(b.Spawner!.WaterDropsObjects!));
        Assert.All(buttons, b => Assert.True(b.IsClear() && b.IsFull()));

        // A full pool refuses a press, so even with the pointer down on the button neither the
        // pressed state nor the sound may start.
        _rig.Press(Rect(buttons[1]));
        Assert.False(buttons[1].IsPress);
        Assert.Equal(0, _rig.PourSounds);
        _rig.Release();
    }

    [Fact]
    public void Each_button_shows_the_colour_it_was_given_and_its_liquid_starts_with_it()
    {
        var colours = PourTestRig.Colours(3);
        // Init is called directly instead of through Drink, so no frame runs before the checks:
        // the colours must be in place as soon as Init returns.
        _rig.Controller.Init(colours);
        for (int i = 0; i < 3; i++)
        {
            var b = _rig.PourButtons[i];
            Assert.Equal(colours[i], b._imgColor!.color);
            Assert.Equal(colours[i], b.Spawner!.FillColor);
        }
    }

    [Fact]
    public void A_held_pour_button_looks_pressed_as_the_tool_buttons_do_and_only_while_held()
    {
        var buttons = _rig.Drink(3);
        var b = buttons[1];
        var disc = b._imgColor!;
        var pressed = Engine.UI.ColorBlock.Default.pressedColor;
        _rig.Press(Rect(b));
        _rig.Run.RunSeconds(0.5);
        // Its own disc darkens, not a neighbour's nor the template's.
        Assert.Equal(pressed, disc.tintColor);
        Assert.Equal(Color.white, buttons[0]._imgColor!.tintColor);
        Assert.Equal(Color.white, buttons[2]._imgColor!.tintColor);
        _rig.Release();
        // The pointer moves off the button before the last frame, so that the tint is read without
        // a hover in play.
        _rig.Mouse = _rig.Elsewhere;
        _rig.Run.Frame();
        Assert.Equal(Color.white, disc.tintColor);
    }

    [Fact]
    public void Holding_pours_with_the_pour_sound_and_releasing_stops_both()
    {
        var b = _rig.Drink(3)[1];
        _rig.Press(Rect(b));
        Assert.True(b.IsPress);
        _rig.Run.RunSeconds(0.5);
        Assert.True(b.Spawner!.IsSpawning);
        // Half a second of pouring must leave 20 to 40 drops, which is a rate of 40 to 80 a
        // second.
        Assert.InRange(PourTestRig.Active(b), 20, 40);
        Assert.Equal(1, _rig.PourSounds);

        _rig.Release();
        Assert.False(b.IsPress);
        Assert.False(b.Spawner.IsSpawning);
        Assert.Equal(0, _rig.PourSounds);
        // Counted after the release frame. An equal count 0.3 seconds later shows that no drop was
        // added and that none has expired yet.
        int poured = PourTestRig.Active(b);
        _rig.Run.RunSeconds(0.3);
        Assert.Equal(poured, PourTestRig.Active(b));
    }

    [Fact]
    public void A_full_pool_keeps_streaming_while_held_but_a_new_press_plays_no_sound_and_sets_no_pressed_state()
    {
        var b = _rig.Drink(3)[0];
        _rig.Press(Rect(b));
        // Waits at most 600 frames for the pool to fill; with three colours that is 500 / 3 = 166
        // drops.
        Assert.True(_rig.Run.RunUntil(b.IsFull, 600));
        Assert.Equal(166, PourTestRig.Active(b));
        _rig.Run.Frame(5);
        Assert.True(b.Spawner!.IsSpawning, "the stream runs on while held, waiting for drops to die");

        _rig.Release();
        Assert.Equal(0, _rig.PourSounds);
        // The pool is still full at this second press, so it is refused outright: the earlier
        // stream ran on only because its press began while there was room.
        _rig.Press(Rect(b));
        Assert.False(b.IsPress);
        Assert.False(b.Spawner.IsSpawning);
        Assert.Equal(0, _rig.PourSounds);
        // The mouse button stays down during these four frames. Two of them are even-numbered, so
        // a pressed state set by mistake would show up as pulses.
        int pulses = Haptics.PlayedCount;
        _rig.Run.Frame(4);
        Assert.Equal(pulses, Haptics.PlayedCount);
        _rig.Release();
    }

    /// <summary>
    /// Ways of letting a pointer go. HeldButtonLifted and HoldingFingerLifted end the hold itself;
    /// the other three release a different mouse button or finger while the first one stays down.
    /// </summary>
    public enum Release { HeldButtonLifted, RightClickElsewhere, MiddleClickElsewhere, HoldingFingerLifted, OtherFingerTapsElsewhere }

    [Theory]
    [InlineData(Release.HeldButtonLifted)]
    [InlineData(Release.RightClickElsewhere)]
    [InlineData(Release.MiddleClickElsewhere)]
    [InlineData(Release.HoldingFingerLifted)]
    [InlineData(Release.OtherFingerTapsElsewhere)]
    public void Any_pointer_release_anywhere_stops_every_stream_including_automatic_pouring(Release release)
    {
        var buttons = _rig.Drink(3);
        bool touch = release is Release.HoldingFingerLifted or Release.OtherFingerTapsElsewhere;
        // The middle button is held; the other two pour by themselves, as the automatic fill does.
        if (touch) _rig.FingerDown(0, _rig.ScreenOf(Rect(buttons[1])));
        else _rig.Press(Rect(buttons[1]));
        // The held button has its sound already, and the automatic streams add none, which is why
        // one pour sound is expected with three streams running.
        _rig.Controller.AutoSpawn();
        _rig.Run.Frame(10);
        Assert.True(buttons[1].IsPress);
        Assert.All(buttons, b => Assert.True(b.Spawner!.IsSpawning));
        Assert.Equal(1, _rig.PourSounds);

        // The click cases press away from the buttons and then release, which takes two frames,
        // and the left button is still down afterwards. The streams must stop all the same, so the
        // hold may not restart them. The same goes for finger 0 when finger 1 taps.
        switch (release)
        {
            case Release.HeldButtonLifted: _rig.Release(); break;
            case Release.RightClickElsewhere: _rig.PressAt(_rig.Elsewhere, 1); _rig.Release(1); break;
            case Release.MiddleClickElsewhere: _rig.PressAt(_rig.Elsewhere, 2); _rig.Release(2); break;
            case Release.HoldingFingerLifted: _rig.FingerUp(0); break;
            case Release.OtherFingerTapsElsewhere: _rig.FingerDown(1, _rig.Elsewhere); _rig.FingerUp(1); break;
        }

        Assert.All(buttons, b => Assert.False(b.Spawner!.IsSpawning));
        Assert.All(buttons, b => Assert.False(b.IsPress));
        Assert.Equal(0, _rig.PourSounds);
        // Comparing the counts of each button 20 frames later catches a stream that still emits
        // although its flag says it has stopped.
        var out1 = buttons.Select(PourTestRig.Active).ToArray();
        _rig.Run.Frame(20);
        Assert.Equal(out1, buttons.Select(PourTestRig.Active).ToArray());
        Assert.Equal(0, _rig.Errors);
    }

    [Fact]
    public void A_tap_anywhere_during_automatic_pouring_stops_it_at_the_release()
    {
        var buttons = _rig.Drink(2);
        _rig.Controller.AutoSpawn();
        _rig.Run.Frame(10);
        Assert.Equal(0, _rig.PourSounds);
        // Held for three further frames so that stopping on the press can be told apart from
        // stopping on the release.
        _rig.PressAt(_rig.Elsewhere);
        _rig.Run.Frame(3);
        Assert.All(buttons, b => Assert.True(b.Spawner!.IsSpawning, "a press alone stops nothing"));
        _rig.Release();
        Assert.All(buttons, b => Assert.False(b.Spawner!.IsSpawning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_held_exactly_one_light_pulse_runs_on_every_even_frame_and_none_with_haptics_off(bool haptics)
    {
        var b = _rig.Drink(3)[2];
        _rig.Data.SaveData.IsHaptic = haptics;
        // Read before Press because Press runs a frame itself. Each entry pairs the frame count
        // from before a step with the pulses added during that step.
        int frame = _rig.Run.Runtime.Time.frameCount;
        // PlayedCount belongs to the static Haptics class and is not reset between tests, so only
        // differences are compared.
        int before = Haptics.PlayedCount;
        _rig.Press(Rect(b));
        var perFrame = new List<(int Frame, int Pulses)> { (frame, Haptics.PlayedCount - before) };
        // Nine more frames after the one inside Press make ten in a row, five of them even, so
        // with haptics on exactly five pulses are expected.
        for (int i = 0; i < 9; i++)
        {
            frame = _rig.Run.Runtime.Time.frameCount;
            before = Haptics.PlayedCount;
            _rig.Run.Frame();
            perFrame.Add((frame, Haptics.PlayedCount - before));
        }
        Assert.All(perFrame, f => Assert.Equal(haptics && f.Frame % 2 == 0 ? 1 : 0, f.Pulses));
        if (haptics) Assert.Equal(HapticPreset.LightImpact, Haptics.LastPlayed);

        _rig.Release();
        // Taken after the release frame, so that the four frames that follow are measured with the
        // button up.
        before = Haptics.PlayedCount;
        _rig.Run.Frame(4);
        Assert.Equal(before, Haptics.PlayedCount);
    }

    [Fact]
    public void Before_the_first_drink_nothing_is_clear_and_there_are_no_pour_buttons()
    {
        // Having no drink is reported as not clear, unlike a drink whose pools hold no active
        // drop. Code that waits for IsClearAll therefore does not pass before the first Init.
        Assert.False(_rig.Controller.IsClearAll());
        Assert.Equal(0, _rig.Controller.GetWaterCount());
        // Every operation on no drink does nothing.
        _rig.Controller.AutoSpawn();
        _rig.Controller.StopSpawn();
        _rig.Controller.ClearWater();
        _rig.Controller.RemoveWater();
        _rig.Controller.SetParentWater(_rig.Canvas.transform);
        _rig.Run.Frame();
        Assert.False(_rig.Controller.IsClearAll());
        Assert.Equal(0, _rig.Errors);
    }

    [Fact]
    public void IsClearAll_follows_the_particles_of_every_button_and_ClearWater_empties_them_all()
    {
        var buttons = _rig.Drink(3);
        Assert.True(_rig.Controller.IsClearAll());
        _rig.Controller.AutoSpawn();
        // Long enough for each of the three buttons to have drops out, so clearing one of them
        // leaves two that still hold liquid.
        _rig.Run.RunSeconds(0.3);
        _rig.Controller.StopSpawn();
        Assert.All(buttons, b => Assert.False(b.Spawner!.IsSpawning));
        Assert.False(_rig.Controller.IsClearAll());

        // One colour gone is not enough.
        buttons[0].ClearWater();
        Assert.False(_rig.Controller.IsClearAll());
        _rig.Controller.ClearWater();
        Assert.True(_rig.Controller.IsClearAll());
        Assert.All(buttons, b => Assert.Equal(0, PourTestRig.Active(b)));
        Assert.All(buttons, b => Assert.False(b.Spawner!.IsSpawning));
    }

    [Fact]
    public void RemoveWater_destroys_the_buttons_with_spawner_holder_and_particles_and_stops_the_pour_sound()
    {
        var buttons = _rig.Drink(3);
        // The button is still held when the water is removed, so the sound has to be ended by
        // RemoveWater and not by a release.
        _rig.Press(Rect(buttons[0]));
        _rig.Run.RunSeconds(0.3);
        // Holders and drops are collected while the buttons are alive, since they are reached
        // through the buttons' spawners, which are destroyed as well.
        var holders = buttons.Select(b => b.Spawner!.Parent!).ToArray();
        var drops = buttons.SelectMany(b => b.Spawner!.WaterDropsObjects!).ToArray();
        Assert.Equal(1, _rig.PourSounds);

        _rig.Controller.RemoveWater();
        // One frame passes before the checks so that destruction deferred to the frame's end has
        // happened.
        _rig.Run.Frame();

        Assert.All(buttons, b => Assert.False(b.IsAlive));
        Assert.All(holders, h => Assert.False(h.IsAlive));
        Assert.All(drops, d => Assert.False(d.IsAlive));
        Assert.Equal(0, _rig.Carousel.Cointain!.childCount);
        Assert.Equal(0, _rig.PourSounds);
        // The array keeps its destroyed entries until the next drink.
        Assert.Equal(3, _rig.Controller.GetWaterCount());
        // This release reaches a controller whose array still lists destroyed buttons; it must
        // skip them without logging an error.
        _rig.Release();
        Assert.Equal(0, _rig.Errors);

        // A new drink replaces the stale array and leaves only its own children in the container,
        // sharing the particles afresh: 500 / 2 = 250.
        var next = _rig.Drink(2);
        Assert.Equal(2, _rig.Carousel.Cointain.childCount);
        Assert.All(next, b => Assert.Equal(250, b.Spawner!.DropCount));
        Assert.True(_rig.Controller.IsClearAll());
    }

    [Fact]
    public void SetParentWater_keeps_the_liquid_where_it_is_and_then_lets_it_follow_the_new_parent()
    {
        // Without gravity the drops do not fall, so a shift measured later comes from the parent
        // change or from the glass. It is set before the drink exists.
        Physics2D.gravity = Vector2.Zero;
        var buttons = _rig.Drink(2);
        _rig.Controller.AutoSpawn();
        _rig.Run.RunSeconds(0.2);
        _rig.Controller.StopSpawn();
        _rig.Run.Frame();
        // The glass is offset, scaled by two and turned by 30 degrees, so drops that merely kept
        // their local values under it would visibly jump.
        var glass = _rig.Run.Runtime.Build(() =>
        {
            var go = new GameObject("GlassController");
            go.transform.position = new Vector3(1.5f, -2f, 0);
            go.transform.localScale = new Vector3(2f, 2f, 1f);
            go.transform.localEulerAngles = new Vector3(0, 0, 30);
            return go;
        });
        var drops = buttons.SelectMany(b => b.Spawner!.WaterDropsObjects!).Where(p => p.Active).ToArray();
        Assert.NotEmpty(drops);
        // World positions, which must survive the change of parent; the 1e-4 tolerance covers
        // rounding in the conversion to the new local space.
        var before = drops.Select(p => p.transform.position).ToArray();

        _rig.Controller.SetParentWater(glass.transform);

        Assert.All(buttons, b => Assert.Same(glass.transform, b.Spawner!.Parent!.transform.parent));
        for (int i = 0; i < drops.Length; i++) Assert.True(Vector3.Distance(before[i], drops[i].transform.position) < 1e-4f);

        // Stop the drops where they are, then move the glass: the liquid goes with it.
        foreach (var p in drops) p.GetComponent<Rigidbody2D>()!.linearVelocity = Vector2.Zero;
        var at = drops.Select(p => p.transform.position).ToArray();
        var move = new Vector3(0.5f, 0.25f, 0);
        glass.transform.position += move;
        // No frame has run since the glass moved, so the drops follow through the transform
        // hierarchy alone, without help from physics.
        for (int i = 0; i < drops.Length; i++) Assert.True(Vector3.Distance(at[i] + move, drops[i].transform.position) < 1e-4f);
        // Through a physics step too; the drops still push each other apart, which leaves their centre where it is.
        _rig.Run.Frame();
        // Read from the rigid bodies and not the transforms, so the move must have reached the
        // physics side too: a centre at (1, 1) has to end within 0.01 of (1.5, 1.25).
        var centre = Centre(drops.Select(p => p.GetComponent<Rigidbody2D>()!.position));
        Assert.True(Vector2.Distance(Centre(at.Select(p => new Vector2(p.X, p.Y))) + new Vector2(move.X, move.Y), centre) < 0.01f, $"centre {centre}");
    }

    /// <summary>
    /// The plain mean of the points. It needs at least one, since an empty list divides zero by
    /// zero and gives NaN; the caller has checked that there are drops.
    /// </summary>
    static Vector2 Centre(IEnumerable<Vector2> points)
    {
        var list = points.ToList();
        return list.Aggregate(Vector2.Zero, (a, b) => a + b) / list.Count;
    }

    [Fact]
    public void Every_stream_starts_at_the_spout_and_falls_whatever_slot_its_button_stands_in()
    {
        var buttons = _rig.Drink(6);
        // Paging moves the buttons to other slots, and the check runs shortly afterwards, so a
        // spawner tied to its button's place would be found away from the spout.
        _rig.Carousel.Next_OnClick();
        _rig.Run.RunSeconds(0.1);
        foreach (var b in buttons)
        {
            // The spawner's parent sits on the spout to within 1e-3, while the spawner itself
            // sways around it and gets a wider margin.
            Assert.True(Vector3.Distance(PourRig.DefaultSpout, b.Spawner!.transform.parent!.position) < 1e-3f);
            Assert.True(Vector3.Distance(PourRig.DefaultSpout, b.Spawner.transform.position) < 0.05f, "only the spout's sway");
        }
        Assert.Equal(Quaternion.Identity, buttons[4].Spawner!.transform.rotation);
        // The fifth button stands in the right-hand slot now.
        Physics2D.gravity = Vector2.Zero;
        // Started directly, without a pointer. With gravity off, the downward speed found below is
        // the one the stream itself gives its drops.
        buttons[4].StartSpawn();
        _rig.Run.Frame(2);
        var first = buttons[4].Spawner!.WaterDropsObjects!.First(p => p.Active);
        var v = first.GetComponent<Rigidbody2D>()!.linearVelocity;
        Assert.True(v.Y < 0 && MathF.Abs(v.X) < 1e-3f, $"velocity {v}");
        // The margin of 0.3 leaves room for the sway and for the way the drop has fallen in up to
        // two frames.
        Assert.True(Vector2.Distance(new Vector2(PourRig.DefaultSpout.X, PourRig.DefaultSpout.Y), new Vector2(first.transform.position.X, first.transform.position.Y)) < 0.3f);
    }
}
