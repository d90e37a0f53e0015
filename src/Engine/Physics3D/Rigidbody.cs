using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fizzwell.Engine;

public enum ForceMode { Force = 0, Impulse = 1, VelocityChange = 2, Acceleration = 5 }

/// <summary>
/// A 3D body over the Jitter2 world: dynamic bodies move their transform after each step, kinematic
/// ones follow their transform. Colliders on its object or below it are its shapes.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField] bool _isKinematic;
    [SerializeField] bool _useGravity = true;
    [SerializeField] float _mass = 1f;

    internal RigidBody? _body;
    internal PhysicsWorld3D? _world;
    internal readonly List<Collider> _colliders = new(1);
    // Where the last step left the transform; a change from it is the game moving the body by hand.
    internal Vector3 _syncedPosition;
    internal Quaternion _syncedRotation = Quaternion.Identity;

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_body == null) return;
            _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // A kinematic body goes where its transform is put; it keeps no speed of its own.
            if (value) { _body.Velocity = JVector.Zero; _body.AngularVelocity = JVector.Zero; }
            _body.SetActivationState(true);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_body != null) _body.AffectedByGravity = value; }
    }

    public float mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 0f ? value : 1f;
            ApplyMass();
        }
    }

    public Vector3 velocity
    {
        get => _body == null ? Vector3.Zero : PhysicsWorld3D.ToEngine(_body.Velocity);
        set
        {
            if (_body == null || !PhysicsWorld3D.Finite(value)) return;
            _body.Velocity = PhysicsWorld3D.ToJitter(value);
            _body.SetActivationState(true);
        }
    }

    public Vector3 linearVelocity { get => velocity; set => velocity = value; }

    public Vector3 angularVelocity
    {
        get => _body == null ? Vector3.Zero : PhysicsWorld3D.ToEngine(_body.AngularVelocity);
        set
        {
            if (_body == null || !PhysicsWorld3D.Finite(value)) return;
            _body.AngularVelocity = PhysicsWorld3D.ToJitter(value);
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_body == null || _isKinematic || !PhysicsWorld3D.Finite(force)) return;
        var f = PhysicsWorld3D.ToJitter(force);
        switch (mode)
        {
            case ForceMode.Force: _body.AddForce(f); break;
            case ForceMode.Acceleration: f *= _mass; _body.AddForce(f); break;
            case ForceMode.Impulse: _body.Velocity += f * (1f / _mass); break;
            case ForceMode.VelocityChange: _body.Velocity += f; break;
        }
        _body.SetActivationState(true);
    }

    public int GetAttachedColliders(List<Collider> results)
    {
        results.AddRange(_colliders);
        return _colliders.Count;
    }

    protected internal override void OnEnable() => PhysicsWorld3D.GetOrCreate().RegisterBody(this);
    protected internal override void OnDisable() => _world?.UnregisterBody(this);

    internal void ApplyMass()
    {
        if (_body == null) return;
        // With no shape the body keeps the library's unit inertia; either way its mass is ours.
        if (_body.Shapes.Count > 0) _body.SetMassInertia(_mass);
        else _body.SetMassInertia(JSymmetricMatrix.Identity, 1f / _mass);
    }
}
