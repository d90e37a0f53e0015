/*
 * StepOnce runs a step in a fixed order: it raises _stamp, syncs bodies and then colliders from
 * their transforms, lets Aether solve, syncs the bodies from the result and collects the touching
 * pairs. Callbacks go out in a separate DispatchCallbacks call, which Simulate makes itself. The
 * register and unregister methods keep lists whose members know their own index, so members leave
 * without a search. Changes that can end pairs sit between SuspendFlush and ResumeFlush, so
 * callbacks see the finished change. Bodies removed while the world is locked wait until the step
 * ends.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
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
    /// <summary>
    /// One mask per layer: bit b of entry a is set when layers a and b collide.
    /// SetLayerCollisionMask keeps both directions equal.
    /// </summary>
    readonly int[] _layerMasks = new int[32];

    readonly List<Rigidbody2D> _bodies = new();
    readonly List<Collider2D> _colliders = new();
    readonly List<Collider2D> _triggers = new();
    /// <summary>
    /// Colliders whose owning body has changed, waiting for ProcessRehosts to register them again.
    /// </summary>
    readonly List<Collider2D> _rehost = new();
    readonly List<Collider2D> _scratchColliders = new();
    readonly List<Body> _pendingRemovals = new();
    /// <summary>
    /// Starts at 1 because an id of 0 marks a collider that has not been given one yet.
    /// </summary>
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

    /// <summary>
    /// Returns the runtime's world, making and installing it on first use. A physics system of
    /// another type is not replaced but causes an exception.
    /// </summary>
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
            // Setting the same gravity again stops here, so it does not wake sleeping bodies.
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

    /// <summary>
    /// Layers wrap to 0..31, so 33 counts as 1. For layers 2 and 5 this tests bit 5 of entry 2.
    /// </summary>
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
            // Mirrors the new mask into the other layers. Setting layer 2 to collide only with
            // layer 3 gives bit 4 (1 << 2): entry 3 gains it and the other entries lose it.
            if ((mask & (1 << other)) != 0) _layerMasks[other] |= bit;
            else _layerMasks[other] &= ~bit;
        }
        // Existing fixtures hold their own filter, so each collider has to apply the new matrix.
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
                // Only colliders whose owner is now this body are moved; one that belongs to a
                // body further down stays where it is.
                if (c._registered && c._rigidbody != rb && c.FindRigidbody() == rb) _rehost.Add(c);
            }
            _scratchColliders.Clear();
            ProcessRehosts();
            rb.OnShapesChanged();
        }
        finally { ResumeFlush(); }
    }

    /// <summary>
    /// Ends the pairs and disables the Aether body but keeps it, along with its collider list, so
    /// that RegisterBody can bring it back.
    /// </summary>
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
            // Switching off ends the pairs at once instead of at the next step. Switching on takes
            // the transform's pose first, so the body does not resume from where it was switched
            // off.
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
            // A copy is needed because UnregisterCollider removes each collider from
            // rb._colliders, and the list is used again below.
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
        // Aether cannot remove a body while its world is locked in a step, so the body waits for
        // the end of StepOnce.
        if (World.IsLocked) { _pendingRemovals.Add(body); return; }
        RemoveNow(body);
    }

    // Aether reuses its solver buffers without clearing them, so a removed body can stay referenced
    // there for a long while: it must not lead back to its game object and the scene around it.
    void RemoveNow(Body body)
    {
        World.Remove(body);
        body.Tag = null;
        foreach (var f in body.FixtureList) f.Tag = null;
    }

    /// <summary>
    /// Attaches a collider to the body that owns it or, without one, to a static body of its own.
    /// Registering twice does nothing.
    /// </summary>
    internal void RegisterCollider(Collider2D c)
    {
        if (c._registered) return;
        c._world = this;
        // The id is given once and kept through later registrations, as pair keys are built from
        // it.
        if (c._id == 0) c._id = _nextColliderId++;
        var rb = c.FindRigidbody();
        c._rigidbody = rb;
        Body host = rb != null ? rb.EnsureBody(this) : c.EnsureStaticBody(this);
        c._hostBody = host;
        // Remembered so that SyncBeforeStep can notice a change of parent and look for a new owner
        // only then.
        c._knownParent = c.transform.parent;
        if (rb == null)
        {
            var t = c.transform;
            c.TeleportStatic(t.position, Physics2DMath.AngleOf(t.rotation));
        }
        var frame = c.ComputeFrame();
        // Fixtures are rebuilt if the shape, host or pose within the host has changed. Otherwise
        // the old ones are attached again, with filter and material reapplied in case they changed
        // meanwhile.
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
            // Cleared before any exit is delivered, so BodyOf looks the body up again instead of
            // reading _rigidbody, which is set to null below.
            c._registered = false;
            KillPairsOf(c);
            RemoveAt(_colliders, c._listIndex, static (x, i) => x._listIndex = i);
            c._listIndex = -1;
            RemoveTrigger(c);
            var rb = c._rigidbody;
            // A static body serves this collider alone and can be disabled whole. A shared body
            // goes on without it, so only this collider's fixtures are detached.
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

    /// <summary>
    /// Unregisters first, while the host and fixtures are still known, then drops the static body
    /// and forgets the fixtures.
    /// </summary>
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

    /// <summary>
    /// Existing pairs are not ended here. The next step collects the collider under its new kind,
    /// and EndUntouchedPairs ends pairs no longer found under the old one.
    /// </summary>
    internal void OnTriggerFlagChanged(Collider2D c)
    {
        if (c.isTrigger) AddTrigger(c); else RemoveTrigger(c);
        c.ApplyFilter();
    }

    void AddTrigger(Collider2D c)
    {
        // A negative index means the collider is not in _triggers, so adding twice leaves a single
        // entry.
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

    /// <summary>
    /// Registering again makes each collider look up its owner afresh. Those unregistered since
    /// they were queued are skipped, and inactive ones stay out.
    /// </summary>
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

    /// <summary>
    /// The last item fills the gap, so list order is not kept: removing index 1 from A, B, C, D
    /// leaves A, D, C and calls setIndex(D, 1). An index outside the list, such as -1, changes
    /// nothing.
    /// </summary>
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

    /// <summary>
    /// Steps in any mode and delivers callbacks before returning. It returns false, without
    /// stepping, for a dt that is zero, negative or not finite, or when called from within a step
    /// or callback.
    /// </summary>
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
        // A dt of 0 brings poses and owners up to date without solving and leaves the sweep
        // setting as it was.
        try { SyncBeforeStep(0f); }
        finally { ResumeFlush(); }
    }

    void StepOnce(float dt)
    {
        // Written as !(dt > 0f) so that NaN is turned away too; dt <= 0f would let it through.
        if (_stepping || !(dt > 0f)) return;
        _stepping = true;
        SuspendFlush();
        try
        {
            // Raised before anything else, so that pairs and masks from the last step count as old
            // throughout this one.
            _stamp++;
            SyncBeforeStep(dt);
            World.Step(dt);
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                // Listed bodies have _body set: RegisterBody creates it before listing them, and
                // DestroyBody unlists them before clearing it.
                if (rb._body!.Enabled) rb.SyncAfterStep();
            }
            CollectCollisions();
            CollectTriggers();
            // Must follow both collections, or pairs that still touch would be ended for lacking
            // the new stamp.
            EndUntouchedPairs();
        }
        finally
        {
            _stepping = false;
            for (int i = 0; i < _leftOutOfSweeps.Count; i++) _leftOutOfSweeps[i].Enabled = true;
            _leftOutOfSweeps.Clear();
            // The world is unlocked by now, so bodies whose removal was put off can go. Being in
            // the finally block, this also happens when the step throws.
            for (int i = 0; i < _pendingRemovals.Count; i++) RemoveNow(_pendingRemovals[i]);
            _pendingRemovals.Clear();
            // The step's callbacks wait for DispatchCallbacks, as the frame loop expects.
            ResumeFlush(flush: false);
        }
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
                // Only a changed parent triggers the search for an owner. A collider with a new
                // owner skips its sync, since registering it again sets it up.
                if (c.FindRigidbody() != c._rigidbody) { _rehost.Add(c); continue; }
            }
            c.SyncBeforeStep();
        }
        // Left until the loop is done because registering again reorders _colliders, which would
        // make the loop miss some.
        if (_rehost.Count > 0) ProcessRehosts();
    }
}
