using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Fizzwell.Engine;

/// <summary>
/// The 2D physics of one runtime, over an Aether world: keeps bodies and colliders in step with their
/// transforms, steps the solver, works out which pairs started, kept or stopped touching, and delivers
/// those callbacks after the step. Created the first time a body or collider is enabled.
/// </summary>
internal sealed partial class PhysicsWorld2D : IPhysicsSystem
{
    internal readonly World World;
    AVec2 _gravity = Physics2DMath.ToAether(new Vector2(0f, -9.81f));
    internal SimulationMode2D Mode = SimulationMode2D.FixedUpdate;
    internal bool QueriesHitTriggers = true;
    internal bool QueriesStartInColliders = true;
    readonly int[] _layerMasks = new int[32];

    readonly List<Rigidbody2D> _bodies = new();
    readonly List<Collider2D> _colliders = new();
    readonly List<Collider2D> _triggers = new();
    readonly List<Collider2D> _rehost = new();
    readonly List<Collider2D> _scratchColliders = new();
    readonly List<Body> _pendingRemovals = new();
    int _nextColliderId = 1;
    bool _stepping;

    PhysicsWorld2D()
    {
        World = new World(_gravity);
        World.ContactManager.BeginContact = OnBeginContact;
        World.ContactManager.EndContact = OnEndContact;
        _postSolve = OnPostSolve;
        Array.Fill(_layerMasks, Physics2D.AllLayers);
        _triggerQuery = TriggerQueryCallback;
        _overlapQuery = OverlapQueryCallback;
        _pointQuery = PointQueryCallback;
        _rayCast = RayCastCallback;
    }

    internal static PhysicsWorld2D GetOrCreate()
    {
        var rt = Runtime.Current;
        if (rt.Physics2D is PhysicsWorld2D w) return w;
        if (rt.Physics2D != null) throw new InvalidOperationException("Another 2D physics system is already installed");
        w = new PhysicsWorld2D();
        rt.Physics2D = w;
        return w;
    }

