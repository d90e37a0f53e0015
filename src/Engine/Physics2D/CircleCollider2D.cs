using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Fizzwell.Engine;

/// <summary>A circle; its radius grows with the larger of the transform's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    // Zero-sized circles still collide as points instead of silently dropping out of the world.
    const float MinRadius = 1e-4f;

    [SerializeField] float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            float r = float.IsFinite(value) ? Math.Max(0f, value) : 0.5f;
            if (r != _radius) { _radius = r; MarkShapeDirty(); }
        }
    }

    // In the solver's units.
    float WorldRadius(in ShapeFrame frame) => Physics2DMath.LengthToAether(Math.Max(MinRadius, _radius * frame.MaxAbsScale));

    internal override void BuildShapes(in ShapeFrame frame, float density, List<Shape> shapes, out float minExtent)
    {
        float r = WorldRadius(frame);
        minExtent = r;
        shapes.Add(new CircleShape(r, Physics2DMath.DensityToAether(density)) { Position = frame.Apply(offset) });
    }

    // Particles that shrink over their life change scale every frame; resize in place instead of rebuilding.
    internal override bool TryUpdateInPlace(in ShapeFrame frame, out float minExtent)
    {
        minExtent = _minExtent;
        if (_fixtures.Count != 1 || _fixtures[0].Shape is not CircleShape c) return false;
        float r = WorldRadius(frame);
        c.Radius = r;
        c.Position = frame.Apply(offset);
        float d = Physics2DMath.DensityToAether(density);
        if (c.Density != d) c.Density = d;
        minExtent = r;
        return true;
    }
}
