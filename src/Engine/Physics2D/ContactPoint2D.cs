using System.Numerics;

namespace Fizzwell.Engine;

/// <summary>One point of a contact, seen from the collider that receives the callback.</summary>
public struct ContactPoint2D
{
    public Vector2 point;
    /// <summary>Surface normal pointing from the incoming collider towards the receiving one.</summary>
    public Vector2 normal;
    public float normalImpulse;
    public float tangentImpulse;
    public Vector2 relativeVelocity;
    /// <summary>The incoming collider.</summary>
    public Collider2D? collider;
    /// <summary>The receiving collider.</summary>
    public Collider2D? otherCollider;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Rigidbody2D? otherRigidbody => otherCollider?.attachedRigidbody;
}
