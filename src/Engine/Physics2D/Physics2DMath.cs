using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fizzwell.Engine;

/// <summary>Conversions between the engine's vectors and rotations and Aether's, kept at the boundary.</summary>
internal static class Physics2DMath
{
    public static AVec2 ToAether(Vector2 v) => new(v.X, v.Y);
    public static AVec2 ToAether(Vector3 v) => new(v.X, v.Y);
    public static Vector2 ToEngine(AVec2 v) => new(v.X, v.Y);

    /// <summary>Rotation about Z in radians, read from the transformed X axis so tilted rotations still give a sensible angle.</summary>
    public static float AngleOf(Quaternion q)
    {
        float x = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        float y = 2f * (q.W * q.Z + q.X * q.Y);
        return MathF.Atan2(y, x);
    }

    /// <summary>An angle difference folded into (-pi, pi].</summary>
    public static float WrapAngle(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a <= -MathF.PI) a += MathF.Tau;
        return a;
    }

    public static Quaternion FromZ(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
}

/// <summary>
/// Where a collider's local shape sits on its body: the collider transform's scale, then its pose
/// relative to the body. Bodies carry no scale, so it is baked into the shapes.
/// </summary>
internal readonly struct ShapeFrame
{
    public readonly Vector2 Scale;
    public readonly Vector2 Position;
    public readonly float Angle;
    readonly float _cos, _sin;

    public ShapeFrame(Vector2 scale, Vector2 position, float angle)
    {
        Scale = scale;
        Position = position;
        Angle = angle;
        if (angle == 0f) { _cos = 1f; _sin = 0f; }
        else { _cos = MathF.Cos(angle); _sin = MathF.Sin(angle); }
    }

    public static ShapeFrame Scaled(Vector2 scale) => new(scale, Vector2.Zero, 0f);

    public AVec2 Apply(Vector2 local)
    {
        float x = local.X * Scale.X, y = local.Y * Scale.Y;
        return new AVec2(_cos * x - _sin * y + Position.X, _sin * x + _cos * y + Position.Y);
    }

    public float MaxAbsScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
    public float MinAbsScale => MathF.Min(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    const float Eps = 1e-5f;

    public bool Near(in ShapeFrame o) =>
        MathF.Abs(Scale.X - o.Scale.X) <= Eps && MathF.Abs(Scale.Y - o.Scale.Y) <= Eps
        && MathF.Abs(Position.X - o.Position.X) <= Eps && MathF.Abs(Position.Y - o.Position.Y) <= Eps
        && MathF.Abs(Physics2DMath.WrapAngle(Angle - o.Angle)) <= Eps;
}
