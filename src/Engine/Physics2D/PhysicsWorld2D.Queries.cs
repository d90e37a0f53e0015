/*
 * Answers overlap, point and ray questions against the Aether world. Each entry method checks its
 * input, stores the filter and target in fields and hands the broad-phase a delegate. The callback
 * then reads those fields, drops fixtures whose collider is unregistered or filtered out, and runs
 * the exact shape test. A callback's return value steers the search, so it tells Aether whether to
 * go on. Since the state is shared, a query must finish before the next one begins.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Fizzwell.Engine;

// Queries read the broad-phase, whose boxes are fattened, and keep only exact overlaps. They fill
// the caller's buffer and allocate nothing.
internal sealed partial class PhysicsWorld2D
{
    readonly BroadPhaseQueryCallback _overlapQuery;
    readonly BroadPhaseQueryCallback _pointQuery;
    readonly RayCastReportFixtureDelegate _rayCast;
    readonly CircleShape _queryCircle = new(1f, 0f);

    ContactFilter2D _filter;
    /// <summary>
    /// Null while Raycast probes its origin, which is how PointQueryCallback tells a probe from a
    /// buffer query.
    /// </summary>
    Collider2D[]? _results;
    int _resultCount;
    Collider2D? _exclude;
    Shape? _overlapShape;
    int _overlapChild;
    AXf _overlapXf;
    AVec2 _point;
    Collider2D? _pointTarget;
    bool _pointFound;
    Collider2D? _rayHit;
    AVec2 _rayPoint, _rayNormal;
    float _rayFraction;

    static bool CheckBuffer(Collider2D[]? results)
    {
        if (results != null) return true;
        Log.Error("Physics2D overlap query was given no result buffer; nothing reported.");
        return false;
    }

    /// <summary>
    /// Returns whether the search should go on. A collider with several fixtures or child shapes
    /// can be reported more than once, so a repeat is skipped and the search continues. With a
    /// buffer of 2 already holding one collider, a second makes the count 2 and the result false,
    /// which stops the query before it can write past the end. Callers must rule out an empty
    /// buffer first.
    /// </summary>
    bool AddResult(Collider2D c)
    {
        var results = _results!;
        for (int i = 0; i < _resultCount; i++) if (results[i] == c) return true;
        results[_resultCount++] = c;
        return _resultCount < results.Length;
    }

    internal int OverlapCircle(Vector2 point, float radius, ContactFilter2D filter, Collider2D[] results)
    {
        if (!CheckBuffer(results) || results.Length == 0 || !float.IsFinite(radius) || radius < 0f) return 0;
        // A zero radius is legal and becomes a tiny circle. The circle stays at its local origin
        // because the query point travels in the transform.
        _queryCircle.Radius = Physics2DMath.LengthToAether(Math.Max(radius, 1e-5f));
        _queryCircle.Position = AVec2.Zero;
        var xf = new AXf(Physics2DMath.ToAether(point), 0f);
        return OverlapShape(_queryCircle, ref xf, filter, results, null);
    }

    internal int OverlapCollider(Collider2D collider, ContactFilter2D filter, Collider2D[] results)
    {
        if (!CheckBuffer(results) || results.Length == 0 || !collider._registered || collider._hostBody == null) return 0;
        collider._hostBody.GetTransform(out var xf);
        int count = 0;
        _resultCount = 0;
        var fixtures = collider._fixtures;
        // Fixtures after the first keep earlier results, so OverlapShape returns the running
        // total: 2 colliders from the first fixture and 1 new one from the second give 3. That is
        // why count is assigned, not added.
        for (int f = 0; f < fixtures.Count && _resultCount < results.Length; f++)
            count = OverlapShape(fixtures[f].Shape, ref xf, filter, results, collider, keepResults: f > 0);
        return count;
    }

    int OverlapShape(Shape shape, ref AXf xf, ContactFilter2D filter, Collider2D[] results, Collider2D? exclude, bool keepResults = false)
    {
        _filter = filter;
        _results = results;
        if (!keepResults) _resultCount = 0;
        _exclude = exclude;
        _overlapShape = shape;
        _overlapXf = xf;
        var broadPhase = World.ContactManager.BroadPhase;
        // Each child has its own box and is queried separately; a full buffer ends the loop early.
        for (int child = 0; child < shape.ChildCount && _resultCount < results.Length; child++)
        {
            _overlapChild = child;
            shape.ComputeAABB(out var box, ref xf, child);
            broadPhase.Query(_overlapQuery, ref box);
        }
        int n = _resultCount;
        // Clearing the references keeps this world from holding on to the caller's buffer or a
        // collider between queries.
        _results = null;
        _exclude = null;
        _overlapShape = null;
        return n;
    }

    bool OverlapQueryCallback(int proxyId)
    {
        var proxy = World.ContactManager.BroadPhase.GetProxy(proxyId);
        var fixture = proxy.Fixture;
        // Returning true here means "not this one, keep looking". The cheap checks come before the
        // exact shape test.
        if (fixture.Tag is not Collider2D c || c == _exclude || !c._registered || !_filter.Accepts(c)) return true;
        fixture.Body.GetTransform(out var xf);
        if (!ShapeOverlap.Test(_overlapShape!, _overlapChild, ref _overlapXf, fixture.Shape, proxy.ChildIndex, ref xf)) return true;
        return AddResult(c);
    }

    internal int OverlapPoint(Vector2 point, ContactFilter2D filter, Collider2D[] results)
    {
        if (!CheckBuffer(results) || results.Length == 0) return 0;
        _filter = filter;
        _results = results;
        _resultCount = 0;
        _pointTarget = null;
        _point = Physics2DMath.ToAether(point);
        // A box of zero size is enough, because the broad-phase reports every fattened box that it
        // touches.
        var box = new AABB(_point, _point);
        World.ContactManager.BroadPhase.Query(_pointQuery, ref box);
        int n = _resultCount;
        _results = null;
        return n;
    }

    /// <summary>
    /// Tests one collider directly, without the broad-phase, a filter or the registered flag. A
    /// collider without a host body contains nothing.
    /// </summary>
    internal bool ColliderContainsPoint(Collider2D collider, Vector2 point)
    {
        if (collider._hostBody == null) return false;
        collider._hostBody.GetTransform(out var xf);
        var p = Physics2DMath.ToAether(point);
        var fixtures = collider._fixtures;
        for (int i = 0; i < fixtures.Count; i++)
            if (ShapeOverlap.Contains(fixtures[i].Shape, ref xf, ref p)) return true;
        return false;
    }

    bool PointQueryCallback(int proxyId)
    {
        var proxy = World.ContactManager.BroadPhase.GetProxy(proxyId);
        var fixture = proxy.Fixture;
        if (fixture.Tag is not Collider2D c || !c._registered || !_filter.Accepts(c)) return true;
        fixture.Body.GetTransform(out var xf);
        if (!ShapeOverlap.Contains(fixture.Shape, ref xf, ref _point)) return true;
        // For a ray's origin any one accepted collider will do, so the search stops at the first.
        if (_results == null) { _pointFound = true; _pointTarget = c; return false; }
        return AddResult(c);
    }

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, ContactFilter2D filter)
    {
        var hit = default(RaycastHit2D);
        // An infinite distance is allowed and is capped below; NaN and negative distances report
        // no hit.
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || float.IsNaN(distance) || distance < 0f) return hit;
        float len = direction.Length();
        // A direction too short or not finite becomes zero, so such a call can still find a
        // collider at the origin but casts no ray.
        var dir = len > 1e-12f && float.IsFinite(len) ? direction / len : Vector2.Zero;
        _filter = filter;

        if (QueriesStartInColliders)
        {
            // A ray that starts inside a collider hits it at once; with no direction that is all a ray can find.
            _results = null;
            _pointFound = false;
            _pointTarget = null;
            _point = Physics2DMath.ToAether(origin);
            var box = new AABB(_point, _point);
            World.ContactManager.BroadPhase.Query(_pointQuery, ref box);
            if (_pointFound)
            {
                hit.collider = _pointTarget;
                hit.point = origin;
                // There is no surface point to take a normal from, so it faces back along the ray.
                // Fraction and distance stay 0 from the default hit.
                hit.normal = -dir;
                _pointTarget = null;
                return hit;
            }
        }
        if (dir == Vector2.Zero || distance == 0f) return hit;

        float reach = float.IsPositiveInfinity(distance) ? 1e5f : Math.Min(distance, 1e5f);
        var p1 = Physics2DMath.ToAether(origin);
        var p2 = Physics2DMath.ToAether(origin + dir * reach);
        _rayHit = null;
        _rayFraction = 1f;
        World.RayCast(_rayCast, p1, p2);
        if (_rayHit == null) return hit;
        hit.collider = _rayHit;
        hit.point = Physics2DMath.ToEngine(_rayPoint);
        hit.normal = Physics2DMath.DirectionToEngine(_rayNormal);
        hit.fraction = _rayFraction;
        // The fraction is relative to the capped reach, not the requested distance: a reach of 10
        // and a fraction of 0.25 give 2.5.
        hit.distance = _rayFraction * reach;
        _rayHit = null;
        return hit;
    }

    /// <summary>
    /// Returning -1 makes the ray pass through a fixture without shortening it. An accepted hit
    /// overwrites the previous one, and since the ray is clipped each time, the last one stored is
    /// the nearest.
    /// </summary>
    float RayCastCallback(Fixture fixture, AVec2 point, AVec2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || !c._registered || !_filter.Accepts(c)) return -1f;
        _rayHit = c;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction; // clip the ray: only nearer hits from here on
    }
}
