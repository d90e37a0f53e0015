using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Fizzwell.Engine;

/// <summary>
/// Exact overlap of two convex child shapes, through the solver's manifold functions. Aether's own
/// TestOverlap allocates a vertex list per call; these do not, so triggers and queries stay garbage-free.
/// </summary>
internal static class ShapeOverlap
{
    static readonly EdgeShape s_edgeA = new(AVec2.Zero, new AVec2(1, 0));
    static readonly EdgeShape s_edgeB = new(AVec2.Zero, new AVec2(1, 0));

    public static bool Test(Shape a, int childA, ref AXf xfA, Shape b, int childB, ref AXf xfB)
    {
        a = AsConvex(a, childA, s_edgeA);
        b = AsConvex(b, childB, s_edgeB);
        var m = default(Manifold);
        switch (a.ShapeType)
        {
            case ShapeType.Circle:
                switch (b.ShapeType)
                {
                    case ShapeType.Circle: Collision.CollideCircles(ref m, (CircleShape)a, ref xfA, (CircleShape)b, ref xfB); break;
                    case ShapeType.Polygon: Collision.CollidePolygonAndCircle(ref m, (PolygonShape)b, ref xfB, (CircleShape)a, ref xfA); break;
                    case ShapeType.Edge: Collision.CollideEdgeAndCircle(ref m, (EdgeShape)b, ref xfB, (CircleShape)a, ref xfA); break;
                }
                break;
            case ShapeType.Polygon:
                switch (b.ShapeType)
                {
                    case ShapeType.Circle: Collision.CollidePolygonAndCircle(ref m, (PolygonShape)a, ref xfA, (CircleShape)b, ref xfB); break;
                    case ShapeType.Polygon: Collision.CollidePolygons(ref m, (PolygonShape)a, ref xfA, (PolygonShape)b, ref xfB); break;
                    case ShapeType.Edge: Collision.CollideEdgeAndPolygon(ref m, (EdgeShape)b, ref xfB, (PolygonShape)a, ref xfA); break;
                }
                break;
            case ShapeType.Edge:
                switch (b.ShapeType)
                {
                    case ShapeType.Circle: Collision.CollideEdgeAndCircle(ref m, (EdgeShape)a, ref xfA, (CircleShape)b, ref xfB); break;
                    case ShapeType.Polygon: Collision.CollideEdgeAndPolygon(ref m, (EdgeShape)a, ref xfA, (PolygonShape)b, ref xfB); break;
                    // Two lines have no area to overlap; like the solver, edges ignore edges.
                }
                break;
        }
        return m.PointCount > 0;
    }

    /// <summary>True when the world point lies inside the child shape.</summary>
    public static bool Contains(Shape s, ref AXf xf, ref AVec2 point)
        => s.ShapeType is ShapeType.Circle or ShapeType.Polygon && s.TestPoint(ref xf, ref point);

    static Shape AsConvex(Shape s, int child, EdgeShape scratch)
    {
        if (s is not ChainShape chain) return s;
        var v = chain.Vertices;
        scratch.Set(v[child], v[child + 1 < v.Count ? child + 1 : 0]);
        return scratch;
    }
}
