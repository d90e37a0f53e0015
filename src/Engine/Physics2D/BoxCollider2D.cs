/*
 * Gives the base collider a single four-cornered polygon: changing the size only marks the shape
 * dirty, and BuildShapes makes the polygon when the base class rebuilds its fixtures.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using Vector2 = System.Numerics.Vector2;

namespace Fizzwell.Engine;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>, scaled and rotated with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    const float MinSide = 1e-3f;

    [SerializeField] Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set
        {
            // The sign is dropped and a non-finite side becomes 1, so (-2, NaN) is stored as (2,
            // 1).
            var s = new Vector2(float.IsFinite(value.X) ? Math.Abs(value.X) : 1f, float.IsFinite(value.Y) ? Math.Abs(value.Y) : 1f);
            if (s != _size) { _size = s; MarkShapeDirty(); }
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> shapes, out float minExtent)
    {
        float w = _size.X * MathF.Abs(frame.Scale.X), h = _size.Y * MathF.Abs(frame.Scale.Y);
        minExtent = Physics2DMath.LengthToAether(0.5f * MathF.Min(w, h));
        // Leaving shapes empty makes the base class create no fixture and warn once; minExtent is
        // an out value and is already set.
        if (w < MinSide || h < MinSide) return;
        var o = offset;
        var half = _size * 0.5f;
        var v = new Vertices(4)
        {
            frame.Apply(new Vector2(o.X - half.X, o.Y - half.Y)),
            frame.Apply(new Vector2(o.X + half.X, o.Y - half.Y)),
            frame.Apply(new Vector2(o.X + half.X, o.Y + half.Y)),
            frame.Apply(new Vector2(o.X - half.X, o.Y + half.Y)),
        };
        // The corners are listed counter-clockwise, but a mirroring frame would reverse them, and
        // the polygon needs that winding.
        v.ForceCounterClockWise();
        shapes.Add(new PolygonShape(v, Physics2DMath.DensityToAether(density)));
    }
}
