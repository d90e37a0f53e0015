/*
 * Runs small 3D scenes without a display to check triggers, solid contact, forces, stepping and
 * mouse clicks on colliders. Objects are created inside Runtime.Build through the Build,
 * StaticTrigger and Ball helpers, and frames are then run to let physics and input act on them.
 * Outcomes are read from transforms, the step counter, or the small behaviours attached to the
 * objects, which record the callbacks they receive. Those records are plain fields that keep
 * growing, so an assertion covers everything since the object was made.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Engine.Tests.Physics3D;

public sealed class Physics3DTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Writes callbacks down in the order they arrive, with the other object's name. Comparing the
    /// whole list therefore catches a repeated, missing or swapped event as well as a wrong
    /// partner.
    /// </summary>
    sealed class TriggerLog : Behaviour
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.gameObject.name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.gameObject.name);
    }

    /// <summary>
    /// Counts presses and completed clicks separately, since a press that starts on the collider
    /// need not end as a click.
    /// </summary>
    sealed class Clicks : Behaviour
    {
        public int Downs, Clicked;
        protected internal override void OnMouseDown() => Downs++;
        protected internal override void OnMouseUpAsButton() => Clicked++;
    }

    T Build<T>(Func<T> f) => _run.Runtime.Build(f);

    (GameObject Go, TriggerLog Log) StaticTrigger(Vector3 at, float size = 2f) => Build(() =>
    {
        var go = new GameObject("Zone");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size);
        // The zone gets no Rigidbody, which makes it static. As a trigger it should report
        // overlaps without holding anything up.
        box.isTrigger = true;
        return (go, go.AddComponent<TriggerLog>());
    });

    (Rigidbody Body, TriggerLog Log) Ball(Vector3 at, bool kinematic = false, string name = "Ball") => Build(() =>
    {
        var go = new GameObject(name) { tag = "Player" };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        go.AddComponent<SphereCollider>().radius = 0.25f;
        return (rb, go.AddComponent<TriggerLog>());
    });

    [Fact]
    public void A_body_falling_through_a_trigger_enters_and_leaves_once_and_both_sides_hear_it()
    {
        // The zone reaches 1 unit from its centre and the ball's radius is 0.25, so they overlap
        // while the ball's centre is between y = 1.25 and -1.25. Ending below -2 shows that it
        // crossed both limits.
        var zone = StaticTrigger(Vector3.Zero);
        var ball = Ball(new Vector3(0, 3, 0));
        _run.RunSeconds(2.0);

        Assert.Equal(new[] { "enter Ball", "exit Ball" }, zone.Log.Events);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, ball.Log.Events);
        Assert.True(ball.Body.transform.position.Y < -2f, "the trigger held the ball up");
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_enters_a_static_trigger()
    {
        var zone = StaticTrigger(Vector3.Zero);
        var ball = Ball(new Vector3(5, 0, 0), kinematic: true);
        _run.Frame(3);
        // At x = 5 the ball is clear of the zone, so an empty list here ties the later event to
        // the move itself.
        Assert.Empty(zone.Log.Events);
        ball.Body.transform.position = Vector3.Zero;
        _run.Frame(3);
        Assert.Equal(new[] { "enter Ball" }, zone.Log.Events);
        // The comparison is exact: physics must report the overlap without nudging a body that is
        // placed through its transform.
        Assert.Equal(Vector3.Zero, ball.Body.transform.position);
    }

    [Fact]
    public void A_solid_box_holds_a_body_that_a_trigger_lets_through()
    {
        Build(() =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0, -1, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            return floor;
        });
        var ball = Ball(new Vector3(0, 2, 0));
        _run.RunSeconds(2.0);
        // The floor's top is at -1 + 0.5 = -0.5, so a ball of radius 0.25 rests at y = -0.25. The
        // range allows 0.1 either way.
        Assert.InRange(ball.Body.transform.position.Y, -0.35f, -0.15f);
    }

    [Fact]
    public void The_world_steps_only_while_a_body_exists()
    {
        StaticTrigger(Vector3.Zero);
        _run.Frame(10);
        var world = (PhysicsWorld3D)_run.Runtime.Physics3D!;
        // The world already exists because of the trigger, but a collider without a body gives it
        // no reason to step.
        Assert.Equal(0, world.StepCount);
        var ball = Ball(new Vector3(0, 5, 0));
        _run.Frame(10);
        Assert.True(world.StepCount > 0);
        ball.Body.enabled = false;
        // The count is read after the body is disabled and before another frame runs, so a later
        // step would show. A disabled body counts as none.
        int steps = world.StepCount;
        _run.Frame(10);
        Assert.Equal(steps, world.StepCount);
    }

    [Fact]
    public void A_force_pushes_a_dynamic_body_and_a_kinematic_one_ignores_it()
    {
        // The full name is needed because a plain Physics would bind to the test namespace
        // Fizzwell.Engine.Tests.Physics before the engine's class.
        global::Fizzwell.Engine.Physics.gravity = Vector3.Zero;
        var ball = Ball(Vector3.Zero);
        _run.Frame();
        ball.Body.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        // Velocity is read with no frame in between, so an impulse must show at once.
        Assert.Equal(10f, ball.Body.velocity.X, 3);
        // No frame has run since the impulse, so the ball has not moved yet. Turning kinematic
        // must drop the velocity of 10, or the five frames below would carry the ball away from x
        // = 0.
        ball.Body.isKinematic = true;
        Assert.Equal(Vector3.Zero, ball.Body.velocity);
        ball.Body.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        _run.Frame(5);
        Assert.Equal(0f, ball.Body.transform.position.X, 3);
    }

    [Fact]
    public void A_press_and_release_on_a_collider_is_a_click_and_a_release_elsewhere_is_not()
    {
        var cam = Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.transform.position = new Vector3(0, 0, -10);
            return go.AddComponent<global::Fizzwell.Engine.Rendering.Camera>();
        });
        var clicks = Build(() =>
        {
            var go = new GameObject("Button");
            go.AddComponent<BoxCollider>();
            return go.AddComponent<Clicks>();
        });
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var away = cam.WorldToScreenPoint(new Vector3(3, 3, 0));
        // Replaces the input feeder, which takes effect only when a frame runs. That is why each
        // change of pointer or button is followed by its own frame.
        void Pointer(Vector2 at, bool down) => _run.Backend.InputFeeder = s => { s.PointerPosition = at; s.Buttons[0] = down; };

        Pointer(centre, true); _run.Frame();
        Pointer(centre, false); _run.Frame();
        Pointer(centre, true); _run.Frame();
        Pointer(away, false); _run.Frame();
        Pointer(away, true); _run.Frame();
        Pointer(centre, false); _run.Frame();

        // Three pairs of press and release: on and on gives a press and a click, on and off gives
        // a press only, off and on gives neither. That makes two presses and one click.
        Assert.Equal(2, clicks.Downs);
        Assert.Equal(1, clicks.Clicked);
    }
}
