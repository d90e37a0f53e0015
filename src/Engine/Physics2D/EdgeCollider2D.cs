using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using Vector2 = System.Numerics.Vector2;

namespace Fizzwell.Engine;

/// <summary>An open chain of line segments through <see cref="points"/>; it collides on both sides.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    // The solver rejects chain links shorter than its linear slop.
    const float MinLinkSquared = 0.005f * 0.005f;

    [SerializeField] Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>The chain in local space (a copy; assign to change it).</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            if (value == null)
            {
                Log.Error($"EdgeCollider2D on '{gameObject.name}': points cannot be null; the old chain is kept.");
                return;
            }
            _points = (Vector2[])value.Clone();
            MarkShapeDirty();
        }
    }

    public int pointCount => _points.Length;
    public int edgeCount => Math.Max(0, _points.Length - 1);

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> shapes, out float minExtent)
    {
        minExtent = float.PositiveInfinity; // a chain has no thickness to tunnel through
        var o = offset;
        var chain = new Vertices(_points.Length);
        for (int i = 0; i < _points.Length; i++)
        {
            var p = _points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            var w = frame.Apply(p + o);
            if (chain.Count > 0)
            {
                float dx = chain[^1].X - w.X, dy = chain[^1].Y - w.Y;
                if (dx * dx + dy * dy < MinLinkSquared) continue;
            }
            chain.Add(w);
        }
        if (chain.Count < 2) return;
        shapes.Add(new ChainShape(chain, false));
    }
}
