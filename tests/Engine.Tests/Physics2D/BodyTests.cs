/*
 * Checks the 2D physics layer by running small scenes without a display and comparing where bodies
 * end up with figures worked out by hand. The tests build their scenes with the shared Ground,
 * Ball and Pos helpers, advance time through _run, then read position, velocity or sleep state
 * back through Rigidbody2D. Time passes only when a test runs frames or calls Simulate, so values
 * set between two runs take effect from a known moment. Gravity and simulation mode are static
 * settings on Physics2D, while the runner belongs to the test instance and is disposed with it.
 */
using System.Numerics;
using Fizzwell.Engine.Backend;
using static Fizzwell.Engine.Tests.Physics.PhysicsFixtures;

namespace Fizzwell.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// A frame of 0.02 s makes 50 frames a second, the step on which the distances worked out below
    /// are based.
    /// </summary>
    readonly HeadlessRunner _run = new() { FrameSeconds = 0.02 };
    public void Dispose() => _run.Dispose();

    [Fact]
    public void Body_falls_under_gravity_and_comes_to_rest_on_an_edge_chain()
    {
        Ground();
        var ball = Ball(new Vector2(0, 3));
        _run.RunSeconds(0.5);
        Assert.InRange(ball.Pos().Y, 1.5f, 2.0f); // about g t^2 / 2 = 1.23 down
        Assert.True(ball.velocity.Y < -4f);

        Assert.True(_run.RunUntil(() => !ball.IsAwake(), 600), "the ball never went to sleep");
        // The ball settles with its centre one radius, 0.25, above the ground line at y = 0. The
        // check on X below shows that a straight drop picks up no sideways drift.
        Assert.Equal(0.25f, ball.Pos().Y, 0.02f);
        Assert.Equal(0f, ball.Pos().X, 0.001f);
    }

    [Fact]
    public void Motion_mass_and_forces_read_in_our_units_whatever_the_solver_uses_inside()
    {
        // Free fall for one second: v = g t, d = g t^2 / 2 (semi-implicit steps land a step's worth lower).
        var faller = Ball(new Vector2(0, 100), radius: 0.5f);
        // The exact fall is 4.905. Fifty semi-implicit steps of 0.02 s add up to 9.81 * 0.02^2 *
        // (50 * 51 / 2) = 5.00, so the range has to reach above the exact value.
        _run.RunSeconds(1);
        Assert.Equal(-9.81f, faller.velocity.Y, 0.3f);
        Assert.InRange(100f - faller.Pos().Y, 4.9f, 5.2f);

        // Without gravity the impulse alone moves the disc, so its path can be worked out exactly:
        // 4 / 2 = 2 units a second takes it from x = 10 to 12 in one second.
        Physics2D.gravity = Vector2.Zero;
        var disc = Ball(new Vector2(10, 0), radius: 0.5f);
        // Automatic mass is switched off so that the assigned 2 is what the impulse and inertia
        // figures rest on.
        disc.useAutoMass = false;
        disc.mass = 2f;
        _run.Frame(1);
        // An impulse changes the velocity by J / m, a torque impulse the spin by L / I.
        disc.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        Assert.Equal(2f, disc.velocity.X, 0.001f);
        Assert.Equal(0.5f * 2f * 0.25f, disc.inertia, 0.001f); // a disc: m r^2 / 2
        disc.AddTorque(0.25f, ForceMode2D.Impulse);
        // Inertia is 0.5 * 2 * 0.25 = 0.25, so a torque impulse of 0.25 gives 1 radian a second.
        // The property reads in degrees, hence about 57.3.
        Assert.Equal(1f * MathEx.Rad2Deg, disc.angularVelocity, 0.01f);
        _run.RunSeconds(1);
        Assert.Equal(12f, disc.Pos().X, 0.05f);

        // Density 1 over a disc of radius 0.5 weighs pi / 4.
        var auto = Ball(new Vector2(-10, 0), radius: 0.5f);
        auto.useAutoMass = true;
        _run.Frame(1);
        Assert.Equal(MathF.PI * 0.25f, auto.mass, 0.001f);
    }

    [Fact]
    public void Changing_gravity_wakes_a_sleeping_body()
    {
        Ground();
        var ball = Ball(new Vector2(0, 0.3f));
        Assert.True(_run.RunUntil(() => !ball.IsAwake(), 600));

        Physics2D.gravity = new Vector2(9.81f, -9.81f);
        // No frame runs between the change and this check, so setting gravity must wake the body
        // by itself rather than at the next step.
        Assert.True(ball.IsAwake());
        _run.RunSeconds(1);
        // Sideways gravity of 9.81 would carry a freely sliding ball 4.9 units in a second and a
        // rolling disc about 3.3, so 1 separates real motion from a body left asleep.
        Assert.True(ball.Pos().X > 1f, $"ball stayed at x={ball.Pos().X}");
    }

    [Fact]
    public void Script_mode_freezes_the_simulation_until_Simulate_steps_it()
    {
        var ball = Ball(new Vector2(0, 5));
        _run.Frame(5);
        Physics2D.simulationMode = SimulationMode2D.Script;
        // The ball is already falling when the mode changes, so a single stray step would shift it
        // and break the exact comparison below.
        var held = ball.Pos();
        _run.Frame(30);
        Assert.Equal(held, ball.Pos());

        Assert.True(Physics2D.Simulate(0.02f));
        Assert.True(ball.Pos().Y < held.Y);
        var stepped = ball.Pos();
        // Simulate advances the world once and does not restart automatic stepping: ten more
        // frames must leave the ball exactly where that step put it.
        _run.Frame(10);
        Assert.Equal(stepped, ball.Pos());

        Physics2D.simulationMode = SimulationMode2D.FixedUpdate;
        _run.Frame(10);
        Assert.True(ball.Pos().Y < stepped.Y);
    }

    [Fact]
    public void Moving_a_holder_while_paused_carries_its_colliders_and_bodies_along()
    {
        // A glass (static edges) with a resting ball inside, both under one holder that code moves.
        var holder = new GameObject("Holder");
        var glass = new GameObject("Glass", holder.transform);
        // The four points form an open U, with walls at x = -1 and 1 and a floor at y = 0, so a
        // ball that loses the glass falls out of it.
        glass.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-1, 2), new Vector2(-1, 0), new Vector2(1, 0), new Vector2(1, 2) };
        var ball = Ball(new Vector2(0, 0.3f), parent: holder.transform);
        Assert.True(_run.RunUntil(() => !ball.IsAwake(), 600));

        Physics2D.simulationMode = SimulationMode2D.Script;
        // The move happens with stepping off and the ball asleep, so no step can carry the change
        // over. The second simulated afterwards would expose a glass or ball left at the old
        // place, because the ball would no longer rest at 0.25 above the holder.
        holder.transform.position = new Vector3(3, 4, 0);
        _run.Frame(5);
        Physics2D.simulationMode = SimulationMode2D.FixedUpdate;
        _run.RunSeconds(1);

        Assert.Equal(3f, ball.Pos().X, 0.01f);
        Assert.Equal(4.25f, ball.Pos().Y, 0.02f);
        Assert.Equal(new Vector3(0, 0.25f, 0), ball.transform.localPosition, new Vector3Comparer(0.02f));
    }

    /// <summary>
    /// Drives a body at 2 units a second by asking for a small move in each fixed step. Body must
    /// be assigned before the first FixedUpdate, which dereferences it unchecked.
    /// </summary>
    sealed class Pusher : Behaviour
    {
        public Rigidbody2D? Body;
        protected internal override void FixedUpdate() => Body!.MovePosition(Body.position + new Vector2(2f * Time.fixedDeltaTime, 0));
    }

    [Fact]
    public void Kinematic_MovePosition_pushes_dynamic_bodies_out_of_its_way()
    {
        Ground();
        var block = new GameObject("Block");
        block.transform.position = new Vector3(-2, 0.5f, 0);
        var rb = block.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        block.AddComponent<BoxCollider2D>();
        block.AddComponent<Pusher>().Body = rb;
        // The ball stands in the block's path: the block travels from x = -2 to -2 + 2 * 2 = 2 and
        // has to shove it along rather than pass through it.
        var ball = Ball(new Vector2(0, 0.25f));

        _run.RunSeconds(2);

        Assert.Equal(2f, block.transform.position.X, 0.05f);
        // A kinematic body ignores gravity and the ball's push, so the height must stay as it was
        // set.
        Assert.Equal(0.5f, block.transform.position.Y, 0.001f);
        Assert.True(ball.Pos().X > block.transform.position.X + 0.7f, $"ball at {ball.Pos().X}, block at {block.transform.position.X}");
        Assert.Equal(Vector2.Zero, rb.velocity); // the move's velocity lasts one step only
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FreezeRotation_keeps_a_spinning_body_from_turning(bool frozen)
    {
        Ground();
        var ball = Ball(new Vector2(0, 0.25f));
        // The freeze is set before the spin, so the frozen case also covers a spin assigned to a
        // body that may not turn. The unfrozen case is the control, showing that the same spin
        // does turn the ball by more than a degree.
        ball.freezeRotation = frozen;
        ball.angularVelocity = 720f;
        ball.velocity = new Vector2(3, 0);

        _run.RunSeconds(1);

        float turned = ball.transform.eulerAngles.Z;
        if (frozen) Assert.Equal(0f, turned, 0.001f);
        else Assert.NotEqual(0f, turned, 1f);
        Assert.True(ball.Pos().X > 0.5f); // it still slides or rolls
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(40f)]
    [InlineData(150f)]
    public void Fast_small_bodies_do_not_pass_through_a_thin_wall(float speed)
    {
        new GameObject("Wall").AddComponent<EdgeCollider2D>().points = new[] { new Vector2(1, -3), new Vector2(1, 3) };
        var drop = Ball(new Vector2(0.05f, 0f), radius: 0.08f);
        // A ball resting on the floor elsewhere keeps the solver reporting contacts while the drop
        // flies alone; made after the drop, it is reported before the drop has moved.
        Ground(y: -10f);
        Ball(new Vector2(-5f, -9.75f));
        _run.Frame(2);
        // In 0.02 s these speeds cover 0.2, 0.8 and 3 units, more than the drop's diameter of
        // 0.16. A solver that looked only at positions after a step could therefore put the drop
        // beyond the wall at x = 1 without ever seeing them touch.
        drop.velocity = new Vector2(speed, 0);

        _run.RunSeconds(0.5);

        Assert.True(drop.Pos().X < 1f, $"the drop ended at x={drop.Pos().X}");
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(24f)]
    public void A_fast_drop_sliding_down_a_wall_still_stops_at_the_floor(float speed)
    {
        // Gravity pushes the drop into the wall, so it touches the wall all the way down.
        Physics2D.gravity = new Vector2(-30f, 0f);
        new GameObject("Corner").AddComponent<EdgeCollider2D>().points = new[] { new Vector2(0, 8), new Vector2(0, 0), new Vector2(4, 0) };
        var drop = Ball(new Vector2(0.08f, 6f), radius: 0.08f);
        _run.Frame(3);
        // The floor is 6 units down, reached in 0.5 s at 12 and 0.25 s at 24, well inside the
        // second that follows. The steady contact with the wall must not hide the new one with the
        // floor.
        drop.velocity = new Vector2(0f, -speed);

        _run.RunSeconds(1);

        Assert.True(drop.Pos().Y > 0f && drop.Pos().X > 0f, $"the drop ended at {drop.Pos()}");
    }

    [Fact]
    public void A_full_glass_keeps_its_pile_and_the_fast_drops_poured_into_it()
    {
        // The pile presses into the walls while fast drops are shot at them: the walls must hold both.
        new GameObject("Glass").AddComponent<EdgeCollider2D>().points = new[]
        {
            new Vector2(-1.2f, 6f), new Vector2(-1f, 0f), new Vector2(1f, 0f), new Vector2(1.2f, 6f),
        };
        var drops = new List<Rigidbody2D>();
        // Rows of 11 are spaced 0.17 apart, just over the diameter of 0.16, so the drops start
        // without overlapping. Drop 299 sits in row 27 at y = 0.1 + 27 * 0.17 = 4.69, below the
        // shots' starting height of 5.5.
        for (int i = 0; i < 300; i++)
            drops.Add(Ball(new Vector2(-0.9f + (i % 11) * 0.17f, 0.1f + (i / 11) * 0.17f), radius: 0.08f));
        _run.RunSeconds(1.5);

        var shots = new List<Rigidbody2D>();
        for (int i = 0; i < 60; i++)
        {
            var shot = Ball(new Vector2(0.3f * ((i % 5) - 2), 5.5f), radius: 0.08f);
            // Shots alternate between right and left at about 22.8 units a second, nearly three
            // diameters in 0.02 s. The two frames run after each one let it move off before the
            // next appears.
            shot.velocity = new Vector2((i % 2 == 0 ? 1 : -1) * 14f, -18f);
            shots.Add(shot);
            _run.Frame(2);
        }
        _run.RunSeconds(1);

        foreach (var d in drops.Concat(shots))
        {
            var p = d.Pos();
            // The walls lean out from x = 1 at the floor to 1.2 at y = 6, so the inner half-width
            // at height y is 1 + y / 30, for example 1.1 at y = 3. Centres are tested, with 0.01
            // of slack.
            Assert.True(p.Y > -0.01f && MathF.Abs(p.X) < 1f + p.Y / 30f + 0.01f, $"a drop got out of the glass, at {p}");
        }
    }

    /// <summary>
    /// Accepts two vectors whose straight-line distance is within the tolerance, rather than
    /// comparing axis by axis. Near-equal values must not hash differently, so the hash is one
    /// constant.
    /// </summary>
    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void A_destroyed_scene_is_not_kept_alive_by_what_still_holds_one_of_its_bodies_or_children()
    {
        // The solver keeps removed bodies in buffers it reuses, and a pooled record can keep one of
        // a destroyed hierarchy's objects: neither may keep the rest of that hierarchy alive.
        Ground();
        // The scene is built and destroyed in a separate method, so that its locals are gone from
        // the stack before the collector runs. Only the body, fixture and child come back as
        // strong references, while the root comes back weakly.
        var (root, body, fixture, child) = BuildAndDestroyDrink();
        GC.Collect();
        // Objects with finalizers survive the first collection, so the test waits for these to run
        // and then collects again.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(root.IsAlive, "the destroyed drink is still reachable");
        Assert.Null(body.Tag);
        Assert.Null(fixture.Tag);
        Assert.Null(child.parent);
        // Keeps the body and the child reachable through the collections above. Otherwise the root
        // might be freed merely because its holders had gone, which would prove nothing.
        GC.KeepAlive(body);
        GC.KeepAlive(child);
    }

    (WeakReference Root, nkast.Aether.Physics2D.Dynamics.Body Body, nkast.Aether.Physics2D.Dynamics.Fixture Fixture, Transform Child) BuildAndDestroyDrink()
    {
        var drink = new GameObject("drink");
        var ball = Ball(new Vector2(0, 1), parent: drink.transform);
        var straw = new GameObject("straw", drink.transform);
        _run.RunSeconds(0.2);
        // The solver's own body and fixture are taken before the destruction, while the component
        // still refers to them.
        var body = ball._body!;
        var fixture = body.FixtureList[0];
        EngineObject.Destroy(drink);
        _run.Frame(2);
        return (new WeakReference(drink), body, fixture, straw.transform);
    }
}
