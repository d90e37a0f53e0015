using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Fizzwell.Engine;

/// <summary>
/// Base of 3D colliders. A collider is a shape of the nearest <see cref="Rigidbody"/> on its object or
/// a parent; without one it is static and follows its own transform. A trigger takes no part in
/// contacts: the world reports what overlaps it, as enter and exit callbacks.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] bool _isTrigger;
    [SerializeField] Vector3 _center;

    internal PhysicsWorld3D? _world;
    internal RigidBodyShape? _shape;
    internal Rigidbody? _rigidbody;
    internal RigidBody? _host;
    internal RigidBody? _staticBody;
    internal Vector3 _builtScale;
    internal Vector3 _staticPosition;
    internal Quaternion _staticRotation = Quaternion.Identity;
    internal bool _shapeDirty = true;
    // What overlapped this trigger after the last step.
    internal readonly List<Collider> _inside = new();

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (!value) _world?.ForgetOverlaps(this);
        }
    }

    /// <summary>The shape's centre in the collider's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { if (_center != value && PhysicsWorld3D.Finite(value)) { _center = value; _shapeDirty = true; } }
    }

    public Rigidbody? attachedRigidbody => _rigidbody ?? FindRigidbody();

    /// <summary>The world box around the shape where the last step (or registration) left it.</summary>
    public Bounds bounds
    {
        get
        {
            if (_shape == null || _host == null) return new Bounds(transform.position, Vector3.Zero);
            _shape.UpdateWorldBoundingBox(0f);
            var b = _shape.WorldBoundingBox;
            var min = PhysicsWorld3D.ToEngine(b.Min);
            var max = PhysicsWorld3D.ToEngine(b.Max);
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    protected internal override void OnEnable() => PhysicsWorld3D.GetOrCreate().RegisterCollider(this);
    protected internal override void OnDisable() => _world?.UnregisterCollider(this);

    /// <summary>The shape at this scale, centred on the collider's own origin; null when it has no size.</summary>
    internal abstract RigidBodyShape? BuildShape(Vector3 scale);

    internal void MarkShapeDirty() => _shapeDirty = true;

    internal Rigidbody? FindRigidbody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.isActiveAndEnabled) return rb;
        }
        return null;
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            var s = Vector3.Abs(value);
            if (s != _size && PhysicsWorld3D.Finite(s)) { _size = s; MarkShapeDirty(); }
        }
    }

    internal override RigidBodyShape? BuildShape(Vector3 scale)
    {
        var s = _size * Vector3.Abs(scale);
        if (s.X < 1e-4f || s.Y < 1e-4f || s.Z < 1e-4f) return null;
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

/// <summary>A sphere; its radius grows with the largest of the transform's scales.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            float r = float.IsFinite(value) ? Math.Abs(value) : 0.5f;
            if (r != _radius) { _radius = r; MarkShapeDirty(); }
        }
    }

    internal override RigidBodyShape? BuildShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float r = _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        return r < 1e-4f ? null : new SphereShape(r);
    }
}
