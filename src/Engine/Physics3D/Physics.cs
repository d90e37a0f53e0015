using System.Numerics;

namespace Fizzwell.Engine;

/// <summary>What a 3D ray hit: the collider, the point, the surface normal and the distance along the ray.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider collider { get; } = collider;
    public Vector3 point { get; } = point;
    public Vector3 normal { get; } = normal;
    public float distance { get; } = distance;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>Settings and queries of the 3D physics world, apart from the 2D one.</summary>
public static class Physics
{
    static PhysicsWorld3D W => PhysicsWorld3D.GetOrCreate();

    public static Vector3 gravity
    {
        get => W.Gravity;
        set
        {
            if (!PhysicsWorld3D.Finite(value)) { Log.Warning($"Physics.gravity: ignored non-finite value {value}."); return; }
            W.Gravity = value;
        }
    }

    /// <summary>The nearest enabled collider (triggers included) along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
        => W.Raycast(origin, direction, maxDistance, out hit);
}
