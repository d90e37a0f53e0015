/*
 * Checks the physics queries: overlaps of circles, points and colliders, collider bounds and
 * raycasts. Each test places colliders without bodies through Static, runs a frame and then
 * compares the query's answer with plain geometry, often with points just inside and just outside
 * a shape. No body moves here, so the expected results follow directly from the positions, sizes
 * and angles given.
 */
using System.Numerics;
using Fizzwell.Engine.Backend;
using static Fizzwell.Engine.Tests.Physics.PhysicsFixtures;

namespace Fizzwell.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    readonly HeadlessRunner _run = new() { FrameSeconds = 0.02 };
    /// <summary>
    /// Shared by the queries within a test, so an entry left by an earlier query can remain; the
    /// returned count has to be checked along with the contents.
    /// </summary>
    readonly Collider2D[] _results = new Collider2D[8];
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The transform is complete before the collider is added. Sizes and points are left at their
    /// defaults, such as a circle of radius 0.5 or a box of 1 by 1, for the caller to change.
    /// </summary>
    static T Static<T>(Vector2 at, float angle = 0f, float scale = 1f) where T : Collider2D, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = new Vector3(at, 0);
        go.transform.eulerAngles = new Vector3(0, 0, angle);
        go.transform.localScale = new Vector3(scale, scale, 1);
        return go.AddComponent<T>();
    }

    // Each miss lies inside the broad-phase's fattened box (0.1 wider all round) but outside the shape.
    [Theory]
    [InlineData(0.95f, 0f, 0.5f, true)]
    [InlineData(1.05f, 0f, 0.5f, false)]
    [InlineData(0f, 1.03f, 0.5f, false)]
    [InlineData(0.38f, 0.38f, 0.05f, true)]
    [InlineData(0.42f, 0.42f, 0.05f, false)]
    public void OverlapCircle_reports_exact_overlaps_only(float x, float y, float radius, bool hits)
    {
        var circle = Static<CircleCollider2D>(Vector2.Zero);
        _run.Frame();

        // Circles overlap when the centre distance is below the sum of the radii. For (0.38, 0.38)
        // that is 0.537 against 0.5 + 0.05, a hit; for (0.42, 0.42) it is 0.594, a miss.
        int n = Physics2D.OverlapCircle(new Vector2(x, y), radius, ContactFilter2D.NoFilter(), _results);

        Assert.Equal(hits ? 1 : 0, n);
        if (hits) Assert.Same(circle, _results[0]);
    }

    [Fact]
    public void OverlapCircle_near_a_box_corner_misses_though_the_boxes_overlap()
    {
        Static<BoxCollider2D>(Vector2.Zero);
        _run.Frame();
        // The box corner is at (0.5, 0.5), 0.141 away and so out of reach of 0.12. The second
        // point faces the side instead and is only 0.1 away.
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(new Vector2(0.6f, 0.6f), 0.12f, _results));
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(new Vector2(0.6f, 0.45f), 0.12f, _results));
    }

    [Fact]
    public void Query_filters_apply_layers_and_triggers_and_the_buffer_bounds_the_count()
    {
        var solid = Static<CircleCollider2D>(Vector2.Zero);
        solid.gameObject.layer = 3;
        var trigger = Static<CircleCollider2D>(new Vector2(0.2f, 0));
        trigger.isTrigger = true;
        _run.Frame();

        // A newly made filter skips triggers, while NoFilter takes them; both circles cover the
        // origin, so the count goes from 1 to 2.
        Assert.Equal(1, Physics2D.OverlapCircle(Vector2.Zero, 0.1f, new ContactFilter2D(), _results));
        Assert.Same(solid, _results[0]);
        Assert.Equal(2, Physics2D.OverlapCircle(Vector2.Zero, 0.1f, ContactFilter2D.NoFilter(), _results));
        var onlyLayer3 = ContactFilter2D.NoFilter().SetLayerMask(1 << 3);
        Assert.Equal(1, Physics2D.OverlapCircle(Vector2.Zero, 0.1f, onlyLayer3, _results));
        // Two colliders match but the array has room for one, so the count is limited to what was
        // stored.
        Assert.Equal(1, Physics2D.OverlapCircle(Vector2.Zero, 0.1f, ContactFilter2D.NoFilter(), new Collider2D[1]));
        // The collider asked about is not reported as overlapping itself, which leaves only the
        // solid one.
        Assert.Equal(1, Physics2D.OverlapCollider(trigger, ContactFilter2D.NoFilter(), _results));
        Assert.Same(solid, _results[0]);
    }

    /// <summary>
    /// The point (0.45, 0.45) would be inside an unrotated box, but after 45 degrees a side faces
    /// it at distance 0.5 while the point is 0.636 out. Scaling by 2 makes the circle's radius 1.
    /// </summary>
    public static TheoryData<string, float, float, bool> PointCases => new()
    {
        // shape, x, y, inside
        { "box rotated 45", 0.65f, 0f, true },   // the corner swung onto the x axis reaches 0.707
        { "box rotated 45", 0.45f, 0.45f, false },
        { "circle scaled 2", 0.9f, 0f, true },
        { "circle scaled 2", 1.1f, 0f, false },
        { "U polygon", 0.5f, 2f, true },          // left arm
        { "U polygon", 1.5f, 2f, false },         // the notch between the arms
        { "U polygon", 2.5f, 2.5f, true },        // right arm
        { "edge", 0f, 0f, false },                // a line holds no points
    };

    [Theory]
    [MemberData(nameof(PointCases))]
    public void OverlapPoint_follows_the_shape_with_its_transform(string shape, float x, float y, bool inside)
    {
        Collider2D c = shape switch
        {
            "box rotated 45" => Static<BoxCollider2D>(Vector2.Zero, angle: 45f),
            "circle scaled 2" => Static<CircleCollider2D>(Vector2.Zero, scale: 2f),
            "U polygon" => Static<PolygonCollider2D>(Vector2.Zero),
            _ => Static<EdgeCollider2D>(Vector2.Zero),
        };
        if (c is PolygonCollider2D poly)
            poly.points = new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 3), new Vector2(2, 3), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 3), new Vector2(0, 3) };
        _run.Frame();

        // The world query and the collider's own test must agree; for a miss the world query
        // returns something other than c.
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) == c);
        Assert.Equal(inside, c.OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(0f, 2f, 1f)]
    [InlineData(90f, 1f, 2f)]
    public void Collider_bounds_are_the_shape_box_in_world_space_without_the_solver_skin(float angle, float width, float height)
    {
        var box = Static<BoxCollider2D>(new Vector2(1, 2), angle);
        box.size = new Vector2(2, 1);
        // Read before any frame has run, so bounds must be right as soon as the collider exists.
        Assert.Equal(new Vector3(1, 1, 0), Static<CircleCollider2D>(new Vector2(5, 5)).bounds.size);
        _run.Frame();

        // A box of 2 by 1 turned by 90 degrees measures 1 by 2 in world space, and the 1e-4
        // tolerance would reveal any added margin.
        var b = box.bounds;
        Assert.Equal(1f, b.center.X, 1e-4f);
        Assert.Equal(2f, b.center.Y, 1e-4f);
        Assert.Equal(width, b.size.X, 1e-4f);
        Assert.Equal(height, b.size.Y, 1e-4f);
        // A disabled collider has an empty box, again without waiting for a frame.
        box.enabled = false;
        Assert.Equal(Vector3.Zero, box.bounds.size);
    }

    [Fact]
    public void Raycast_finds_the_nearest_collider_and_a_zero_direction_probes_the_point_under_it()
    {
        var near = Static<BoxCollider2D>(new Vector2(3, 0));
        Static<BoxCollider2D>(new Vector2(6, 0));
        near.gameObject.layer = 5;
        _run.Frame();

        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0));
        Assert.True(hit);
        Assert.Same(near, hit.collider);
        // The near box is centred at x = 3 with half-width 0.5, so its face is 2.5 from the
        // origin.
        Assert.Equal(2.5f, hit.distance, 0.02f);
        Assert.Equal(new Vector2(-1, 0), hit.normal);

        // A ray of length 2 ends before the face at 2.5.
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), 2f));
        // The mask takes every layer but 5, the near box's own, so the ray must look past it.
        Assert.NotSame(near, Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0), 10f, ~(1 << 5)).collider);

        // The belt's touch probe: from the touch point, no direction, length 1.
        Assert.Same(near, Physics2D.Raycast(new Vector2(3.2f, 0.1f), Vector2.Zero, 1f, 1 << 5).collider);
        // The point lies in the gap between the boxes, which runs from 3.5 to 5.5. Length 1 along
        // x would reach 5.6 and hit the far box, so a miss shows that the length is not used
        // without a direction.
        Assert.False(Physics2D.Raycast(new Vector2(4.6f, 0f), Vector2.Zero, 1f));
    }
}
