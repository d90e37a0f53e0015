using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Fizzwell.Engine;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode2D { Force = 0, Impulse = 1 }

public enum CollisionDetectionMode2D { Discrete = 0, Continuous = 1 }

/// <summary>Accepted for compatibility; bodies are drawn where the last step left them.</summary>
public enum RigidbodyInterpolation2D { None = 0, Interpolate = 1, Extrapolate = 2 }

public enum RigidbodySleepMode2D { NeverSleep = 0, StartAwake = 1, StartAsleep = 2 }

/// <summary>
/// A 2D physics body. Its colliders are those on its object and children (up to a nearer body).
/// The transform is read before each step (moving it by code teleports the body) and, for moving
/// bodies, written after it. Angles are in degrees, as on the transform.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    [SerializeField] RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] bool _simulated = true;
    [SerializeField] bool _useAutoMass;
    [SerializeField] float _mass = 1f;
    [SerializeField] float _linearDamping;
    [SerializeField] float _angularDamping = 0.05f;
    [SerializeField] float _gravityScale = 1f;
    [SerializeField] RigidbodyConstraints2D _constraints;
    [SerializeField] CollisionDetectionMode2D _collisionDetectionMode;
    [SerializeField] RigidbodyInterpolation2D _interpolation;
    [SerializeField] RigidbodySleepMode2D _sleepMode = RigidbodySleepMode2D.StartAwake;
    [SerializeField] PhysicsMaterial2D? _sharedMaterial;

    internal PhysicsWorld2D? _world;
    internal Body? _body;
    internal bool _registered;
    internal bool _removing;
    internal readonly List<Collider2D> _colliders = new(1);
    internal int _listIndex = -1;
    internal float _ccdExtent = float.PositiveInfinity;
    /// <summary>Whether the body moves far enough this step to pass through a thin wall.</summary>
    internal bool _fastThisStep;
    internal int _sweepStamp;
    /// <summary>The furthest the step can move the body while nothing touches it (solver units); infinite when a force is applied.</summary>
    internal float _travelBound;
    bool _forcedThisStep;
    const float PositionTolerance = 1e-5f, AngleTolerance = 1e-4f;

    // Pose last exchanged with the transform, and what the transform looked like before this step.
    internal AVec2 _syncedPos;
    internal float _syncedAngle;
    float _zBefore;
    Quaternion _rotationBefore = Quaternion.Identity;
    float _angleBefore;
    AVec2 _posBefore;

    bool _hasMovePosition, _hasMoveRotation;
    AVec2 _movePosition;
    float _moveRotation;
    AVec2 _velocityBeforeMove;
    float _angularVelocityBeforeMove;

    bool _warnedPose;
    Vector2 _pendingVelocity;
    float _pendingAngularVelocity;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (_body == null) return;
            _body.BodyType = ToAether(value);
            _body.IgnoreCCD = value != RigidbodyType2D.Dynamic && !(_world?.SweepingStatics ?? false);
            ApplyMass();
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders leave the simulation (exit callbacks are sent).</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (_registered) _world!.OnSimulatedChanged(this);
        }
    }

    public bool useAutoMass
    {
        get => _useAutoMass;
        set { _useAutoMass = value; ApplyMass(); }
    }

    /// <summary>The body's mass; with <see cref="useAutoMass"/> it comes from the colliders' area and density.</summary>
    public float mass
    {
        get => _useAutoMass && _body != null && _bodyType == RigidbodyType2D.Dynamic ? _body.Mass : _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 0f ? Math.Max(1e-4f, value) : 1f;
            ApplyMass();
        }
    }

    public float inertia => _body != null ? Physics2DMath.InertiaToEngine(_body.Inertia) : 0f;

    public float linearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Sanitize(value); if (_body != null) _body.LinearDamping = _linearDamping; }
    }

    public float drag { get => linearDamping; set => linearDamping = value; }

    public float angularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Sanitize(value); if (_body != null) _body.AngularDamping = _angularDamping; }
    }

    public float angularDrag { get => angularDamping; set => angularDamping = value; }

    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = float.IsFinite(value) ? value : 1f;
            if (_body != null) _body.IgnoreGravity = _gravityScale != 1f;
        }
    }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (_body == null) return;
            _body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            ApplyMass();
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Continuous makes the body a bullet: swept against every other body each step.</summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set { _collisionDetectionMode = value; if (_body != null) _body.IsBullet = value == CollisionDetectionMode2D.Continuous; }
    }

    public RigidbodyInterpolation2D interpolation { get => _interpolation; set => _interpolation = value; }

    public RigidbodySleepMode2D sleepMode
    {
        get => _sleepMode;
        set { _sleepMode = value; if (_body != null) _body.SleepingAllowed = value != RigidbodySleepMode2D.NeverSleep; }
    }

    /// <summary>Material of colliders on this body that have none of their own.</summary>
    public PhysicsMaterial2D? sharedMaterial { get => _sharedMaterial; set => _sharedMaterial = value; }

    public Vector2 linearVelocity
    {
        get => _body != null ? Physics2DMath.ToEngine(_body.LinearVelocity) : _pendingVelocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            if (_body != null) _body.LinearVelocity = Physics2DMath.ToAether(value);
            else _pendingVelocity = value;
        }
    }

    public Vector2 velocity { get => linearVelocity; set => linearVelocity = value; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => _body != null ? _body.AngularVelocity * MathEx.Rad2Deg : _pendingAngularVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            if (freezeRotation) value = 0f;
            if (_body != null) _body.AngularVelocity = value * MathEx.Deg2Rad;
            else _pendingAngularVelocity = value;
        }
    }

    /// <summary>The body's world position; setting it teleports body and transform at once.</summary>
    public Vector2 position
    {
        get => _body != null && _registered ? Physics2DMath.ToEngine(_body.Position) : transform.position.XY();
        set
        {
            var t = transform;
            t.position = new Vector3(value.X, value.Y, t.position.Z);
            if (_body != null && _registered) Teleport(Physics2DMath.ToAether(value), _body.Rotation);
        }
    }

    /// <summary>The body's rotation in degrees; setting it turns body and transform at once.</summary>
    public float rotation
    {
        get => _body != null && _registered ? _body.Rotation * MathEx.Rad2Deg : Physics2DMath.AngleOf(transform.rotation) * MathEx.Rad2Deg;
        set
        {
            var t = transform;
            float rad = value * MathEx.Deg2Rad;
            t.rotation = Physics2DMath.FromZ(rad);
            if (_body != null && _registered) Teleport(_body.Position, rad);
        }
    }

    public Vector2 worldCenterOfMass => _body != null ? Physics2DMath.ToEngine(_body.WorldCenter) : position;

    public bool IsAwake() => _body != null && _registered && _body.Enabled && _body.Awake;
    public bool IsSleeping() => !IsAwake();
    public void WakeUp() { if (_body != null) _body.Awake = true; }
    public void Sleep() { if (_body != null) _body.Awake = false; }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_body == null || !IsFinite(force)) return;
        if (mode == ForceMode2D.Impulse) _body.ApplyLinearImpulse(Physics2DMath.ToAether(force));
        else { _body.ApplyForce(Physics2DMath.ToAether(force)); _forcedThisStep = true; }
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_body == null || !IsFinite(force) || !IsFinite(worldPoint)) return;
        if (mode == ForceMode2D.Impulse) _body.ApplyLinearImpulse(Physics2DMath.ToAether(force), Physics2DMath.ToAether(worldPoint));
        else { _body.ApplyForce(Physics2DMath.ToAether(force), Physics2DMath.ToAether(worldPoint)); _forcedThisStep = true; }
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector2 localForce, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_body == null || !IsFinite(localForce)) return;
        AddForce(Physics2DMath.DirectionToEngine(_body.GetWorldVector(Physics2DMath.DirectionToAether(localForce))), mode);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_body == null || !float.IsFinite(torque)) return;
        torque = Physics2DMath.TorqueToAether(torque);
        if (mode == ForceMode2D.Impulse) _body.ApplyAngularImpulse(torque);
        else _body.ApplyTorque(torque);
    }

    /// <summary>Moves the body to the point during the next step, pushing what lies in the way.</summary>
    public void MovePosition(Vector2 target)
    {
        if (!IsFinite(target)) return;
        if (_body == null || !_registered) { position = target; return; }
        _hasMovePosition = true;
        _movePosition = Physics2DMath.ToAether(target);
    }

    /// <summary>Turns the body to the angle (degrees) during the next step.</summary>
    public void MoveRotation(float angle)
    {
        if (!float.IsFinite(angle)) return;
        if (_body == null || !_registered) { rotation = angle; return; }
        _hasMoveRotation = true;
        _moveRotation = angle * MathEx.Deg2Rad;
    }

    /// <summary>Adds the colliders attached to this body to <paramref name="results"/>; returns how many.</summary>
    public int GetAttachedColliders(List<Collider2D> results)
    {
        results.AddRange(_colliders);
        return _colliders.Count;
    }

    protected internal override void OnEnable() => PhysicsWorld2D.GetOrCreate().RegisterBody(this);
    protected internal override void OnDisable() => _world?.UnregisterBody(this);
    protected internal override void OnDestroy() => _world?.DestroyBody(this);

    static float Sanitize(float v) => float.IsFinite(v) ? Math.Max(0f, v) : 0f;
    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    internal Body EnsureBody(PhysicsWorld2D world)
    {
        if (_body != null) return _body;
        _world = world;
        var b = new Body { Tag = this };
        b.Enabled = false;
        world.World.Add(b);
        b.BodyType = ToAether(_bodyType);
        b.LinearDamping = _linearDamping;
        b.AngularDamping = _angularDamping;
        b.IgnoreGravity = _gravityScale != 1f;
        b.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        b.SleepingAllowed = _sleepMode != RigidbodySleepMode2D.NeverSleep;
        b.IsBullet = _collisionDetectionMode == CollisionDetectionMode2D.Continuous;
        b.IgnoreCCD = _bodyType != RigidbodyType2D.Dynamic && !world.SweepingStatics;
        _body = b;
        ReadPoseFromTransform();
        var p = _syncedPos;
        b.SetTransform(ref p, _syncedAngle);
        if (_pendingVelocity != Vector2.Zero) b.LinearVelocity = Physics2DMath.ToAether(_pendingVelocity);
        if (_pendingAngularVelocity != 0f) b.AngularVelocity = _pendingAngularVelocity * MathEx.Deg2Rad;
        _pendingVelocity = Vector2.Zero;
        _pendingAngularVelocity = 0f;
        return b;
    }

    void ReadPoseFromTransform()
    {
        var t = transform;
        var p = t.position;
        var q = t.rotation;
        _zBefore = p.Z;
        _rotationBefore = q;
        _syncedPos = Physics2DMath.ToAether(p);
        _syncedAngle = Physics2DMath.AngleOf(q);
        _angleBefore = _syncedAngle;
    }

    /// <summary>Brings the body to its transform (used when it joins the world).</summary>
    internal void SnapToTransform()
    {
        ReadPoseFromTransform();
        var p = _syncedPos;
        _body!.SetTransform(ref p, _syncedAngle);
    }

    void Teleport(AVec2 p, float angle)
    {
        var b = _body!;
        b.SetTransform(ref p, angle);
        _syncedPos = p;
        _syncedAngle = angle;
        if (b.BodyType == BodyType.Dynamic) b.Awake = true;
        else WakeTouching(b);
    }

    static void WakeTouching(Body b)
    {
        for (var ce = b.ContactList; ce != null; ce = ce.Next) ce.Other.Awake = true;
    }

    internal void ApplyMass()
    {
        var b = _body;
        if (b == null || b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        if (_useAutoMass) return;
        float autoMass = b.Mass;
        float autoInertia = b.Inertia;
        b.Mass = _mass;
        // Keep the shape's distribution of mass, scaled to the chosen total.
        if (!b.FixedRotation && autoMass > 0f && autoInertia > 0f) b.Inertia = autoInertia * (_mass / autoMass);
    }

    internal void OnShapesChanged()
    {
        ApplyMass();
        float ext = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++) ext = MathF.Min(ext, _colliders[i]._minExtent);
        _ccdExtent = ext;
    }

    /// <summary>
    /// Reads code-made moves of the transform and prepares velocity-driven moves and per-body gravity.
    /// True when the body moves far enough this step to pass through a thin wall.
    /// </summary>
    internal bool SyncBeforeStep(float dt, AVec2 gravity)
    {
        var b = _body!;
        var t = transform;
        var p = t.position;
        var q = t.rotation;
        float a = Physics2DMath.AngleOf(q);
        _zBefore = p.Z;
        _rotationBefore = q;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(a))
        {
            if (!_warnedPose) Log.Warning($"Rigidbody2D on '{gameObject.name}': its transform holds a non-finite pose; the body stays where it was.");
            _warnedPose = true;
            p = new Vector3(Physics2DMath.ToEngine(_syncedPos), _zBefore);
            a = _syncedAngle;
        }
        // The tolerances absorb the rounding of writing the pose through parent transforms and reading it back.
        var synced = Physics2DMath.ToEngine(_syncedPos);
        if (MathF.Abs(p.X - synced.X) > PositionTolerance || MathF.Abs(p.Y - synced.Y) > PositionTolerance
            || MathF.Abs(Physics2DMath.WrapAngle(a - _syncedAngle)) > AngleTolerance)
            Teleport(Physics2DMath.ToAether(p), a);
        _angleBefore = b.Rotation;
        _posBefore = b.Position;
        if (dt <= 0f) return false;

        if (_hasMovePosition)
        {
            _velocityBeforeMove = b.LinearVelocity;
            b.LinearVelocity = (_movePosition - b.Position) * (1f / dt);
        }
        if (_hasMoveRotation)
        {
            _angularVelocityBeforeMove = b.AngularVelocity;
            b.AngularVelocity = Physics2DMath.WrapAngle(_moveRotation - b.Rotation) / dt;
        }

        if (b.BodyType == BodyType.Kinematic) return CouldTunnel(b.LinearVelocity, dt);
        _fastThisStep = false;
        if (b.BodyType != BodyType.Dynamic || !b.Awake) return false;
        // The solver still integrates a spin given to a fixed-rotation body; a frozen one must not turn.
        if (b.FixedRotation && b.AngularVelocity != 0f) b.AngularVelocity = 0f;
        var v = b.LinearVelocity;
        if (_gravityScale != 1f)
        {
            v += gravity * (_gravityScale * dt);
            b.LinearVelocity = v;
        }
        else v += gravity * dt;
        if ((_constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var cv = b.LinearVelocity;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) { cv.X = 0; v.X = 0; }
            if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) { cv.Y = 0; v.Y = 0; }
            b.LinearVelocity = cv;
        }
        // Alone, the solver only integrates: damping and its speed cap can only shorten this.
        _travelBound = _forcedThisStep ? float.PositiveInfinity : v.Length() * dt;
        return CouldTunnel(v, dt);
    }

    /// <summary>Inside a step, after the solve: how far the step has moved the body, in the solver's units.</summary>
    internal AVec2 StepDisplacement => _body!.Position - _posBefore;

    /// <summary>How far the body may move in one step without being able to cross a thin wall.</summary>
    internal float SweepReach => 0.75f * _ccdExtent;

    // Moving less than most of its own size, a body cannot cross a wall between two steps.
    bool CouldTunnel(AVec2 v, float dt)
    {
        float reach = SweepReach;
        return _fastThisStep = v.LengthSquared() * dt * dt > reach * reach;
    }

    /// <summary>Ends velocity-driven moves and writes a moved body back to its transform.</summary>
    internal void SyncAfterStep()
    {
        _forcedThisStep = false;
        var b = _body!;
        if (b.BodyType == BodyType.Static) return;
        if (_hasMovePosition) { _hasMovePosition = false; b.LinearVelocity = _velocityBeforeMove; }
        if (_hasMoveRotation) { _hasMoveRotation = false; b.AngularVelocity = _angularVelocityBeforeMove; }
        if ((_constraints & RigidbodyConstraints2D.FreezePosition) != 0 && b.BodyType == BodyType.Dynamic)
        {
            var p = b.Position;
            var v = b.LinearVelocity;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) { p.X = _posBefore.X; v.X = 0; }
            if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) { p.Y = _posBefore.Y; v.Y = 0; }
            if (p != b.Position) b.SetTransformIgnoreContacts(ref p, b.Rotation);
            b.LinearVelocity = v;
        }
        var pos = b.Position;
        float angle = b.Rotation;
        if (pos == _syncedPos && angle == _syncedAngle) return;
        if (MathF.Abs(angle) > 1000f)
        {
            // A body that spins for long enough would lose angle precision in single floats.
            angle = Physics2DMath.WrapAngle(angle);
            b.SetTransformIgnoreContacts(ref pos, angle);
            _angleBefore = Physics2DMath.WrapAngle(_angleBefore);
        }
        var t = transform;
        if (angle != _syncedAngle)
        {
            var q = _rotationBefore;
            // Pure turns about Z are rebuilt from the angle, so rounding never piles up step after step.
            t.rotation = MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f
                ? Physics2DMath.FromZ(angle)
                : Quaternion.Normalize(Physics2DMath.FromZ(angle - _angleBefore) * q);
        }
        t.position = new Vector3(Physics2DMath.ToEngine(pos), _zBefore);
        _syncedPos = pos;
        _syncedAngle = angle;
    }
}
