/*
 * Turns a stored list of local points into convex solver shapes. Assigning the points only stores
 * them and marks the shape dirty; the geometry work happens in BuildShapes, which moves the points
 * through the given frame, cleans the outline, then adds either one polygon or the pieces that
 * Decompose returns. It also reports a half-thickness, from which Rigidbody2D works out how far a
 * body may travel in a step before it needs sweeping.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Fizzwell.Engine;

/// <summary>
/// A closed outline of points (any winding). Concave outlines, or convex ones with more points than
/// the solver takes, are split into convex pieces behind the scenes.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] Vector2[] _points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    /// <summary>The outline in local space, in stored order (a copy; assign to change it).</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            if (value == null)
            {
                Log.Error($"PolygonCollider2D on '{gameObject.name}': points cannot be null; the old outline is kept.");
                return;
            }
            // Copied so that later edits to the caller's array cannot change the outline without
            // marking the shape dirty.
            _points = (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// Counts stored points, including those BuildShapes drops as non-finite or duplicate.
    /// </summary>
    public int GetTotalPointCount() => _points.Length;

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> shapes, out float minExtent)
    {
        // Infinity is the neutral value: the body takes the minimum over its colliders, so an
        // outline that yields no shape does not limit its reach.
        minExtent = float.PositiveInfinity;
        var o = offset;
        var outline = new Vertices(_points.Length);
        for (int i = 0; i < _points.Length; i++)
        {
            var p = _points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            var w = frame.Apply(p + o);
            // Compares squared distance after the transform, so points closer than 1e-4 to the
            // last kept one merge.
            if (outline.Count > 0 && DistanceSquared(outline[^1], w) < 1e-8f) continue;
            outline.Add(w);
        }
        // The loop compares neighbours only, so an outline that repeats its first point at the end
        // is closed up here.
        if (outline.Count > 1 && DistanceSquared(outline[0], outline[^1]) < 1e-8f) outline.RemoveAt(outline.Count - 1);
        if (outline.Count < 3 || MathF.Abs(outline.GetSignedArea()) < 1e-8f) return;
        outline.ForceCounterClockWise();
        var box = outline.GetAABB();
        // Half the shorter side of the bounding box: 2 by 1 gives 0.5.
        minExtent = 0.5f * MathF.Min(box.Width, box.Height);

        if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
        {
            shapes.Add(new PolygonShape(outline, Physics2DMath.DensityToAether(density)));
            return;
        }
        foreach (var piece in Decompose(outline))
        {
            if (piece.Count < 3 || piece.Count > nkast.Aether.Physics2D.Settings.MaxPolygonVertices) continue;
            if (MathF.Abs(piece.GetSignedArea()) < 1e-8f) continue;
            piece.ForceCounterClockWise();
            shapes.Add(new PolygonShape(piece, Physics2DMath.DensityToAether(density)));
        }
    }

    static List<Vertices> Decompose(Vertices outline)
    {
        // Bayazit keeps pieces few and large; ear clipping is the fallback for outlines it rejects.
        try
        {
            var parts = Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
            if (parts.Count > 0) return parts;
        }
        catch (Exception) { }
        // Runs when Bayazit throws or returns nothing; an exception from this call reaches the
        // caller of BuildShapes.
        return Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Earclip, true, 0.001f, false);
    }

    static float DistanceSquared(nkast.Aether.Physics2D.Common.Vector2 a, nkast.Aether.Physics2D.Common.Vector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }
}