    internal Vector2 Gravity
    {
        get => Physics2DMath.ToEngine(_gravity);
        set
        {
            var g = Physics2DMath.ToAether(value);
            if (g == _gravity) return;
            _gravity = g;
            World.Gravity = g;
            // Sleeping bodies ignore a new gravity until something wakes them; a tilt must move them.
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i]._body;
                if (b != null && b.Enabled && b.BodyType == BodyType.Dynamic && !b.Awake) b.Awake = true;
            }
        }
    }

    internal int LayerCollisionMask(int layer) => _layerMasks[layer & 31];

    internal bool LayersCollide(int a, int b) => (_layerMasks[a & 31] & (1 << (b & 31))) != 0;

    internal void SetLayerCollisionMask(int layer, int mask)
    {
        layer &= 31;
        if (_layerMasks[layer] == mask) return;
        _layerMasks[layer] = mask;
        // Keep the matrix symmetric, as the solver tests both directions.
        for (int other = 0; other < 32; other++)
        {
            int bit = 1 << layer;
            if ((mask & (1 << other)) != 0) _layerMasks[other] |= bit;
            else _layerMasks[other] &= ~bit;
        }
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].ApplyFilter();
    }

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        a &= 31; b &= 31;
        int mask = _layerMasks[a];
        mask = ignore ? mask & ~(1 << b) : mask | (1 << b);
        SetLayerCollisionMask(a, mask);
    }

    internal void RegisterBody(Rigidbody2D rb)
    {
        if (rb._registered) return;
        SuspendFlush();
        try
        {
            var body = rb.EnsureBody(this);
            rb._registered = true;
            rb._listIndex = _bodies.Count;
            _bodies.Add(rb);
            rb.SnapToTransform();
            body.Enabled = rb.simulated;
            if (rb.sleepMode == RigidbodySleepMode2D.StartAsleep) body.Awake = false;
            // Colliders that were static (or on an outer body) until this body appeared move onto it.
            _scratchColliders.Clear();
            rb.gameObject.GetComponentsInChildren(_scratchColliders);
            for (int i = 0; i < _scratchColliders.Count; i++)
            {
                var c = _scratchColliders[i];
                if (c._registered && c._rigidbody != rb && c.FindRigidbody() == rb) _rehost.Add(c);
            }
            _scratchColliders.Clear();
            ProcessRehosts();
            rb.OnShapesChanged();
        }
        finally { ResumeFlush(); }
    }

    internal void UnregisterBody(Rigidbody2D rb)
    {
        if (!rb._registered) return;
        SuspendFlush();
        try
        {
            rb._registered = false;
            RemoveAt(_bodies, rb._listIndex, static (r, i) => r._listIndex = i);
            rb._listIndex = -1;
            for (int i = 0; i < rb._colliders.Count; i++) KillPairsOf(rb._colliders[i]);
            if (rb._body != null) rb._body.Enabled = false;
        }
        finally { ResumeFlush(); }
    }

    internal void OnSimulatedChanged(Rigidbody2D rb)
    {
        if (!rb._registered || rb._body == null) return;
        SuspendFlush();
        try
        {
            if (!rb.simulated)
                for (int i = 0; i < rb._colliders.Count; i++) KillPairsOf(rb._colliders[i]);
            else rb.SnapToTransform();
            rb._body.Enabled = rb.simulated;
        }
        finally { ResumeFlush(); }
    }

    internal void DestroyBody(Rigidbody2D rb)
    {
        if (rb._body == null) return;
        rb._removing = true;
        SuspendFlush();
        try
        {
            UnregisterBody(rb);
            var orphans = rb._colliders.ToArray();
            for (int i = 0; i < orphans.Length; i++) UnregisterCollider(orphans[i]);
            rb._colliders.Clear();
            RemoveBody(rb._body);
            rb._body = null;
            // Colliders that outlive their body become static, or join a body further up.
            for (int i = 0; i < orphans.Length; i++)
            {
                var c = orphans[i];
                if (c.isActiveAndEnabled) RegisterCollider(c);
            }
        }
        finally { ResumeFlush(); }
    }

    void RemoveBody(Body body)
    {
        if (World.IsLocked) { _pendingRemovals.Add(body); return; }
        World.Remove(body);
    }

    internal void RegisterCollider(Collider2D c)
    {
        if (c._registered) return;
        c._world = this;
        if (c._id == 0) c._id = _nextColliderId++;
        var rb = c.FindRigidbody();
        c._rigidbody = rb;
        Body host = rb != null ? rb.EnsureBody(this) : c.EnsureStaticBody(this);
        c._hostBody = host;
        c._knownParent = c.transform.parent;
        if (rb == null)
        {
            var t = c.transform;
            c.TeleportStatic(t.position, Physics2DMath.AngleOf(t.rotation));
        }
        var frame = c.ComputeFrame();
        if (c._shapeDirty || c._fixtureHost != host || !frame.Near(c._builtFrame)) c.RebuildFixtures(host, frame);
        else
        {
            c.AttachFixtures(host);
            c.ApplyFilter();
            c.ApplyMaterial();
        }
        if (rb == null) host.Enabled = true;
        c._registered = true;
        c._listIndex = _colliders.Count;
        _colliders.Add(c);
        if (c.isTrigger) AddTrigger(c);
        if (rb != null)
        {
            rb._colliders.Add(c);
            rb.OnShapesChanged();
        }
    }

    internal void UnregisterCollider(Collider2D c)
    {
        if (!c._registered) return;
        SuspendFlush();
        try
        {
            c._registered = false;
            KillPairsOf(c);
            RemoveAt(_colliders, c._listIndex, static (x, i) => x._listIndex = i);
            c._listIndex = -1;
            RemoveTrigger(c);
            var rb = c._rigidbody;
            if (rb == null) { if (c._staticBody != null) c._staticBody.Enabled = false; }
            else
            {
                c.DetachFixtures();
                rb._colliders.Remove(c);
                rb.OnShapesChanged();
            }
            c._hostBody = null;
            c._rigidbody = null;
        }
        finally { ResumeFlush(); }
    }

    internal void DestroyCollider(Collider2D c)
    {
        UnregisterCollider(c);
        if (c._staticBody != null)
        {
            RemoveBody(c._staticBody);
            c._staticBody = null;
        }
        c._fixtures.Clear();
        c._fixtureHost = null;
        c._fixturesAttached = false;
    }

    internal void OnTriggerFlagChanged(Collider2D c)
    {
        if (c.isTrigger) AddTrigger(c); else RemoveTrigger(c);
        c.ApplyFilter();
    }

    void AddTrigger(Collider2D c)
    {
        if (c._triggerIndex >= 0) return;
        c._triggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    void RemoveTrigger(Collider2D c)
    {
        if (c._triggerIndex < 0) return;
        RemoveAt(_triggers, c._triggerIndex, static (x, i) => x._triggerIndex = i);
        c._triggerIndex = -1;
    }

    void ProcessRehosts()
    {
        for (int i = 0; i < _rehost.Count; i++)
        {
            var c = _rehost[i];
            if (!c._registered) continue;
            UnregisterCollider(c);
            if (c.isActiveAndEnabled) RegisterCollider(c);
        }
        _rehost.Clear();
    }

    static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }

    /// <summary>The frame loop's fixed step; does nothing while the simulation is switched to scripts.</summary>
    public void Step(float dt)
    {
        if (Mode != SimulationMode2D.FixedUpdate) return;
        StepOnce(dt);
    }

    internal bool Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f) return false;
        if (_stepping || _dispatching)
        {
            Log.Warning("Physics2D.Simulate was called from inside a physics step or callback; ignored.");
            return false;
        }
        StepOnce(dt);
        DispatchCallbacks();
        return true;
    }

    internal void SyncTransforms()
    {
        if (_stepping) return;
        SuspendFlush();
        try { SyncBeforeStep(0f); }
        finally { ResumeFlush(); }
    }

    void StepOnce(float dt)
    {
        if (_stepping || !(dt > 0f)) return;
        _stepping = true;
        SuspendFlush();
        try
        {
            _stamp++;
            SyncBeforeStep(dt);
            World.Step(dt);
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                if (rb._body!.Enabled) rb.SyncAfterStep();
            }
            CollectCollisions();
            CollectTriggers();
            EndUntouchedPairs();
        }
        finally
        {
            _stepping = false;
            for (int i = 0; i < _leftOutOfSweeps.Count; i++) _leftOutOfSweeps[i].Enabled = true;
            _leftOutOfSweeps.Clear();
            for (int i = 0; i < _pendingRemovals.Count; i++) World.Remove(_pendingRemovals[i]);
            _pendingRemovals.Clear();
            // The step's callbacks wait for DispatchCallbacks, as the frame loop expects.
            ResumeFlush(flush: false);
        }
    }

    /// <summary>Whether static and kinematic bodies take part in the solver's sweeps this step.</summary>
    internal bool SweepingStatics { get; private set; }

    // The solver's sweeps stop fast bodies passing through thin walls, but they cost time and
    // allocate inside Aether for every contact with a wall. They are switched on only for steps in
    // which some body moves far enough to tunnel; a resting or slowly flowing glass never pays.
    void SetSweepingStatics(bool on)
    {
        if (SweepingStatics == on) return;
        SweepingStatics = on;
        // The solver reports every solved contact to a listener; only the sweeps need one.
        World.ContactManager.PostSolve = on ? _postSolve : null;
        foreach (var b in World.BodyList)
            if (b.BodyType != BodyType.Dynamic) b.IgnoreCCD = !on;
    }

    // While any body is fast, walls take part in the sweeps, and the solver would search a time of
    // impact for every contact between a wall and a body, however slowly that body moves: a glass
    // full of liquid holds hundreds of such contacts, the search allocates inside Aether, and the
    // bottom of a pile, pressed into the glass, turns many of them into costly sub-steps. A body
    // that the step moved less than most of its own size cannot have passed through a wall, so once
    // the solve has moved it, all its contacts with walls are left out of the search. The solver
    // reports each solved contact (after its whole group of touching bodies is solved), which is the
    // moment to look. They are enabled again right after the step: a body that falls asleep keeps its
    // contacts as they are until it wakes, and one woken by a neighbour must find its walls there.
    readonly PostSolveDelegate _postSolve;

    void OnPostSolve(Contact c, ContactVelocityConstraint impulse)
    {
        if (_loneStamp != _stamp)
        {
            _loneStamp = _stamp;
            LeaveLoneBodiesOutOfSweeps();
        }
        LeaveOutOfSweeps(c.FixtureA.Body);
        LeaveOutOfSweeps(c.FixtureB.Body);
    }

    readonly List<Contact> _leftOutOfSweeps = new();
    readonly List<Rigidbody2D> _fastBodies = new();
    int _loneStamp;

    // A fast body that touches nothing is solved alone and never reported, but its move is known
    // before it happens (the solver only integrates it), so the walls it cannot reach this step are
    // left out of its sweep as well. This runs at the first report, once every contact is updated.
    void LeaveLoneBodiesOutOfSweeps()
    {
        for (int i = 0; i < _fastBodies.Count; i++)
        {
            var rb = _fastBodies[i];
            var b = rb._body;
            if (b == null || !b.Enabled || b.IsBullet || rb._sweepStamp == _stamp || !float.IsFinite(rb._travelBound)) continue;
            if (TouchesAnything(b)) continue;
            rb._sweepStamp = _stamp;
            for (var ce = b.ContactList; ce != null; ce = ce.Next)
            {
                var c = ce.Contact;
                if (ce.Other.BodyType != BodyType.Static || !c.Enabled || !OutOfReach(c, b, rb._travelBound)) continue;
                c.Enabled = false;
                _leftOutOfSweeps.Add(c);
            }
        }
    }

    static bool TouchesAnything(Body b)
    {
        for (var ce = b.ContactList; ce != null; ce = ce.Next)
            if (ce.Contact.IsTouching) return true;
        return false;
    }

    void LeaveOutOfSweeps(Body b)
    {
        if (b.BodyType != BodyType.Dynamic || b.IsBullet || b.Tag is not Rigidbody2D rb || rb._sweepStamp == _stamp) return;
        rb._sweepStamp = _stamp;
        var moved = rb.StepDisplacement;
        float reach = rb.SweepReach;
        bool far = moved.LengthSquared() > reach * reach;
        for (var ce = b.ContactList; ce != null; ce = ce.Next)
        {
            var other = ce.Other;
            var c = ce.Contact;
            if (other.BodyType == BodyType.Dynamic || !c.Enabled) continue;
            // A kinematic body fast enough to cross this one still sweeps against it.
            if (other.BodyType == BodyType.Kinematic && (other.Tag is not Rigidbody2D k || k._fastThisStep)) continue;
            // A fast body sliding along a wall it touches cannot cross it either: only its move into
            // that wall counts. Nor can it cross a wall that stays out of its reach this step.
            if (far && (other.BodyType != BodyType.Static
                || (c.IsTouching ? MoveInto(c, b, moved) > reach : !OutOfReach(c, b, moved.Length())))) continue;
            c.Enabled = false;
            _leftOutOfSweeps.Add(c);
        }
    }

    /// <summary>
    /// Whether a drop (a circle) is further from a wall's edge than the step moves it (at most
    /// <paramref name="travel"/>), measured from where it started or ended, so that it cannot come
    /// near the edge anywhere on the way. Other shapes keep their sweep.
    /// </summary>
    static bool OutOfReach(Contact c, Body b, float travel)
    {
        bool mineIsA = c.FixtureA.Body == b;
        var mine = mineIsA ? c.FixtureA : c.FixtureB;
        var wall = mineIsA ? c.FixtureB : c.FixtureA;
        int child = mineIsA ? c.ChildIndexB : c.ChildIndexA;
        if (mine.Shape is not CircleShape circle) return false;
        AVec2 p1, p2;
        switch (wall.Shape)
        {
            case EdgeShape edge: p1 = edge.Vertex1; p2 = edge.Vertex2; break;
            case ChainShape chain:
                var v = chain.Vertices;
                p1 = v[child];
                p2 = v[child + 1 < v.Count ? child + 1 : 0];
                break;
            default: return false;
        }
        b.GetTransform(out var xfB);
        wall.Body.GetTransform(out var xfW);
        var center = AXf.Multiply(circle.Position, ref xfB);
        p1 = AXf.Multiply(p1, ref xfW);
        p2 = AXf.Multiply(p2, ref xfW);
        float clearance = DistanceToSegment(center, p1, p2) - travel;
        return clearance > circle.Radius + wall.Shape.Radius + nkast.Aether.Physics2D.Settings.LinearSlop;
    }

    static float DistanceToSegment(AVec2 p, AVec2 a, AVec2 b)
    {
        float abx = b.X - a.X, aby = b.Y - a.Y;
        float len2 = abx * abx + aby * aby;
        float t = len2 > 0f ? Math.Clamp(((p.X - a.X) * abx + (p.Y - a.Y) * aby) / len2, 0f, 1f) : 0f;
        float dx = p.X - (a.X + abx * t), dy = p.Y - (a.Y + aby * t);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>How far the body moved towards the other side of a touching contact.</summary>
    static float MoveInto(Contact c, Body b, AVec2 moved)
    {
        c.GetWorldManifold(out var normal, out _);
        // The normal points from the contact's first body to its second.
        float along = moved.X * normal.X + moved.Y * normal.Y;
        return c.FixtureA.Body == b ? along : -along;
    }

    void SyncBeforeStep(float dt)
    {
        // Bodies first: child colliders measure their pose against their body's transform.
        bool fast = false;
        _fastBodies.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb._body!.Enabled || !rb.SyncBeforeStep(dt, _gravity)) continue;
            fast = true;
            if (rb._body.BodyType == BodyType.Dynamic) _fastBodies.Add(rb);
        }
        if (dt > 0f) SetSweepingStatics(fast);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var parent = c.transform.parent;
            if (parent != c._knownParent)
            {
                c._knownParent = parent;
                if (c.FindRigidbody() != c._rigidbody) { _rehost.Add(c); continue; }
            }
            c.SyncBeforeStep();
        }
        if (_rehost.Count > 0) ProcessRehosts();
    }
}
