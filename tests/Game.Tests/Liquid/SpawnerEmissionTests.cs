/*
 * Pins down how a spawner puts drops out: the pace of a stream, the all-at-once pour, and how
 * stopping, restoring or setting up again affects both. Most tests take a spawner with a built
 * pool from the rig, call Spawn, advance an exact number of frames at 60 fps and compare the
 * active drops with a count worked out by hand. Spawn only requests a stream, which begins a frame
 * later, so with a tiny delay n frames give n - 1 drops. IsSpawning and DropsUsed are checked
 * beside that count because later requests depend on them.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Liquid;

public sealed class SpawnerEmissionTests : IDisposable
{
    readonly LiquidTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    static int Active(Pourix_Spawner s) => LiquidTestRig.Active(s);

    /// <summary>
    /// With three frames per drop, 60 frames give 20 drops, while 310 would give 103 and stop at
    /// the pool's 100. With one drop a frame, 30 frames give 29 because the first only begins the
    /// stream.
    /// </summary>
    [Theory]
    // delay, frames held, drops out. The stream begins in the frame after the request; then 0.05 s is
    // three frames at 60 fps, and a delay under a millisecond is one drop a frame.
    [InlineData(0.05f, 60, 20)]
    [InlineData(0.05f, 310, 100)]
    [InlineData(0.0005f, 30, 29)]
    [InlineData(0.0005f, 200, 100)]
    public void A_held_stream_puts_drops_out_one_per_delay_until_the_pool_is_out(float delay, int frames, int expected)
    {
        var s = _rig.ReadySpawner(100, x => { x.DelayBetweenParticles = delay; x.LifeTime = 0f; });
        s.Spawn();
        _rig.Run.Frame(frames);

        Assert.Equal(expected, Active(s));
        // Running out of drops does not end the stream, so this holds for the rows that reach the
        // pool's limit too.
        Assert.True(s.IsSpawning);
        Assert.Equal(expected, s.DropsUsed);
    }

    [Fact]
    public void A_full_pool_keeps_streaming_and_puts_a_drop_back_out_as_soon_as_one_dies()
    {
        var s = _rig.ReadySpawner(10, x => { x.DelayBetweenParticles = 0.0005f; x.LifeTime = 0f; });
        s.Spawn();
        _rig.Run.Frame(20);
        Assert.Equal(10, Active(s));

        var drop = s.WaterDropsObjects![3];
        drop.Active = false;
        // Moved far away while off, the drop can pass the position check only if the spawner
        // really emits it again. Only X is compared, since gravity is left on here and may already
        // have changed Y.
        drop.transform.position = new Vector3(50, 50, 0);
        _rig.Run.Frame(2);

        Assert.True(drop.Active);
        Assert.Equal(s.transform.position.X, drop.transform.position.X, 3);
    }

    [Fact]
    public void Asking_to_spawn_again_while_streaming_does_not_double_the_stream()
    {
        var once = _rig.ReadySpawner(100, x => { x.DelayBetweenParticles = 0.0005f; x.LifeTime = 0f; });
        var twice = _rig.ReadySpawner(100, x => { x.DelayBetweenParticles = 0.0005f; x.LifeTime = 0f; }, at: new Vector3(20, 0, 0));
        once.Spawn();
        twice.Spawn();
        twice.Spawn(); // same frame, before the first stream has begun
        _rig.Run.Frame(10);
        twice.Spawn(); // while streaming
        _rig.Run.Frame(10);

        Assert.Equal(Active(once), Active(twice));
        // Twenty frames less the one that begins the stream. A second stream running alongside
        // would push the count well past this.
        Assert.Equal(19, Active(twice));
    }

    [Fact]
    public void A_quick_release_and_press_leaves_exactly_one_stream()
    {
        var s = _rig.ReadySpawner(100, x => { x.DelayBetweenParticles = 0.0005f; x.LifeTime = 0f; });
        s.Spawn();
        _rig.Run.Frame(10);
        s.StopSpawning();
        s.Spawn();
        // Nine drops are out before the release. One stream adds ten or eleven in these frames,
        // whereas two running together would bring the total to about thirty.
        _rig.Run.Frame(11);

        // The first stream ends at its next check; the second goes on at one drop a frame.
        Assert.InRange(Active(s), 19, 21);
        Assert.True(s.IsSpawning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Setting_the_pool_up_again_mid_stream_leaves_the_spawner_free_to_stream_again(bool thenSpawn)
    {
        var s = _rig.ReadySpawner(50, x => { x.DelayBetweenParticles = 0.0005f; x.LifeTime = 0f; });
        s.Spawn();
        _rig.Run.Frame(10);
        Assert.True(Active(s) > 0);

        if (thenSpawn) s.SetupAndThenSpawn();
        else
        {
            // Set-up clears IsSpawning by itself, with no StopSpawning call. Were it left true,
            // the Spawn below would be refused as a second stream.
            s.SetupParticles(false);
            Assert.False(s.IsSpawning);
            _rig.Run.Frame(2);
            s.Spawn();
        }
        _rig.Run.Frame(11);

        Assert.True(s.IsSpawning);
        // Eleven frames of a fresh stream give about ten drops. The nine from before the set-up
        // must not count, or the total would be near nineteen.
        Assert.InRange(Active(s), 9, 11);
    }

    public enum Repour { AgainWhileStreaming, AgainAfterAStopWithDropsOut, AllAtOnceThenAgedOut }

    [Theory]
    [InlineData(Repour.AgainWhileStreaming)]
    [InlineData(Repour.AgainAfterAStopWithDropsOut)]
    [InlineData(Repour.AllAtOnceThenAgedOut)]
    public void The_count_of_drops_in_use_stays_the_number_out_whatever_is_asked_and_never_goes_below_zero(Repour repour)
    {
        _rig.Weightless();
        var s = _rig.ReadySpawner(30, x =>
        {
            // A zero delay selects the all-at-once pour, in which a zero lifetime ends the drops.
            // In the two streaming cases the same lifetime lets them stay out.
            x.DelayBetweenParticles = repour == Repour.AllAtOnceThenAgedOut ? 0f : 0.0005f;
            x.LifeTime = 0f;
        });
        s.Restore();
        s.Spawn();
        _rig.Run.Frame(10);
        Assert.Equal(Active(s), s.DropsUsed);

        switch (repour)
        {
            case Repour.AgainWhileStreaming:
                s.Spawn(); // refused: one stream at a time
                _rig.Run.Frame(2);
                break;
            case Repour.AgainAfterAStopWithDropsOut:
                s.StopSpawning();
                _rig.Run.Frame(2);
                s.Spawn();
                _rig.Run.Frame(5);
                break;
            case Repour.AllAtOnceThenAgedOut:
                Assert.Equal(0, Active(s)); // a zero lifetime ends them in their second frame
                s.Spawn();
                break;
        }
        Assert.Equal(Active(s), s.DropsUsed);

        // Switching a drop off through Active is what lowers DropsUsed. Ending at exactly zero
        // shows that the repeated requests counted no drop twice and missed none.
        foreach (var p in s.WaterDropsObjects!) if (p.Active) p.Active = false;
        Assert.Equal(0, s.DropsUsed);
    }

    [Fact]
    public void Restore_mid_stream_stops_it_and_switches_every_drop_off()
    {
        var s = _rig.ReadySpawner(50, x => { x.DelayBetweenParticles = 0.0005f; x.LifeTime = 0f; });
        s.Spawn();
        _rig.Run.Frame(20);
        Assert.Equal(19, Active(s));

        s.Restore();
        Assert.Equal(0, Active(s));
        Assert.False(s.IsSpawning);
        Assert.Equal(0, s.DropsUsed);
        Assert.Equal(50, s.DefaultCount);
        Assert.Equal(50, s.usableDropsCount);
        // Ten more frames would show a stream that had outlived Restore, which the checks made
        // straight after the call could not.
        _rig.Run.Frame(10);
        Assert.Equal(0, Active(s));
        Assert.All(s.WaterDropsObjects!, p => Assert.False(p.witinTarget));
    }

    [Fact]
    public void All_at_once_puts_every_drop_out_with_the_initial_velocity_and_a_zero_lifetime_ends_them_in_their_second_frame()
    {
        _rig.Weightless();
        var s = _rig.ReadySpawner(12, x => { x.DelayBetweenParticles = 0f; x.LifeTime = 0f; x.initSpeed = new Vector2(1f, -1.8f); });
        s.Restore(); // DefaultCount = pool length, as the opening sequence does
        s.Spawn();

        // Read before any frame runs: unlike a stream, this pour happens inside Spawn itself, so
        // the velocities are still the initial ones.
        Assert.Equal(12, Active(s));
        Assert.True(s.IsSpawning);
        Assert.All(s.WaterDropsObjects!, p => Assert.Equal(new Vector2(1f, -1.8f), p.GetComponent<Rigidbody2D>()!.linearVelocity));
        _rig.Run.Frame();
        Assert.Equal(12, Active(s));
        _rig.Run.Frame();
        Assert.Equal(0, Active(s));
    }

    [Fact]
    public void Streamed_drops_with_a_zero_lifetime_live_until_switched_off_otherwise()
    {
        var s = _rig.ReadySpawner(5, x => { x.DelayBetweenParticles = 0.0005f; x.LifeTime = 0f; });
        s.Spawn();
        // Ten seconds of frames. A lifetime of 0 on the spawner reaches streamed drops as -1,
        // which here means no expiry.
        _rig.Run.Frame(600);

        Assert.Equal(5, Active(s));
        Assert.All(s.WaterDropsObjects!, p => Assert.Equal(-1f, p.LifeTime));
    }

    [Fact]
    public void Without_Loop_a_cycle_ends_once_and_a_later_spawn_waits_for_a_stop()
    {
        int ends = 0, starts = 0, emitted = 0;
        var s = _rig.ReadySpawner(8, x =>
        {
            x.DelayBetweenParticles = 0.0005f;
            x.LifeTime = 0.1f;
            x.Loop = false;
            x.OnSpawnerAboutEnd = new PourixEvents();
            x.OnSpawnerAboutEnd.AddPersistentListener((_, _) => ends++);
            x.OnSpawnerAboutStart = new PourixEvents();
            x.OnSpawnerAboutStart.AddPersistentListener((_, _) => starts++);
            x.OnSpawnerEmitingParticle = new PourixEvents();
            x.OnSpawnerEmitingParticle.AddPersistentListener((_, p) => { if (p != null) emitted++; });
        });
        s.Spawn();
        // One second is ample for eight drops at one a frame, each living 0.1 s. With Loop off,
        // dead drops are not sent out again, so the emitted count stays at 8.
        _rig.Run.Frame(60);

        Assert.Equal(1, starts);
        Assert.Equal(1, ends);
        Assert.Equal(8, emitted);
        // The flag stays true after the cycle has ended, and that is why the next Spawn does
        // nothing until StopSpawning clears it.
        Assert.True(s.IsSpawning);

        s.Spawn();
        _rig.Run.Frame(30);
        Assert.Equal(1, starts);
        Assert.Equal(0, Active(s));

        s.StopSpawning();
        s.Spawn();
        // Four drops at most come out in five frames, and 0.1 s is six frames, so some are still
        // alive when counted.
        _rig.Run.Frame(5);
        Assert.Equal(2, starts);
        Assert.True(Active(s) > 0);
    }

    [Fact]
    public void A_stream_on_a_shape_filler_is_refused_with_the_fixed_error()
    {
        var s = _rig.ReadySpawner(10, x => x.PourixEmissionType = EmissionType.FillerCollider);
        s.Spawn();
        _rig.Run.Frame(10);

        Assert.Equal(0, Active(s));
        // Exactly one error for the request, although ten frames run after it.
        Assert.Equal(1, _rig.Errors("You're trying spawn particles in a Filler type. You should create a water spawner instead"));
    }

    [Fact]
    public void A_first_stream_builds_a_missing_pool()
    {
        // Taken from Spawner rather than ReadySpawner and never set up here, so the pool must come
        // from Spawn. Ten frames leave room for building it and for all six drops.
        var s = _rig.Spawner(6, x => { x.DelayBetweenParticles = 0.0005f; x.LifeTime = 0f; });
        _rig.Run.Frame();
        s.Spawn();
        _rig.Run.Frame(10);

        Assert.Equal(6, s.WaterDropsObjects!.Length);
        Assert.Equal(6, Active(s));
    }

    [Fact]
    public void SimulateOnAwake_pours_by_itself_a_quarter_second_after_the_start()
    {
        var s = _rig.Spawner(30, x => { x.SimulateOnAwake = true; x.DelayBetweenParticles = 0.0005f; x.LifeTime = 0f; });
        s.SetupParticles(false);
        _rig.Run.Frame(14); // 0.23 s
        Assert.Equal(0, Active(s));
        // The total is now 24 frames, or 0.4 s, safely past the quarter second; the 14 before it
        // were just short of it.
        _rig.Run.Frame(10);
        Assert.True(Active(s) > 0);
        Assert.True(s.IsSpawning);
    }

    [Fact]
    public void Streamed_drops_leave_along_the_spawners_down_axis_at_its_speed()
    {
        _rig.Weightless();
        var s = _rig.ReadySpawner(3, x => { x.DelayBetweenParticles = 0.0005f; x.LifeTime = 0f; x.Speed = 5f; x.size = 0.3f; });
        // Turning the down axis (0, -1) by 90 degrees gives (1, 0), so a speed of 5 becomes a
        // velocity of (5, 0).
        s.transform.rotation = MathEx.FromZ(90f); // up points left, so drops leave to the right
        s.Spawn();
        // The second frame emits the first drop, which is pool entry 0.
        _rig.Run.Frame(2);

        var p = s.WaterDropsObjects![0];
        var v = p.GetComponent<Rigidbody2D>()!.linearVelocity;
        Assert.Equal(5f, v.X, 2);
        Assert.Equal(0f, v.Y, 2);
        Assert.Equal(new Vector3(0.3f, 0.3f, 1f), p.transform.localScale);
    }
}
