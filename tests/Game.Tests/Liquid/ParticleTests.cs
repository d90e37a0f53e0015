/*
 * Checks what a single drop does once a spawner has let it out: speed limits, ageing, switching
 * off, colour blending, shrinking and forwarding contacts. Stream builds a spawner with a ready
 * pool, and FirstOut pours from it and returns the first drop. The tests then set the drop's
 * velocity, counters or surroundings directly and run frames to see the reaction. Many switch
 * gravity off first, so that the drop moves only as the test says.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game.Tests.Liquid;

public sealed class ParticleTests : IDisposable
{
    readonly LiquidTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>A spawner whose drops come out one a frame and do not age unless told to.</summary>
    Pourix_Spawner Stream(int drops, Action<Pourix_Spawner>? configure = null, Vector3? at = null)
        => _rig.ReadySpawner(drops, x =>
        {
            // Set before configure runs, so a test can override either default.
            x.DelayBetweenParticles = 0.0005f;
            x.LifeTime = 0f;
            configure?.Invoke(x);
        }, at);

    /// <summary>
    /// Starts the pour and runs the two frames it takes for the first drop to appear. The assertion
    /// makes a pour that never started fail here and not in a later check.
    /// </summary>
    MetaballParticleClass FirstOut(Pourix_Spawner s)
    {
        s.Spawn();
        _rig.Run.Frame(2);
        var p = s.WaterDropsObjects![0];
        Assert.True(p.Active);
        return p;
    }

    /// <summary>
    /// The spawner keeps its default limits, which are 300 either way on both axes here: 500
    /// becomes 300 and -999 becomes -300, while 120 and -40 are within range and stay untouched.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f, 300f, 0f)]
    [InlineData(-500f, 0f, -300f, 0f)]
    [InlineData(0f, 450f, 0f, 300f)]
    [InlineData(0f, -999f, 0f, -300f)]
    [InlineData(120f, -40f, 120f, -40f)]
    public void Each_frame_leaves_the_velocity_within_the_spawners_limits(float vx, float vy, float ex, float ey)
    {
        _rig.Weightless();
        var p = FirstOut(Stream(1));
        var rb = p.GetComponent<Rigidbody2D>()!;
        // No physics step in between: the solver caps speeds of its own.
        Physics2D.simulationMode = SimulationMode2D.Script;
        rb.linearVelocity = new Vector2(vx, vy);
        _rig.Run.Frame();

        Assert.Equal(new Vector2(ex, ey), rb.linearVelocity);
    }

    [Theory]
    // lifetime, seconds run, still on
    [InlineData(5f, 4.9, true)]
    [InlineData(5f, 5.1, false)]
    [InlineData(0.5f, 0.45, true)]
    [InlineData(0.5f, 0.6, false)]
    public void A_drop_lives_its_lifetime_and_goes_off_in_the_first_frame_past_it(float lifeTime, double seconds, bool on)
    {
        _rig.Weightless();
        var s = Stream(1, x => x.LifeTime = lifeTime);
        s.Spawn();
        _rig.Run.Frame(2); // the drop is out at the end of the second frame
        var p = s.WaterDropsObjects![0];
        Assert.True(p.Active);
        // Keeps later spawning from having any bearing on p.Active, which then reflects the drop's
        // own lifetime.
        s.StopSpawning();
        _rig.Run.RunSeconds(seconds);

        Assert.Equal(on, p.Active);
    }

    [Fact]
    public void A_drop_with_a_negative_lifetime_lives_on()
    {
        _rig.Weightless();
        var p = FirstOut(Stream(1));
        // Stream sets the spawner's LifeTime to 0, and the drop carries that as -1, the value that
        // means it does not age.
        Assert.Equal(-1f, p.LifeTime);
        _rig.Run.RunSeconds(30);
        Assert.True(p.Active);
    }

    [Fact]
    public void Every_switch_off_lowers_the_spawners_count_even_for_a_drop_already_off()
    {
        var s = Stream(3);
        s.Spawn();
        // The first drop is out at the end of the second frame and one more follows per frame, so
        // four frames bring out three.
        _rig.Run.Frame(4);
        Assert.Equal(3, s.DropsUsed);
        var p = s.WaterDropsObjects![1];

        p.Active = false;
        Assert.Equal(2, s.DropsUsed);
        p.Active = false;
        Assert.Equal(1, s.DropsUsed);
    }

    [Theory]
    [InlineData(Tag.Ground, false)]
    [InlineData("Glass", true)]
    [InlineData("Untagged", true)]
    public void Falling_into_a_zone_switches_a_drop_off_only_when_the_zone_is_the_ground(string zoneTag, bool stillOn)
    {
        var s = Stream(1, at: new Vector3(0, 0, 0));
        _rig.Run.Runtime.Build(() =>
        {
            var zone = new GameObject("Zone") { tag = zoneTag };
            zone.transform.position = new Vector3(0, -3, 0);
            var box = zone.AddComponent<BoxCollider2D>();
            box.size = new Vector2(20, 1);
            // As a trigger the zone lets the drop fall through, so its tag decides the outcome and
            // not a collision. A width of 20 keeps a drop with some sideways speed from missing
            // it.
            box.isTrigger = true;
            return zone;
        });
        var p = FirstOut(s);
        var trail = p.GetComponent<TrailRenderer>()!;
        s.StopSpawning();
        _rig.Run.RunSeconds(1.5);

        Assert.Equal(stillOn, p.Active);
        // Switching off must also empty the trail, or its old points would still be there when the
        // drop is used again.
        if (!stillOn) Assert.Equal(0, trail.positionCount);
    }

    /// <summary>
    /// Red starts at 0 in the first drop and 1 in the second, and a blend moves a colour 0.045 of
    /// the way. The first goes to 0.045; the second then moves toward that new value, giving 1 -
    /// 0.045 * (1 - 0.045) = 0.957. If the second spawner does not blend, its drop keeps 1 while
    /// the first still changes.
    /// </summary>
    [Theory]
    // blend tag, second spawner blends too, expected colour of the first drop after one blend, of the second
    [InlineData("Metaball_liquid", true, 0.045f, 1f - 0.045f * (1f - 0.045f))]
    [InlineData("Metaball_liquid", false, 0.045f, 1f)]
    [InlineData("Water", true, 0f, 1f)]
    public void Touching_blending_drops_move_their_colours_toward_each_other_only_with_the_literal_tag(string tag, bool otherBlends, float firstRed, float secondRed)
    {
        _rig.Weightless();
        var red = Stream(1, x => { x.Blending = true; x.ParticlesTag = tag; x.FillColor = new Color(0, 0, 0, 1); x.Speed = 0f; x.size = 0.1f; }, at: new Vector3(0, 0, 0));
        var blue = Stream(1, x => { x.Blending = otherBlends; x.ParticlesTag = tag; x.FillColor = new Color(1, 0, 0, 1); x.Speed = 0f; x.size = 0.1f; }, at: new Vector3(0.2f, 0, 0));
        red.Spawn();
        blue.Spawn();
        _rig.Run.Frame(2);
        var a = red.WaterDropsObjects![0];
        var b = blue.WaterDropsObjects![0];
        // A long wait on both drops keeps further blends from adding to the single one whose
        // numbers are checked.
        a.breathFrames = 1000;
        b.breathFrames = 1000;
        a.framesCount = 1000; // the next frame blends once, then the throttle holds
        // A drop at rest does not blend, so this one gets a speed above zero, yet far too small to
        // part the two within one frame.
        a.GetComponent<Rigidbody2D>()!.linearVelocity = new Vector2(0.01f, 0);
        b.GetComponent<Rigidbody2D>()!.linearVelocity = Vector2.Zero;
        _rig.Run.Frame();

        var ca = a.GetComponent<SpriteRenderer>()!.color;
        var cb = b.GetComponent<SpriteRenderer>()!.color;
        Assert.Equal(firstRed, ca.r, 4);
        Assert.Equal(secondRed, cb.r, 4);
    }

    [Fact]
    public void A_resting_drop_does_not_blend()
    {
        _rig.Weightless();
        var a = FirstOut(Stream(1, x => { x.Blending = true; x.ParticlesTag = "Metaball_liquid"; x.FillColor = Color.black; x.Speed = 0f; x.size = 0.1f; }));
        var b = FirstOut(Stream(1, x => { x.Blending = true; x.ParticlesTag = "Metaball_liquid"; x.FillColor = Color.white; x.Speed = 0f; x.size = 0.1f; }, at: new Vector3(0.1f, 0, 0)));
        // Blending is on, the tag is right and the drops are only 0.1 apart, which leaves the zero
        // velocity as the reason for no blend.
        a.GetComponent<Rigidbody2D>()!.linearVelocity = Vector2.Zero;
        b.GetComponent<Rigidbody2D>()!.linearVelocity = Vector2.Zero;
        _rig.Run.Frame(5);

        Assert.Equal(Color.black, a.GetComponent<SpriteRenderer>()!.color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Drops_shrink_toward_their_end_size_only_when_the_spawner_says_so(bool scaleDown)
    {
        _rig.Weightless();
        var p = FirstOut(Stream(1, x => { x.ScaleDown = scaleDown; x.LifeTime = 2f; x.size = 1f; }));
        // Shrinking to nothing over a lifetime of 2 seconds, the drop is checked after about one,
        // when its scale must lie strictly between start and end.
        p.endSize = 0f;
        _rig.Run.RunSeconds(1.0);

        var s = p.transform.localScale;
        if (scaleDown)
        {
            Assert.InRange(s.X, 0.01f, 0.999f);
            Assert.Equal(s.X, s.Y);
            // Shrinking writes equal x and y and a z of 0, whereas a drop that does not shrink
            // keeps a z of 1.
            Assert.Equal(0f, s.Z);
        }
        else Assert.Equal(new Vector3(1, 1, 1), s);
    }

    [Fact]
    public void Shrinking_with_a_zero_lifetime_never_gives_a_broken_scale()
    {
        _rig.Weightless();
        // Dividing a float by a zero lifetime gives NaN or infinity and throws nothing, so a bad
        // scale would go unnoticed without the finite check below.
        var s = Stream(4, x => { x.ScaleDown = true; x.DelayBetweenParticles = 0f; x.LifeTime = 0f; x.size = 1f; });
        s.Restore();
        s.Spawn();
        _rig.Run.Frame(3);

        foreach (var p in s.WaterDropsObjects!)
        {
            var sc = p.transform.localScale;
            Assert.True(float.IsFinite(sc.X) && float.IsFinite(sc.Y), $"scale {sc}");
        }
    }

    [Fact]
    public void Contacts_are_forwarded_to_the_spawners_event_with_the_other_object()
    {
        var hits = new List<(GameObject? Drop, GameObject? Other)>();
        var s = Stream(1, x =>
        {
            // Runs while the spawner is being configured, before its pool is built, so the
            // listener is in place ahead of the first contact.
            x.OnContactEnterList = new PourixEvents();
            x.OnContactEnterList.AddPersistentListener((a, b) => hits.Add((a, b)));
        });
        var floor = _rig.Run.Runtime.Build(() =>
        {
            var go = new GameObject("Floor");
            go.transform.position = new Vector3(0, -2, 0);
            // The floor's top is at -2 + 0.25 = -1.75. Gravity is left on here, so the drop falls
            // onto it from 0.
            go.AddComponent<BoxCollider2D>().size = new Vector2(10, 0.5f);
            return go;
        });
        var p = FirstOut(s);
        _rig.Run.RunSeconds(1.0);

        // Looks for the pair among the hits without counting them, since a drop may bounce and
        // touch the floor again.
        Assert.Contains((p.gameObject, floor), hits);
    }
}
