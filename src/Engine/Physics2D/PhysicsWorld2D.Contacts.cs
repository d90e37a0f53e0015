/*
 * Turns what a physics step finds touching into enter, stay and exit callbacks for pairs of
 * colliders. OnBeginContact and OnEndContact keep a dense list of the solver's touching contacts;
 * after the solve, CollectCollisions walks that list and CollectTriggers queries the broad phase,
 * and both mark the pairs they find with the current _stamp. EndUntouchedPairs has to run after
 * both, since it ends each pair that lacks the stamp. All of this only queues entries in _events,
 * which DispatchCallbacks sends later. Ended pairs wait in _deadPairs until then, because queued
 * events still point at them.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Fizzwell.Engine;

internal sealed partial class PhysicsWorld2D
{
    // Pairs keyed by their two collider ids; solid contacts and trigger overlaps are kept apart so
    // that a collider switching to trigger ends its collisions and starts overlaps.
    readonly Dictionary<long, ContactPair> _collisionPairs = new();
    readonly Dictionary<long, ContactPair> _triggerPairs = new();
    readonly List<ContactPair> _activePairs = new();
    readonly Stack<ContactPair> _pairPool = new();
    readonly List<ContactPair> _deadPairs = new();
    readonly List<PairEvent> _events = new();
    readonly Collision2D _collision = new();
    /// <summary>
    /// Number of the current step, raised by StepOnce. A pair or cached listen mask holding another
    /// value was last refreshed in an earlier step.
    /// </summary>
    int _stamp;
    /// <summary>
    /// Depth of nested SuspendFlush calls. While it is above zero, ResumeFlush sends nothing and
    /// ended pairs are not recycled.
    /// </summary>
    int _suspendFlush;
    bool _dispatching;

    readonly BroadPhaseQueryCallback _triggerQuery;
    /// <summary>
    /// These fields carry the arguments of the running query to TriggerQueryCallback, which
    /// receives only a proxy id. CollectTriggers sets them before each query.
    /// </summary>
    Collider2D? _queryTrigger;
    Shape? _queryShape;
    int _queryChild;
    AXf _queryXf;

    /// <summary>
    /// The smaller id fills the high half, so the order of the arguments does not matter: ids 7 and
    /// 3 give 3 * 2^32 + 7 = 12884901895, as do 3 and 7.
    /// </summary>
    static long KeyOf(Collider2D a, Collider2D b)
    {
        int lo = Math.Min(a._id, b._id), hi = Math.Max(a._id, b._id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// Answers from the pairs collected by the last step, so colliders moved since then still give
    /// the old answer.
    /// </summary>
    internal bool AreTouching(Collider2D a, Collider2D b)
    {
        long key = KeyOf(a, b);
        return (_collisionPairs.TryGetValue(key, out var p) || _triggerPairs.TryGetValue(key, out p)) && !p.Dead;
    }

    /// <summary>
    /// Finds or starts the pair for two different colliders and marks it as touched this step. A
    /// new pair queues Enter; a known one goes through Restamp.
    /// </summary>
    ContactPair TouchPair(Dictionary<long, ContactPair> pairs, Collider2D a, Collider2D b, bool trigger)
    {
        long key = KeyOf(a, b);
        if (pairs.TryGetValue(key, out var p))
        {
            // Two colliders can share several contacts. Only the first one found in a step
            // restamps, so the pair gets at most one Stay and its contact count is not reset
            // halfway through.
            if (p.Stamp != _stamp) Restamp(p);
            return p;
        }
        p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        if (a._id > b._id) (a, b) = (b, a);
        p.A = a;
        p.B = b;
        p.Key = key;
        p.IsTrigger = trigger;
        p.Stamp = _stamp;
        p.ContactCount = 0;
        // The pair remembers its place in both colliders' lists and in _activePairs, so KillPair
        // can remove it without searching. Each index must be read before the matching Add.
        p.IndexInA = a._pairs.Count;
        a._pairs.Add(p);
        p.IndexInB = b._pairs.Count;
        b._pairs.Add(p);
        p.ActiveIndex = _activePairs.Count;
        _activePairs.Add(p);
        pairs.Add(key, p);
        _events.Add(new PairEvent(p, PairEventKind.Enter));
        return p;
    }

    void Restamp(ContactPair p)
    {
        p.Stamp = _stamp;
        // The contacts of the previous step are dropped here, and CollectCollisions then adds
        // those of this one.
        p.ContactCount = 0;
        // Most touching pairs (drop against drop) have nobody listening for stays; skip those.
        var stay = p.IsTrigger ? ContactCallback.TriggerStay : ContactCallback.CollisionStay;
        if (((ListenMask(p.A) | ListenMask(p.B)) & stay) != 0) _events.Add(new PairEvent(p, PairEventKind.Stay));
    }

    /// <summary>The callbacks that enabled behaviours on a collider's object (and its body's) take, worked out once per step.</summary>
    ContactCallback ListenMask(Collider2D c)
    {
        // The cached mask lasts for one step. A behaviour enabled later in the same step number
        // changes which stays are queued only from the next step.
        if (c._maskStamp == _stamp) return c._listenMask;
        var go = c.gameObject;
        var mask = MaskOf(go);
        var rb = c._rigidbody;
        if (rb != null && rb.gameObject != go) mask |= MaskOf(rb.gameObject);
        c._listenMask = mask;
        c._maskStamp = _stamp;
        return mask;
    }

    static ContactCallback MaskOf(GameObject go)
    {
        // The mask is kept on the object until _contactMaskDirty is set, so code that changes the
        // object's components or their enabled state must set that flag.
        if (!go._contactMaskDirty) return go._contactMask;
        var mask = ContactCallback.None;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b._flags & CallbackFlags.Contacts) != 0 && b._isEnabledState)
                mask |= ContactCallbacks.Of(b);
        go._contactMask = mask;
        go._contactMaskDirty = false;
        return mask;
    }

    /// <summary>
    /// Takes a pair out of all lookups at once but leaves its contents alone, as queued events
    /// still need its colliders. It queues no Exit itself: callers add that first.
    /// </summary>
    void KillPair(ContactPair p)
    {
        if (p.Dead) return;
        p.Dead = true;
        (p.IsTrigger ? _triggerPairs : _collisionPairs).Remove(p.Key);
        DetachFrom(p.A, p.IndexInA);
        DetachFrom(p.B, p.IndexInB);
        int last = _activePairs.Count - 1;
        // The last pair fills the gap. Of five pairs, removing index 1 moves the pair at 4 to 1
        // and sets its ActiveIndex to 1.
        if (p.ActiveIndex != last)
        {
            var moved = _activePairs[last];
            _activePairs[p.ActiveIndex] = moved;
            moved.ActiveIndex = p.ActiveIndex;
        }
        _activePairs.RemoveAt(last);
        _deadPairs.Add(p);
    }

    static void DetachFrom(Collider2D c, int index)
    {
        var list = c._pairs;
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            // A collider may be A in one pair and B in another, so the moved pair must have the
            // index for this collider's side corrected.
            if (moved.A == c) moved.IndexInA = index; else moved.IndexInB = index;
        }
        list.RemoveAt(last);
    }

    /// <summary>Ends every pair of a collider leaving the simulation; the exits go out with the next delivery.</summary>
    void KillPairsOf(Collider2D c)
    {
        var list = c._pairs;
        // KillPair detaches the pair from this same list, which shrinks the list on each pass and
        // ends the loop.
        while (list.Count > 0)
        {
            var p = list[^1];
            _events.Add(new PairEvent(p, PairEventKind.Exit));
            KillPair(p);
        }
    }

    // The solver reports when a contact starts and stops touching. Those contacts are kept here with
    // the pair each belongs to, so collecting a step's collisions needs no lookups.
    Contact[] _touchContacts = new Contact[256];
    ContactPair?[] _touchPairs = new ContactPair?[256];
    /// <summary>
    /// Generation of each remembered pair, read only when the matching _touchPairs entry is not
    /// null.
    /// </summary>
    int[] _touchGenerations = new int[256];
    int _touchCount;
    readonly Dictionary<Contact, int> _touchIndex = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Appends the contact to the dense arrays, doubling all three together so that one index
    /// serves them all. A contact already listed is left as it is.
    /// </summary>
    bool OnBeginContact(Contact c)
    {
        if (_touchIndex.ContainsKey(c)) return true;
        if (_touchCount == _touchContacts.Length)
        {
            int n = _touchCount * 2;
            Array.Resize(ref _touchContacts, n);
            Array.Resize(ref _touchPairs, n);
            Array.Resize(ref _touchGenerations, n);
        }
        _touchIndex.Add(c, _touchCount);
        _touchContacts[_touchCount] = c;
        // The pair is left unknown until CollectCollisions looks it up, since no pair may exist
        // yet when touching begins.
        _touchPairs[_touchCount] = null;
        _touchCount++;
        return true;
    }

    /// <summary>
    /// Removes by moving the last contact into the gap. With four contacts, removing index 1 moves
    /// the one at 3 to 1, and _touchIndex must follow or a later removal would hit the wrong slot.
    /// </summary>
    void OnEndContact(Contact c)
    {
        if (!_touchIndex.Remove(c, out int index)) return;
        int last = --_touchCount;
        if (index != last)
        {
            var moved = _touchContacts[last];
            _touchContacts[index] = moved;
            _touchPairs[index] = _touchPairs[last];
            _touchGenerations[index] = _touchGenerations[last];
            _touchIndex[moved] = index;
        }
        // Clearing the freed slot keeps the array from holding on to a contact and pair that are
        // no longer listed.
        _touchContacts[last] = null!;
        _touchPairs[last] = null;
    }

    void CollectCollisions()
    {
        for (int i = 0; i < _touchCount; i++)
        {
            var c = _touchContacts[i];
            if (!c.IsTouching) continue;
            var p = _touchPairs[i];
            // A pair is pooled once it ends; its generation tells a recycled one from the one remembered.
            if (p == null || p.Dead || p.Generation != _touchGenerations[i])
            {
                // Fixtures whose tag is not a collider, such as those of a removed body, yield no
                // pair, nor do two fixtures of one collider.
                if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b || a == b) continue;
                p = TouchPair(_collisionPairs, a, b, trigger: false);
                _touchPairs[i] = p;
                _touchGenerations[i] = p.Generation;
            }
            else if (p.Stamp != _stamp) Restamp(p);
            p.AddContact(c);
        }
    }

    /// <summary>
    /// Tests each child shape of each trigger against the broad phase by bounding box, leaving the
    /// exact test to TriggerQueryCallback. A trigger skipped here finds no overlaps itself, so its
    /// pairs end unless another trigger finds them.
    /// </summary>
    void CollectTriggers()
    {
        var broadPhase = World.ContactManager.BroadPhase;
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            var host = trig._hostBody;
            if (host == null || !host.Enabled || !trig._fixturesAttached) continue;
            host.GetTransform(out _queryXf);
            _queryTrigger = trig;
            var fixtures = trig._fixtures;
            for (int f = 0; f < fixtures.Count; f++)
            {
                var shape = fixtures[f].Shape;
                _queryShape = shape;
                for (int child = 0; child < shape.ChildCount; child++)
                {
                    _queryChild = child;
                    shape.ComputeAABB(out var box, ref _queryXf, child);
                    broadPhase.Query(_triggerQuery, ref box);
                }
            }
        }
        _queryTrigger = null;
        _queryShape = null;
    }

    /// <summary>
    /// Returning true tells the query to carry on, so rejected candidates return true as well. The
    /// cheap checks come before the exact shape test.
    /// </summary>
    bool TriggerQueryCallback(int proxyId)
    {
        var proxy = World.ContactManager.BroadPhase.GetProxy(proxyId);
        var fixture = proxy.Fixture;
        if (fixture.Tag is not Collider2D other) return true;
        var trig = _queryTrigger!;
        if (other == trig || !other._registered) return true;
        var otherBody = fixture.Body;
        var trigBody = trig._hostBody!;
        if (otherBody == trigBody) return true;
        // Like solid contacts, overlaps need something that moves.
        if (otherBody.BodyType == BodyType.Static && trigBody.BodyType == BodyType.Static) return true;
        if (!LayersCollide(trig.gameObject.layer, other.gameObject.layer)) return true;
        long key = KeyOf(trig, other);
        // Skips the shape test once the pair is known for this step. If triggers 3 and 7 overlap,
        // the query for 3 stamps the pair and the query for 7 stops here.
        if (_triggerPairs.TryGetValue(key, out var existing) && existing.Stamp == _stamp) return true;
        otherBody.GetTransform(out var otherXf);
        if (!ShapeOverlap.Test(_queryShape!, _queryChild, ref _queryXf, fixture.Shape, proxy.ChildIndex, ref otherXf)) return true;
        TouchPair(_triggerPairs, trig, other, trigger: true);
        return true;
    }

    void EndUntouchedPairs()
    {
        // Runs backwards because KillPair moves the last pair into slot i; that pair has already
        // been checked.
        for (int i = _activePairs.Count - 1; i >= 0; i--)
        {
            if (i >= _activePairs.Count) continue;
            var p = _activePairs[i];
            if (p.Stamp == _stamp) continue;
            _events.Add(new PairEvent(p, PairEventKind.Exit));
            KillPair(p);
        }
    }

    void SuspendFlush() => _suspendFlush++;

    /// <summary>
    /// Only the outermost resume acts. With flush false the events stay queued for a later
    /// DispatchCallbacks, and the ended pairs stay with them.
    /// </summary>
    void ResumeFlush(bool flush = true)
    {
        if (--_suspendFlush > 0 || !flush) return;
        if (_events.Count > 0) DispatchCallbacks();
        else ReleaseDeadPairs();
    }

    /// <summary>Delivers the callbacks collected since the last delivery, in order; callbacks may disable or destroy anything.</summary>
    public void DispatchCallbacks()
    {
        // A call made from within a callback returns here, and the loop already running picks up
        // the new events, so callbacks are not nested.
        if (_dispatching || _stepping) return;
        _dispatching = true;
        try
        {
            // Callbacks may queue more events (exits of colliders they disable); those go out in this pass.
            for (int i = 0; i < _events.Count; i++) Deliver(_events[i]);
        }
        finally
        {
            // Runs even if delivery throws, so no event is sent twice. _dispatching must be false
            // before ReleaseDeadPairs, which otherwise returns at once.
            _events.Clear();
            // The reused collision record would keep the last pair's objects alive.
            _collision.Forget();
            _dispatching = false;
            ReleaseDeadPairs();
        }
    }

    void ReleaseDeadPairs()
    {
        if (_dispatching || _suspendFlush > 0) return;
        for (int i = 0; i < _deadPairs.Count; i++)
        {
            var p = _deadPairs[i];
            p.Clear();
            _pairPool.Push(p);
        }
        _deadPairs.Clear();
    }

    /// <summary>
    /// Enter and exit stay matched. If a pair starts and ends before delivery, its Enter is skipped
    /// because it is dead, EnterDelivered stays false, and its Exit is skipped too.
    /// </summary>
    void Deliver(PairEvent e)
    {
        var p = e.Pair;
        var kind = e.Kind;
        if (kind == PairEventKind.Exit)
        {
            if (!p.EnterDelivered) return;
        }
        else
        {
            if (p.Dead) return;
            if (kind == PairEventKind.Enter) p.EnterDelivered = true;
        }
        if (p.IsTrigger)
        {
            // Both sides are told even if the first side's callback ends the pair; the Exit that
            // this queues then follows for both.
            SendTrigger(p.A, p.B, kind);
            SendTrigger(p.B, p.A, kind);
        }
        else
        {
            SendCollision(p.A, p.B, p, kind);
            SendCollision(p.B, p.A, p, kind);
        }
    }

    // A registered collider knows its body; one that just left the world is looked up again.
    static Rigidbody2D? BodyOf(Collider2D c) => c._registered ? c._rigidbody : c.FindRigidbody();

    void SendTrigger(Collider2D self, Collider2D other, PairEventKind kind)
    {
        var go = self.gameObject;
        var wanted = ContactCallbacks.For(kind, trigger: true);
        SendTriggerTo(go, other, kind, wanted);
        var rb = BodyOf(self);
        // A collider on a child object also reports to the object holding its body, but an object
        // that holds both is told once.
        if (rb != null && rb.gameObject != go) SendTriggerTo(rb.gameObject, other, kind, wanted);
    }

    static void SendTriggerTo(GameObject go, Collider2D other, PairEventKind kind, ContactCallback wanted)
    {
        var comps = go._components;
        // The count is read again on each pass because a callback may add or remove components.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b._flags & CallbackFlags.Contacts) == 0 || !b._isEnabledState) continue;
            if ((ContactCallbacks.Of(b) & wanted) == 0) continue;
            try
            {
                switch (kind)
                {
                    case PairEventKind.Enter: b.OnTriggerEnter2D(other); break;
                    case PairEventKind.Stay: b.OnTriggerStay2D(other); break;
                    default: b.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    void SendCollision(Collider2D self, Collider2D other, ContactPair pair, PairEventKind kind)
    {
        var go = self.gameObject;
        var wanted = ContactCallbacks.For(kind, trigger: false);
        // The collision record is filled only when the first listener is found, then shared by the
        // collider's object and the body's object. It is one reused object, so its contents change
        // with later callbacks.
        bool filled = false;
        SendCollisionTo(go, self, other, pair, kind, wanted, ref filled);
        var rb = BodyOf(self);
        if (rb != null && rb.gameObject != go) SendCollisionTo(rb.gameObject, self, other, pair, kind, wanted, ref filled);
    }

    void SendCollisionTo(GameObject go, Collider2D self, Collider2D other, ContactPair pair, PairEventKind kind, ContactCallback wanted, ref bool filled)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b._flags & CallbackFlags.Contacts) == 0 || !b._isEnabledState) continue;
            if ((ContactCallbacks.Of(b) & wanted) == 0) continue;
            if (!filled)
            {
                FillCollision(self, other, pair, kind);
                filled = true;
            }
            try
            {
                switch (kind)
                {
                    case PairEventKind.Enter: b.OnCollisionEnter2D(_collision); break;
                    case PairEventKind.Stay: b.OnCollisionStay2D(_collision); break;
                    default: b.OnCollisionExit2D(_collision); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    static AVec2 VelocityOf(Collider2D c)
    {
        var b = c._hostBody;
        return b != null && b.BodyType != BodyType.Static ? b.LinearVelocity : AVec2.Zero;
    }

    void FillCollision(Collider2D self, Collider2D other, ContactPair pair, PairEventKind kind)
    {
        // Velocity of the other collider as seen from the receiver: if self moves at (3, 0) and
        // other rests, this is (-3, 0). It is read at delivery, so it is the velocity after the
        // solve, not before impact.
        var rel = VelocityOf(other) - VelocityOf(self);
        var relVelocity = Physics2DMath.ToEngine(rel);
        _collision.Reset(other, self, relVelocity);
        // An exit carries the colliders and relative velocity but no contact points.
        if (kind == PairEventKind.Exit) return;
        for (int i = 0; i < pair.ContactCount; i++)
        {
            var c = pair.Contacts[i];
            // A contact is recycled when its fixtures go; skip any that no longer joins these two.
            if (c.FixtureA?.Tag is not Collider2D fa || c.FixtureB?.Tag is not Collider2D fb) continue;
            bool selfIsA = fa == self;
            if (!(selfIsA && fb == other) && !(fb == self && fa == other)) continue;
            int n = c.Manifold.PointCount;
            if (n == 0) continue;
            c.GetWorldManifold(out var normal, out var points);
            // The solver's normal points from A to B; callbacks want it pointing at the receiver.
            var toSelf = selfIsA ? -normal : normal;
            for (int k = 0; k < n; k++)
            {
                var mp = c.Manifold.Points[k];
                _collision.AddContact(new ContactPoint2D
                {
                    point = Physics2DMath.ToEngine(points[k]),
                    normal = Physics2DMath.DirectionToEngine(toSelf),
                    normalImpulse = Physics2DMath.LengthToEngine(mp.NormalImpulse),
                    tangentImpulse = Physics2DMath.LengthToEngine(mp.TangentImpulse),
                    relativeVelocity = relVelocity,
                    collider = other,
                    otherCollider = self,
                });
            }
        }
    }
}
