/*
 * Tests the conveyor that carries toppings over the glass: spawn order and timing, catching by
 * finger, stopping, disabling and a missing catalogue entry. StartConveyor spawns a topping at
 * once and then one every 2 s; each crosses from x = -4.5 to 4.5 at 0.9 units a second, about 10
 * s, and most durations below follow from these figures. A caught topping moves from the belt to
 * the glass and becomes a dynamic body. The second class checks that steady play allocates no
 * managed memory.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game.Tests.Glass;

public sealed class ConveyorTests : IDisposable
{
    readonly GlassTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    ConveyorController C => _rig.Conveyor;

    /// <summary>
    /// The belt's list keeps toppings that were destroyed at the end, so it has to be filtered for
    /// living ones still on the belt.
    /// </summary>
    ToppingBase[] Riding => C._toppings.Where(t => t.Alive() && t._isInConveyor).ToArray();
    ToppingBase[] Caught => GlassTestRig.Under<ToppingBase>(_rig.Glass).ToArray();

    [Fact]
    public void The_belt_offers_every_topping_in_value_order_and_starts_over_after_a_stop()
    {
        C.StartConveyor(false);
        // Spawns fall at 0, 2, ... 70 s, which makes 36. The extra 0.05 s lets the last one
        // happen; with 35 types, the 36th is the first type again.
        _rig.Run.RunSeconds(70.05);
        var types = C._toppings.Select(t => t.InfoSO.Type).ToArray();
        Assert.Equal(36, types.Length);
        Assert.Equal(TypeTopping.krasnaya_smorodina, types[0]);
        Assert.Equal(Enum.GetValues<TypeTopping>(), types.Take(35));
        Assert.Equal(TypeTopping.new_16, types[34]);
        Assert.Equal(TypeTopping.krasnaya_smorodina, types[35]);

        C.StopConveyor();
        _rig.Run.RunSeconds(3);
        Assert.Empty(C._toppings);
        C.StartConveyor(false);
        // Long enough for the spawns at 0 and 2 s. Starting with the first type shows that the
        // stop reset the sequence.
        _rig.Run.RunSeconds(2.05);
        Assert.Equal(new[] { TypeTopping.krasnaya_smorodina, TypeTopping.red_bean }, C._toppings.Select(t => t.InfoSO.Type));
    }

    [Theory]
    [InlineData(true, 2.5f, 2.25f)]
    [InlineData(false, 3.9f, 3.65f)]
    public void The_belt_runs_lower_over_the_first_glass(bool isGlassZero, float beltY, float visualY)
    {
        Assert.False(C._render!.activeSelf);
        C.StartConveyor(isGlassZero);
        Assert.True(C._render.activeSelf);
        Assert.True(C._isActive);
        // The visible belt sits 0.25 below the line the toppings ride on, for both heights.
        Assert.Equal(new Vector3(0, visualY, 0), C._render.transform.position);
        Assert.Equal(new Vector3(-4.5f, beltY, 0), C._startPos!.position);
        Assert.Equal(new Vector3(4.5f, beltY, 0), C._endPos!.position);
        var first = C._toppings.Single();
        Assert.Equal(new Vector3(-4.5f, beltY, 0), first.transform.position);
        Assert.Equal(RigidbodyType2D.Kinematic, first.GetComponent<Rigidbody2D>()!.bodyType);
    }

    [Fact]
    public void Toppings_cross_at_point_nine_units_a_second_two_seconds_apart_and_vanish_at_the_end()
    {
        C.StartConveyor(false);
        double start = _rig.Now;
        var first = C._toppings[0];
        _rig.Run.RunSeconds(5);
        // The position is worked out from the clock, because a run ends on a whole frame and not
        // at exactly 5 s.
        float t = (float)(_rig.Now - start);
        Assert.Equal(-4.5f + 0.9f * t, first.transform.position.X, 3);
        Assert.Equal(3, C._toppings.Count);
        // 1.8 apart, give or take the frame on which a wait ends.
        Assert.InRange(C._toppings[0].transform.position.X - C._toppings[1].transform.position.X, 1.8f - 0.9f / 60f - 1e-3f, 1.8f + 1e-3f);

        _rig.Run.RunUntil(() => _rig.Now - start >= 9.9);
        Assert.True(first.Alive());
        // At 9.9 s the topping should be near -4.5 + 0.9 * 9.9 = 4.41; the bound leaves a few
        // frames of slack.
        Assert.True(first.transform.position.X > 4.35f);
        Assert.InRange(Riding.Length, 5, 6);
        _rig.Run.RunUntil(() => _rig.Now - start >= 10.1);
        Assert.False(first.Alive());
        // The transform of the destroyed topping can still be read, and shows that it went all the
        // way to the end.
        Assert.Equal(4.5f, first.transform.position.X, 3);
    }

    [Fact]
    public void A_finger_held_still_on_the_belt_drops_every_topping_that_passes_under_it()
    {
        _rig.Glass.Init(TypeGlass.Glass_1);
        C.StartConveyor(false);
        _rig.Finger = _rig.ScreenOf(new Vector2(0, ConveyorController.BeltY));
        // Toppings reach x = 0 about 5, 7 and 9 s after the start, so 8 s covers two catches and
        // not the third.
        _rig.Run.RunSeconds(8);

        var caught = Caught;
        Assert.Equal(new[] { TypeTopping.krasnaya_smorodina, TypeTopping.red_bean }, caught.Select(c => c.InfoSO.Type));
        Assert.All(caught, c =>
        {
            Assert.False(c._isInConveyor);
            Assert.Equal(RigidbodyType2D.Dynamic, c.GetComponent<Rigidbody2D>()!.bodyType);
            // A movement tween left running would go on pulling the caught topping along the belt.
            Assert.False(Tweens.IsTweening(c.transform));
        });
        Assert.NotEmpty(_rig.NextCalls);
        Assert.All(_rig.NextCalls, n => Assert.Equal((true, 1), (n.On, n.Id)));
        // Each catch came as its topping's front reached the finger: the first about 5 s in, the next 2 s later.
        var catches = _rig.NextCalls.Select(n => n.At).ToArray();
        Assert.Contains(catches, at => at > 4 && at < 5.2);
        Assert.Contains(catches, at => at > 6 && at < 7.2);

        _rig.Finger = null;
        _rig.Run.RunSeconds(3);
        // The caught toppings fell into the glass.
        var glass = _rig.Current;
        float floor = glass.transform.position.Y;
        Assert.All(caught, c =>
        {
            Assert.True(c.Alive());
            Assert.InRange(c.transform.position.Y, floor - 0.05f, floor + 2f);
            Assert.InRange(c.transform.position.X, -1.2f, 1.2f);
        });
    }

    [Fact]
    public void Without_a_finger_down_nothing_is_caught_and_every_topping_rides_to_the_end()
    {
        C.StartConveyor(false);
        // The mouse rests over the belt with its button up.
        _rig.Finger = _rig.ScreenOf(new Vector2(0, ConveyorController.BeltY));
        _rig.Held = false;
        // Longer than one 10 s crossing, so the first topping passes under the pointer and reaches
        // the end.
        _rig.Run.RunSeconds(12);
        Assert.Empty(Caught);
        Assert.Empty(_rig.NextCalls);
        Assert.False(C._toppings[0].Alive());
    }

    [Fact]
    public void A_finger_off_the_belt_or_on_a_stopped_belt_catches_nothing()
    {
        C.StartConveyor(false);
        _rig.Finger = _rig.ScreenOf(new Vector2(0, 0));
        _rig.Run.RunSeconds(6);
        Assert.Empty(Caught);
        C.StopConveyor();
        // Placed by hand right under the finger and marked as riding, so the stopped belt is the
        // reason it is not caught.
        var stray = _rig.Topping(TypeTopping.apple, new Vector2(0, ConveyorController.BeltY), weightless: true);
        stray.SpawnInConveyor();
        _rig.Finger = _rig.ScreenOf(new Vector2(0, ConveyorController.BeltY));
        _rig.Run.RunSeconds(1);
        Assert.True(stray._isInConveyor);
        Assert.Empty(_rig.NextCalls);
    }

    [Fact]
    public void A_topping_caught_just_before_the_end_does_not_vanish()
    {
        C.StartConveyor(false);
        double start = _rig.Now;
        var first = C._toppings[0];
        _rig.Run.RunUntil(() => _rig.Now - start >= 9.9);
        // Caught about 0.1 s before arrival. The second that follows runs past the 10 s mark,
        // where an uncaught topping is destroyed.
        first.Drop();
        _rig.Run.RunSeconds(1);
        Assert.True(first.Alive());
        Assert.Same(_rig.Glass.transform, first.transform.parent);
    }

    [Fact]
    public void Stopping_destroys_the_riding_toppings_and_keeps_the_caught_ones_through_glass_changes()
    {
        _rig.Glass.Init(TypeGlass.Glass_2);
        C.StartConveyor(false);
        _rig.Run.RunSeconds(4.1);
        var caught = C._toppings[0];
        caught.Drop();
        C.StopConveyor();
        Assert.False(C._isActive);
        Assert.False(C._render!.activeSelf);
        Assert.Empty(C._toppings);
        Assert.True(C._cts!.IsCancellationRequested);
        _rig.Run.Frame();
        Assert.Empty(GlassTestRig.Under<ToppingBase>(C));
        // Two spawn intervals, enough to show that the cancelled task adds nothing more.
        _rig.Run.RunSeconds(4);
        Assert.Empty(GlassTestRig.Under<ToppingBase>(C));

        _rig.Glass.ChangeGlass(TypeGlass.Glass_5);
        _rig.Glass.ResetGlass();
        _rig.Run.Frame();
        Assert.True(caught.Alive());
        Assert.Equal(new[] { caught }, Caught);
    }

    [Fact]
    public void Disabling_the_belt_ends_its_task_and_a_later_stop_is_harmless()
    {
        C.StartConveyor(false);
        _rig.Run.RunSeconds(1);
        // Done 1 s in, before the second spawn at 2 s, so the list must stay at one topping.
        // Disabling also clears _cts, and the later StopConveyor has to cope with that null.
        C.enabled = false;
        Assert.Null(C._cts);
        _rig.Run.RunSeconds(5);
        Assert.Single(C._toppings);
        C.enabled = true;
        C.StopConveyor();
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_topping_missing_from_the_catalogue_ends_the_belt_with_an_error()
    {
        ToppingConfig.I!._toppingDict.Remove(TypeTopping.aloe);
        C.StartConveyor(false);
        _rig.Run.RunSeconds(10);
        // The missing type is third in order, due at 4 s. The error ends the task there, so the
        // two earlier toppings remain the only ones after 10 s.
        Assert.Equal(new[] { TypeTopping.krasnaya_smorodina, TypeTopping.red_bean }, C._toppings.Select(t => t.InfoSO.Type));
        Assert.Equal(1, _rig.LogCount(LogLevel.Error, "aloe"));
    }
}

public sealed class GlassRigAllocationTests : IDisposable
{
    readonly GlassTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Steady_frames_with_the_belt_running_toppings_in_the_glass_and_a_finger_down_allocate_nothing()
    {
        _rig.Glass.Init(TypeGlass.Glass_1);
        for (int i = 0; i < 4; i++) _rig.Toppings.Spawn((TypeTopping)(9 + i));
        AccelerationController.I!.SetAcceleration(new Vector2(0.5f, -0.5f));
        _rig.Conveyor.StartConveyor(false);
        // Held above the belt, so the probe runs every frame and finds nothing.
        _rig.Finger = _rig.ScreenOf(new Vector2(0, ConveyorController.BeltY + 0.9f));
        // Gets start-up work out of the way and places the measured 1.5 s between the spawns at 6
        // and 8 s, because creating a topping would allocate.
        _rig.Run.RunSeconds(6.2);

        // Counts this thread's allocations, so work on other threads does not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Run.RunSeconds(1.5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(_rig.NextCalls);
    }
}
