using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fizzwell.Engine;

/// <summary>
/// Conversions between the engine's vectors and rotations and Aether's, kept at the boundary.
/// Aether's fixed tolerances (a 0.1 margin around every broad-phase box, 0.005 of allowed overlap)
/// suit bodies about a metre across; our drops are 0.08. Inside the solver everything is four
/// times larger, so those margins fit the liquid: a pile keeps about a third of the contacts it would
/// otherwise, and steps that much faster. Four is a power of two, so the conversions are exact.
/// The one visible cost: Aether moves a body at most 2 of its units per step, which is 25 units a
/// second at the 0.02 s step, far above anything the game throws.
/// Points, lengths, velocities, forces and impulses scale by <see cref="WorldScale"/>, torques and
/// inertia by its square; directions, angles, masses and damping do not change.
/// </summary>
internal static class Physics2DMath
{
    public const float WorldScale = 4f;
    const float InverseScale = 1f / WorldScale;

    public static AVec2 ToAether(Vector2 v) => new(v.X * WorldScale, v.Y * WorldScale);
    public static AVec2 ToAether(Vector3 v) => new(v.X * WorldScale, v.Y * WorldScale);
    public static Vector2 ToEngine(AVec2 v) => new(v.X * InverseScale, v.Y * InverseScale);
    public static float LengthToAether(float length) => length * WorldScale;
    public static float LengthToEngine(float length) => length * InverseScale;
    public static Vector2 DirectionToEngine(AVec2 v) => new(v.X, v.Y);
    public static AVec2 DirectionToAether(Vector2 v) => new(v.X, v.Y);
    /// <summary>The same mass from the larger area inside the solver.</summary>
    public static float DensityToAether(float density) => density * (InverseScale * InverseScale);
    public static float TorqueToAether(float torque) => torque * (WorldScale * WorldScale);
    public static float InertiaToEngine(float inertia) => inertia * (InverseScale * InverseScale);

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

    /// <summary>A point of the collider's own shape, in the solver's body space.</summary>
    public AVec2 Apply(Vector2 local)
    {
        float x = local.X * Scale.X, y = local.Y * Scale.Y;
        return Physics2DMath.ToAether(new Vector2(_cos * x - _sin * y + Position.X, _sin * x + _cos * y + Position.Y));
    }

    public float MaxAbsScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
    public float MinAbsScale => MathF.Min(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    const float Eps = 1e-5f;

    public bool Near(in ShapeFrame o) =>
        MathF.Abs(Scale.X - o.Scale.X) <= Eps && MathF.Abs(Scale.Y - o.Scale.Y) <= Eps
        && MathF.Abs(Position.X - o.Position.X) <= Eps && MathF.Abs(Position.Y - o.Position.Y) <= Eps
        && MathF.Abs(Physics2DMath.WrapAngle(Angle - o.Angle)) <= Eps;
}
