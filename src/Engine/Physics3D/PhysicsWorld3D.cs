/*
 * Keeps a Jitter2 world in line with the engine's transforms and turns its results into transform
 * moves, trigger events and mouse callbacks. Enabling a body or collider registers it, and the
 * collider's shape goes onto its body or onto a static body of its own. Step pushes transform
 * changes made by hand into the world, advances it, writes dynamic bodies back, then compares
 * overlaps and queues the differences until DispatchCallbacks sends them. The contact filter,
 * overlap search and raycast share one map from Jitter2 shape to collider. OnFrame works apart
 * from the step, casting a ray from the main camera.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fizzwell.Engine;

/// <summary>
/// The 3D physics of one runtime, over a Jitter2 world, kept apart from the 2D world: bodies and
/// colliders follow their transforms, the world steps only while a body exists, and triggers report
/// what enters and leaves them after each step. It also turns a pointer press and release on a
/// collider into that object's mouse callbacks. Created the first time a 3D body or collider is enabled.
/// </summary>
/// <remarks>
/// Jitter2 has no trigger shapes, so a trigger's shape is kept out of the contact solver and the
/// world tests what overlaps it itself after each step. The kit's scenes hold a handful of bodies,
/// so bodies never fall asleep: a sleeping body would skip the overlap tests that wake nothing.
/// </remarks>
internal sealed class PhysicsWorld3D : IPhysicsSystem, IFrameSystem, INarrowPhaseFilter
{
    readonly Runtime _rt;
    readonly World _world;
    readonly List<Rigidbody> _bodies = new();
    /// <summary>
    /// Also holds colliders without a shape, so that SyncBeforeStep can rebuild them once they gain
    /// a size.
    /// </summary>
    readonly List<Collider> _colliders = new();
    /// <summary>
    /// Keyed by the shape as added to the host, after Place may have wrapped it, because that is
    /// the object Jitter2 hands back.
    /// </summary>
    readonly Dictionary<RigidBodyShape, Collider> _byShape = new();
    readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Scratch list of what overlaps the trigger being tested; FindOverlaps clears it for each
    /// trigger.
    /// </summary>
    readonly List<Collider> _now = new();
    /// <summary>
    /// Filled by FindOverlaps and emptied by DispatchCallbacks, so no game code runs while the
    /// collider list is being walked.
    /// </summary>
    readonly List<(Collider Trigger, Collider Other, bool Enter)> _events = new();
    readonly List<Component> _receivers = new();
    /// <summary>
    /// Entries stay after a collider is unregistered, so a rebuild that is still empty does not
    /// warn again.
    /// </summary>
    readonly HashSet<Collider> _warnedEmpty = new();
    Collider? _pressed;

    /// <summary>Steps run so far (only steps with at least one body count).</summary>
    internal int StepCount { get; private set; }

    PhysicsWorld3D(Runtime rt)
    {
        _rt = rt;
        _world = new World { AllowDeactivation = false, NarrowPhaseFilter = this };
        _world.Gravity = ToJitter(new Vector3(0f, -9.81f, 0f));
        rt.FrameSystems.Add(this);
    }

    /// <summary>
    /// Gives the runtime's one instance, creating it on first use; it throws if a different 3D
    /// system holds the slot.
    /// </summary>
    internal static PhysicsWorld3D GetOrCreate()
    {
        var rt = Runtime.Current;
        if (rt.Physics3D is PhysicsWorld3D w) return w;
        if (rt.Physics3D != null) throw new InvalidOperationException("Another 3D physics system is already installed");
        w = new PhysicsWorld3D(rt);
        rt.Physics3D = w;
        return w;
    }

    internal Vector3 Gravity
    {
        get => ToEngine(_world.Gravity);
        set => _world.Gravity = ToJitter(value);
    }

    internal int BodyCount => _bodies.Count;

    // ---- bodies ----

    internal void RegisterBody(Rigidbody rb)
    {
        if (rb._body != null) return;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.AffectedByGravity = rb.useGravity;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb._body = body;
        rb._world = this;
        // The body takes the transform's pose, and the synced pose is recorded from the same
        // transform, so the first step does not mistake it for a move by hand.
        Teleport(body, rb.transform);
        rb._syncedPosition = rb.transform.position;
        rb._syncedRotation = rb.transform.rotation;
        _bodies.Add(rb);
        // There are no shapes yet, so this sets the mass with unit inertia; each collider that
        // joins later calls ApplyMass again.
        rb.ApplyMass();
        // Colliders that were static until this body appeared become its shapes.
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            // Rehost moves the collider to the end of the list, which is why the loop runs
            // backwards: the entries still to visit keep their places.
            if (c._rigidbody != rb && c.FindRigidbody() == rb) Rehost(c);
        }
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        var body = rb._body;
        if (body == null) return;
        _bodies.Remove(rb);
        // A copy, because UnregisterCollider removes each collider from rb._colliders, and the
        // list is needed again below.
        var orphans = rb._colliders.ToArray();
        // The shapes come off while the body is still in the world and rb._body is still set, as
        // UnregisterCollider uses both.
        foreach (var c in orphans) UnregisterCollider(c);
        rb._colliders.Clear();
        rb._body = null;
        _world.Remove(body);
        // Colliders that outlive their body become static, or shapes of a body further up.
        foreach (var c in orphans) if (c.isActiveAndEnabled) RegisterCollider(c);
    }

    // ---- colliders ----

    internal void RegisterCollider(Collider c)
    {
        // The second test catches a collider registered without a shape, which the first would let
        // in twice.
        if (c._shape != null || c._world == this && _colliders.Contains(c)) return;
        c._world = this;
        var rb = c.FindRigidbody();
        // A collider may be enabled before its body. This cannot loop back here for the same
        // collider: it is not in _colliders yet, so RegisterBody does not see it.
        if (rb != null && rb._body == null) RegisterBody(rb);
        c._rigidbody = rb;
        var t = c.transform;
        c._builtScale = t.lossyScale;
        c._shapeDirty = false;
        var raw = c.BuildShape(c._builtScale);
        _colliders.Add(c);
        if (rb != null) rb._colliders.Add(c);
        if (raw == null)
        {
            if (_warnedEmpty.Add(c))
                Log.Warning($"{c.GetType().Name} on '{c.gameObject.name}' has no size; it collides with nothing.");
            return;
        }
        RigidBodyShape shape;
        RigidBody host;
        if (rb != null)
        {
            host = rb._body!;
            // The shape sits where the collider sits on the body, turned as it is turned.
            var bt = rb.transform;
            // Undoes the body's rotation to express the collider in the body's space. With the
            // body at (1,0,0) turned 90 degrees about Z and the collider at (1,2,0), the
            // difference (0,2,0) becomes (2,0,0). The centre is scaled first, then turned by the
            // collider's relative rotation.
            var inv = Quaternion.Inverse(bt.rotation);
            var rel = inv * t.rotation;
            var offset = Vector3.Transform(t.position - bt.position, inv) + Vector3.Transform(c.center * c._builtScale, rel);
            shape = Place(raw, offset, rel);
        }
        else
        {
            host = c._staticBody ??= _world.CreateRigidBody();
            host.Tag = c;
            host.MotionType = MotionType.Static;
            Teleport(host, t);
            c._staticPosition = t.position;
            c._staticRotation = t.rotation;
            // The static body already carries the collider's position and rotation, so only the
            // scaled centre is left to place.
            shape = Place(raw, c.center * c._builtScale, Quaternion.Identity);
        }
        host.AddShape(shape);
        c._shape = shape;
        c._host = host;
        _byShape[shape] = c;
        // Inertia depends on the shapes, so it is worked out again whenever one joins or leaves.
        rb?.ApplyMass();
    }

    internal void UnregisterCollider(Collider c)
    {
        // Does nothing for a collider that is not registered, so a repeated call is harmless.
        // c._world stays set afterwards; membership of _colliders is what counts.
        if (c._world != this || !_colliders.Remove(c)) return;
        ForgetOverlaps(c);
        if (_pressed == c) _pressed = null;
        var shape = c._shape;
        if (shape != null)
        {
            _byShape.Remove(shape);
            if (c._host != null && c._host.Shapes.Contains(shape)) c._host.RemoveShape(shape);
        }
        if (c._staticBody != null)
        {
            _world.Remove(c._staticBody);
            c._staticBody = null;
        }
        c._rigidbody?._colliders.Remove(c);
        c._rigidbody?.ApplyMass();
        c._shape = null;
        c._host = null;
        c._rigidbody = null;
    }

    /// <summary>
    /// Rebuilds the shape and looks up the body afresh. It also drops the collider's overlaps, so
    /// one still inside a trigger is reported as entering again after the step.
    /// </summary>
    void Rehost(Collider c)
    {
        UnregisterCollider(c);
        if (c.isActiveAndEnabled) RegisterCollider(c);
    }

    /// <summary>Drops a collider from every trigger's list without callbacks (it was switched off or stopped being a trigger).</summary>
    internal void ForgetOverlaps(Collider c)
    {
        c._inside.Clear();
        for (int i = 0; i < _colliders.Count; i++) _colliders[i]._inside.Remove(c);
    }

    static RigidBodyShape Place(RigidBodyShape raw, Vector3 offset, Quaternion rotation)
    {
        // W is the cosine of half the angle, so 0.99999 is a turn of about half a degree. The
        // absolute value is taken because q and -q are the same rotation. The raw shape is
        // returned only when the offset is also under about a millionth of a unit.
        bool turned = MathF.Abs(rotation.W) < 0.99999f;
        if (offset.LengthSquared() < 1e-12f && !turned) return raw;
        var m = JMatrix.CreateFromQuaternion(new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W));
        return new TransformedShape(raw, ToJitter(offset), m);
    }

    static void Teleport(RigidBody body, Transform t)
    {
        var p = t.position;
        var q = t.rotation;
        // Adding the four parts tests them together, since a NaN or infinity in any of them makes
        // the sum non-finite. The body then keeps its former pose.
        if (!Finite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W)) return;
        body.Position = ToJitter(p);
        body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
    }

    // ---- the step ----

    public void Step(float dt)
    {
        // Written as !(dt > 0f) so that NaN is turned away along with zero and negative times.
        if (_bodies.Count == 0 || !(dt > 0f)) return;
        SyncBeforeStep();
        // False keeps the step on the calling thread, where Filter reads the shape map.
        _world.Step(dt, false);
        StepCount++;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body!;
            if (body.MotionType != MotionType.Dynamic) continue;
            var t = rb.transform;
            var o = body.Orientation;
            t.position = ToEngine(body.Position);
            t.rotation = new Quaternion(o.X, o.Y, o.Z, o.W);
            // Read back from the transform, not from the body, so rounding in its setters does not
            // look like a move by hand in SyncBeforeStep.
            rb._syncedPosition = t.position;
            rb._syncedRotation = t.rotation;
        }
        FindOverlaps();
    }

    void SyncBeforeStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.transform;
            if (t.position == rb._syncedPosition && t.rotation == rb._syncedRotation) continue;
            Teleport(rb._body!, t);
            rb._syncedPosition = t.position;
            rb._syncedRotation = t.rotation;
        }
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            // One Rehost can drop several colliders, when it registers a body whose own loop
            // rehosts others, so the index may have passed the end.
            if (i >= _colliders.Count) continue;
            var c = _colliders[i];
            var t = c.transform;
            // Size and centre are baked into the shape at the scale it was built with, so a change
            // to any of them needs a new one.
            if (c._shapeDirty || t.lossyScale != c._builtScale) { Rehost(c); continue; }
            if (c._staticBody != null && (t.position != c._staticPosition || t.rotation != c._staticRotation))
            {
                Teleport(c._staticBody, t);
                c._staticPosition = t.position;
                c._staticRotation = t.rotation;
            }
        }
    }

    void FindOverlaps()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.isTrigger || trigger._shape == null) continue;
            _now.Clear();
            var shape = trigger._shape;
            shape.UpdateWorldBoundingBox(0f);
            var box = shape.WorldBoundingBox;
            _candidates.Clear();
            // The tree gives a rough list by bounding box; NarrowPhase.Overlap below tests the
            // real shapes.
            _world.DynamicTree.Query(_candidates, in box);
            var a = trigger._host!;
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape s || !_byShape.TryGetValue(s, out var other)) continue;
                // Leaves out the trigger itself and the other shapes of its own body.
                if (other == trigger || s.RigidBody == a || !other.isActiveAndEnabled) continue;
                // Two static colliders never meet: one of them needs a body.
                if (trigger._rigidbody == null && other._rigidbody == null) continue;
                var b = s.RigidBody;
                RigidBodyShape sa = shape, sb = s;
                JQuaternion oa = a.Orientation, ob = b.Orientation;
                JVector pa = a.Position, pb = b.Position;
                if (NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb)) _now.Add(other);
            }
            var inside = trigger._inside;
            // Compares the last step with this one: with A and B inside before and B and C now,
            // A's exit is queued, then C's enter, and B stays silent. It runs backwards because it
            // removes entries as it goes.
            for (int k = inside.Count - 1; k >= 0; k--)
                if (!_now.Contains(inside[k])) { _events.Add((trigger, inside[k], false)); inside.RemoveAt(k); }
            for (int k = 0; k < _now.Count; k++)
                if (!inside.Contains(_now[k])) { inside.Add(_now[k]); _events.Add((trigger, _now[k], true)); }
        }
    }

    public void DispatchCallbacks()
    {
        if (_events.Count == 0) return;
        // Works on a copy, so events queued during a callback wait for the next dispatch.
        var events = _events.ToArray();
        _events.Clear();
        foreach (var (trigger, other, enter) in events)
        {
            // Checked for each event, as an earlier callback may have destroyed either side.
            if (!trigger.IsAlive || !other.IsAlive) continue;
            // Both sides hear it, as each is the other's "other" collider.
            SendTrigger(trigger, other, enter);
            SendTrigger(other, trigger, enter);
        }
    }

    void SendTrigger(Collider to, Collider other, bool enter)
    {
        // Copies the components first, so a callback may add or remove some without upsetting the
        // loop; each is tested for being enabled just before its call.
        Collect(to.gameObject);
        var body = to._rigidbody;
        if (body != null && body.gameObject != to.gameObject) Collect(body.gameObject);
        for (int i = 0; i < _receivers.Count; i++)
        {
            if (_receivers[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) { Log.Exception(e); }
        }
        _receivers.Clear();
    }

    void Collect(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
    }

    // Trigger shapes never make contacts.
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (_byShape.TryGetValue(shapeA, out var a) && a.isTrigger) return false;
        if (_byShape.TryGetValue(shapeB, out var b) && b.isTrigger) return false;
        return true;
    }

    // ---- queries and the pointer ----

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_colliders.Count == 0 || !Finite(origin) || !Finite(direction) || direction.LengthSquared() < 1e-12f) return false;
        // With a unit direction, lambda is the distance in world units, which makes it comparable
        // with maxDistance: (0,0,5) becomes (0,0,1), and a hit three units away gives 3.
        var dir = Vector3.Normalize(direction);
        bool found = _world.DynamicTree.RayCast(ToJitter(origin), ToJitter(dir), ProxyFilter, null, out var proxy, out var normal, out float lambda);
        if (!found || lambda > maxDistance || proxy is not RigidBodyShape s || !_byShape.TryGetValue(s, out var c)) return false;
        hit = new RaycastHit(c, origin + dir * lambda, ToEngine(normal), lambda);
        return true;
    }

    bool ProxyFilter(IDynamicTreeProxy proxy) => proxy is RigidBodyShape s && _byShape.TryGetValue(s, out var c) && c.isActiveAndEnabled;

    /// <summary>A press and a release over the same collider make a click on its object.</summary>
    public void OnFrame()
    {
        var input = _rt.Input;
        bool down = input.GetButtonDown(0), up = input.GetButtonUp(0);
        if ((!down && !up) || _colliders.Count == 0) return;
        if (down)
        {
            _pressed = _rt.EventSystem.IsPointerOverGameObject() ? null : UnderPointer(input);
            if (_pressed != null) SendMouse(_pressed, click: false);
        }
        // Handled after the press, so a press and release within one frame still click. If the
        // button is held again by now, the new press is kept.
        if (up && !input.GetButton(0))
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null && pressed.IsAlive && UnderPointer(input) == pressed) SendMouse(pressed, click: true);
        }
    }

    Collider? UnderPointer(InputState input)
    {
        var cam = _rt.Render.MainCamera;
        if (cam == null || _colliders.Count == 0) return null;
        var w = cam.ScreenToWorldPoint(input.PointerPosition);
        // ScreenToWorldPoint returns z 0, so the camera's own z is put in; the ray runs towards
        // positive z and misses what lies behind the camera.
        var origin = new Vector3(w.X, w.Y, cam.transform.position.Z);
        return Raycast(origin, Vector3.UnitZ, float.PositiveInfinity, out var hit) ? hit.collider : null;
    }

    void SendMouse(Collider c, bool click)
    {
        Collect(c.gameObject);
        for (int i = 0; i < _receivers.Count; i++)
        {
            if (_receivers[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                if (click) b.OnMouseUpAsButton();
                else b.OnMouseDown();
            }
            catch (Exception e) { Log.Exception(e); }
        }
        _receivers.Clear();
    }

    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToEngine(JVector v) => new(v.X, v.Y, v.Z);
    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
