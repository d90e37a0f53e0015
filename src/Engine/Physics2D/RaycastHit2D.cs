using System.Numerics;

namespace Fizzwell.Engine;

/// <summary>What a ray cast found; converts to false when it found nothing.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    public Vector2 normal;
    /// <summary>Distance from the origin to the hit.</summary>
    public float distance;
    /// <summary>Fraction of the ray's length at the hit.</summary>
    public float fraction;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
