/*
 * Checks when collision and trigger callbacks arrive, what they carry and who gets them, and how
 * they behave when objects are moved, switched off or destroyed, even from inside a callback.
 * Scenes come from PhysicsFixtures; CallbackProbe and FillZone components write each event to a
 * text log, and the tests compare that log after running frames. A log sink captures the engine's
 * own messages, so that many tests can end by requiring that no error was logged.
 */
using System.Numerics;
using Fizzwell.Engine.Backend;
using static Fizzwell.Engine.Tests.Physics.PhysicsFixtures;

namespace Fizzwell.Engine.Tests.Physics;

public sealed class CallbackTests : IDisposable
{
    readonly HeadlessRunner _run = new() { FrameSeconds = 0.02 };
    readonly CaptureLogSink _log = new();

    /// <summary>
    /// The sink is registered on the static Log, so Dispose has to take it off again or it would go
    /// on collecting lines from later tests.
    /// </summary>
    public CallbackTests() => Log.AddSink(_log);

    public void Dispose()
    {
        _run.Dispose();
        Log.RemoveSink(_log);
    }

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Looks at Error level and above only; warnings do not fail a test.
    /// </summary>
    void AssertNoErrors() => Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Error);

    [Fact]
    public void Trigger_zone_reports_enter_then_stays_then_exit_on_leaving_and_on_disabling()
    {
        Ground();
        // The zone covers x from -2 to 2 and y from 0 to 2, standing on the ground, so both balls
        // fall into it from y = 4 and come to rest inside.
        var zone = Zone(new Vector2(0, 1), new Vector2(4, 2)).gameObject.AddComponent<FillZone>();
        var probe = zone.gameObject.AddComponent<CallbackProbe>();
        var water = Ball(new Vector2(0, 4), tag: "Water");
        var stone = Ball(new Vector2(1, 4), tag: "Stone");

        Assert.True(_run.RunUntil(() => zone.IsFill, 200));
        _run.RunSeconds(0.5);
        Assert.True(zone.IsFill);
        // Both balls start at the same height, so either may be reported first; sorting makes the
        // check independent of that order.
        Assert.Equal(new[] { "enter:Stone", "enter:Water" }, zone.Log.OrderBy(s => s, StringComparer.Ordinal));
        int firstEnter = probe.Log.IndexOf("trigger-enter:Water");
        Assert.True(probe.Log.FindIndex(e => e == "trigger-stay:Water") > firstEnter);
        Assert.DoesNotContain("trigger-exit:Water", probe.Log);

        // Leaving: moved out by code, noticed at the next step.
        water.transform.position = new Vector3(8, 0.25f, 0);
        _run.Frame();
        Assert.False(zone.IsFill);
        Assert.Equal("exit:Water", zone.Log[^1]);

        // Coming back and then being switched off: the exit arrives at once, not a step later.
        water.transform.position = new Vector3(0, 0.25f, 0);
        _run.Frame();
        Assert.True(zone.IsFill);
        // The checks that follow run before any frame, so the exit must be raised from within
        // SetActive itself.
        water.gameObject.SetActive(false);
        Assert.False(zone.IsFill);
        Assert.Equal("exit:Water", zone.Log[^1]);
        // Further frames make sure no late stay callback for the switched-off ball sets the flag
        // again.
        _run.Frame(5);
        Assert.False(zone.IsFill);
        // The stone stayed inside all along, so the water's comings and goings must not give it a
        // second enter or an exit.
        Assert.Equal(1, probe.Count("trigger-enter:Stone"));
        Assert.Equal(0, probe.Count("trigger-exit:Stone"));
        AssertNoErrors();
    }

    [Fact]
    public void Collision_callbacks_carry_the_other_collider_and_contact_points_and_reach_the_bodys_object()
    {
        var ground = Ground();
        var groundProbe = ground.gameObject.AddComponent<CallbackProbe>();
        // The body sits on a parent; its collider is on a child, as in a compound object.
        var ballRoot = new GameObject("BallRoot") { tag = "Ball" };
        ballRoot.transform.position = new Vector3(0, 2, 0);
        var rb = ballRoot.AddComponent<Rigidbody2D>();
        var rootProbe = ballRoot.AddComponent<CallbackProbe>();
        // The collider's object has no body of its own, so a contact must be reported both here
        // and on the parent that holds the Rigidbody2D.
        var child = new GameObject("Shape", ballRoot.transform) { tag = "Ball" };
        child.AddComponent<CircleCollider2D>().radius = 0.5f;
        var childProbe = child.AddComponent<CallbackProbe>();

        Assert.True(_run.RunUntil(() => childProbe.Count("enter:Untagged") == 1, 200));
        Assert.Equal(1, rootProbe.Count("enter:Untagged"));
        Assert.Equal(1, groundProbe.Count("enter:Ball"));
        Assert.Same(ground, childProbe.LastOther);

        // A circle on a straight line touches at one point, so exactly one contact is expected on
        // each side.
        var seenByBall = Assert.Single(childProbe.EnterContacts);
        Assert.Equal(0f, seenByBall.point.Y, 0.05f);
        // The normal points towards the receiver of the callback: up for the ball, and down for
        // the ground in the mirrored check below.
        AssertNear(new Vector2(0, 1), seenByBall.normal);
        Assert.Same(ground, seenByBall.collider);
        Assert.True(seenByBall.normalImpulse > 0f);
        var seenByGround = Assert.Single(groundProbe.EnterContacts);
        AssertNear(new Vector2(0, -1), seenByGround.normal);

        _run.Frame(3);
        Assert.True(childProbe.Count("stay:Untagged") >= 3);
        // Lifting the body to y = 5 breaks the contact, and one frame is enough for both sides to
        // get their exit.
        rb.position = new Vector2(0, 5);
        _run.Frame();
        Assert.Equal("exit:Untagged", childProbe.Log[^1]);
        Assert.Equal("exit:Ball", groundProbe.Log[^1]);
        AssertNoErrors();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layer_matrix_decides_whether_two_layers_collide(bool ignore)
    {
        Physics2D.IgnoreLayerCollision(8, 9, ignore);
        // Set as (8, 9) but read as (9, 8), because the matrix has to be symmetric.
        Assert.Equal(ignore, Physics2D.GetIgnoreLayerCollision(9, 8));
        // The mask holds the layers that do collide, so bit 9 is set exactly when the pair is not
        // ignored.
        Assert.Equal(!ignore, (Physics2D.GetLayerCollisionMask(8) & (1 << 9)) != 0);
        Ground(layer: 9);
        // The zone lies below the ground line, from y = -2.5 to -1.5, so the ball gets there only
        // when the ground lets it through; in that case two seconds of free fall carry it far
        // below -3.
        var zone = Zone(new Vector2(0, -2), new Vector2(4, 1)).gameObject.AddComponent<CallbackProbe>();
        zone.gameObject.layer = 9;
        var ball = Ball(new Vector2(0, 1), layer: 8);

        _run.RunSeconds(2);

        if (ignore)
        {
            Assert.True(ball.Pos().Y < -3f);
            Assert.Equal(0, zone.Count("trigger-enter:Untagged")); // triggers follow the matrix too
        }
        else Assert.Equal(0.25f, ball.Pos().Y, 0.02f);
    }

    [Fact]
    public void Switching_a_collider_to_trigger_ends_the_collision_and_lets_bodies_through()
    {
        var shelf = new GameObject("Shelf");
        var box = shelf.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4, 0.2f);
        var probe = shelf.AddComponent<CallbackProbe>();
        var ball = Ball(new Vector2(0, 1));
        // The ball is asleep on the shelf when the collider changes, so its later fall also shows
        // that the change wakes it.
        Assert.True(_run.RunUntil(() => !ball.IsAwake(), 600));
        Assert.Equal(1, probe.Count("enter:Untagged"));

        box.isTrigger = true;
        _run.Frame();
        // The collision's exit and the trigger's enter both come in this one frame; sorting the
        // pair accepts them in either order.
        Assert.Equal(new[] { "exit:Untagged", "trigger-enter:Untagged" }, probe.Log.TakeLast(2).Order(StringComparer.Ordinal));
        _run.RunSeconds(1);
        Assert.True(ball.Pos().Y < -2f);
        Assert.Equal("trigger-exit:Untagged", probe.Log[^1]);

        box.isTrigger = false;
        ball.position = new Vector2(0, 1);
        _run.RunSeconds(2);
        // Solid again, the shelf's top is at 0.1 (half of 0.2), and adding the radius of 0.25
        // gives 0.35.
        Assert.Equal(0.35f, ball.Pos().Y, 0.02f);
        AssertNoErrors();
    }

    sealed class SelfDestroyer : Behaviour
    {
        public bool Immediate;
        /// <summary>
        /// Runs while the engine is still handing out callbacks, the hard moment for removing a
        /// body; Immediate picks between removal on the spot and the deferred Destroy.
        /// </summary>
        protected internal override void OnCollisionEnter2D(Collision2D c)
        {
            if (Immediate) EngineObject.DestroyImmediate(gameObject);
            else EngineObject.Destroy(gameObject);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_destroying_itself_in_its_own_callback_is_safe(bool immediate)
    {
        var ground = Ground().gameObject.AddComponent<CallbackProbe>();
        var ball = Ball(new Vector2(0, 1));
        ball.gameObject.AddComponent<SelfDestroyer>().Immediate = immediate;
        var other = Ball(new Vector2(3, 1));

        _run.RunSeconds(1);

        Assert.False(ball.IsAlive);
        // Both balls land, which makes two enters, but only the destroyed one leaves, which makes
        // one exit; the other must still be resting normally.
        Assert.Equal(2, ground.Count("enter:Untagged"));
        Assert.Equal(1, ground.Count("exit:Untagged"));
        Assert.Equal(0.25f, other.Pos().Y, 0.02f);
        AssertNoErrors();
    }

    sealed class Droplet : Behaviour
    {
        // As a liquid particle does: switch itself off on reaching the ground zone.
        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("Ground")) gameObject.SetActive(false);
        }
    }

    [Fact]
    public void Particles_switching_themselves_off_in_a_trigger_callback_leave_every_zone_and_come_back_cleanly()
    {
        // Fill reaches from y = -4 to 2 and the kill zone from -4.5 to -3.5, so a drop touches the
        // kill zone while still inside the fill zone. That overlap is what makes the missing-exit
        // case possible.
        var fill = Zone(new Vector2(0, -1), new Vector2(2, 6), "Fill").gameObject.AddComponent<FillZone>();
        var kill = Zone(new Vector2(0, -4), new Vector2(10, 1), "Kill");
        // This tag is what Droplet looks for; without it the drops would fall on and never switch
        // off.
        kill.gameObject.tag = "Ground";
        var drops = new List<Rigidbody2D>();
        for (int i = 0; i < 5; i++)
        {
            var d = Ball(new Vector2(i * 0.3f - 0.6f, 3), radius: 0.1f, tag: "Water");
            d.gameObject.AddComponent<Droplet>();
            drops.Add(d);
        }

        Assert.True(_run.RunUntil(() => drops.TrueForAll(d => !d.gameObject.activeSelf), 300));
        Assert.False(fill.IsFill); // still inside the fill zone when switched off
        Assert.Equal(5, fill.Log.Count(e => e == "enter:Water"));
        // Every enter needs its exit although no drop left by moving: switching off has to end the
        // overlap.
        Assert.Equal(5, fill.Log.Count(e => e == "exit:Water"));

        // Re-used from the pool: placed at the top again and switched on.
        foreach (var d in drops)
        {
            // The drop is moved up before it is switched on; switched on first, it would come back
            // inside the zones where it stopped.
            d.transform.position = new Vector3(d.Pos().X, 3, 0);
            d.velocity = Vector2.Zero;
            d.gameObject.SetActive(true);
        }
        Assert.True(_run.RunUntil(() => drops.TrueForAll(d => !d.gameObject.activeSelf), 300));
        // The second round adds five enters and five exits to the first five of each, which shows
        // that no drop kept stale contact state from its first fall.
        Assert.Equal(10, fill.Log.Count(e => e == "enter:Water"));
        Assert.Equal(10, fill.Log.Count(e => e == "exit:Water"));
        AssertNoErrors();
    }
}
