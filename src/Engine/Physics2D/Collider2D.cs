using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Fizzwell.Engine;

/// <summary>
/// Base of 2D colliders. A collider belongs to the nearest <see cref="Rigidbody2D"/> on its object or
/// a parent; without one it is static and follows its own transform. Shapes take the transform's
/// scale; moving, rotating or re-parenting the object is picked up before the next physics step.
/// </summary>
public abstract class Collider2D : Behaviour
{
    const float DefaultFriction = 0.4f;

    [SerializeField] bool _isTrigger;
    [SerializeField] Vector2 _offset;
    [SerializeField] float _density = 1f;
    [SerializeField] PhysicsMaterial2D? _sharedMaterial;

    // Runtime state; none of it is serialised, so copies of an object start clean.
    internal PhysicsWorld2D? _world;
    internal int _id;
    internal bool _registered;
    internal Rigidbody2D? _rigidbody;
    internal Body? _hostBody;
    internal Body? _staticBody;
    internal readonly List<Fixture> _fixtures = new(1);
    internal Body? _fixtureHost;
    internal bool _fixturesAttached;
    internal bool _shapeDirty = true;
    internal ShapeFrame _builtFrame;
    internal int _builtLayer = int.MinValue;
    internal bool _builtTrigger;
    internal PhysicsMaterial2D? _builtMaterial;
    internal int _builtMaterialVersion = -1;
    internal Transform? _knownParent;
    internal Vector2 _staticPos;
    internal float _staticAngle;
    internal float _minExtent = float.PositiveInfinity;
    internal readonly List<ContactPair> _pairs = new();
    internal int _listIndex = -1, _triggerIndex = -1;
    internal int _maskStamp = -1;
    internal ContactCallback _listenMask;
    bool _warnedEmpty;

    static readonly List<Shape> s_shapes = new();

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (_registered) _world!.OnTriggerFlagChanged(this);
        }
    }

    public Vector2 offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; _shapeDirty = true; } }
    }

    /// <summary>Mass per unit area, used when the body computes its mass from its colliders.</summary>
    public float density
    {
        get => _density;
        set
        {
            float d = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
            if (_density != d) { _density = d; _shapeDirty = true; }
        }
    }

    /// <summary>This collider's material; when empty, its body's material, else friction 0.4 and no bounce.</summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _sharedMaterial;
        set => _sharedMaterial = value;
    }

    public Rigidbody2D? attachedRigidbody => _registered ? _rigidbody : FindRigidbody();

    /// <summary>The world box around the shape as the last step left it; empty, at the transform, while disabled.</summary>
    public Bounds bounds
    {
        get
        {
            var z = transform.position.Z;
            if (!_registered || _hostBody == null || _fixtures.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            _hostBody.GetTransform(out var xf);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            // From the geometry itself: the solver's boxes include a skin that would widen every edge.
            for (int i = 0; i < _fixtures.Count; i++)
            {
                switch (_fixtures[i].Shape)
                {
                    case CircleShape c:
                        var p = nkast.Aether.Physics2D.Common.Transform.Multiply(c.Position, ref xf);
                        Grow(p.X - c.Radius, p.Y - c.Radius);
                        Grow(p.X + c.Radius, p.Y + c.Radius);
                        break;
                    case PolygonShape poly:
                        foreach (var v in poly.Vertices) GrowBy(v);
                        break;
                    case ChainShape chain:
                        foreach (var v in chain.Vertices) GrowBy(v);
                        break;
                }
            }
            void GrowBy(AVec2 local)
            {
                var w = nkast.Aether.Physics2D.Common.Transform.Multiply(local, ref xf);
                Grow(w.X, w.Y);
            }
            void Grow(float x, float y)
            {
                minX = MathF.Min(minX, x); minY = MathF.Min(minY, y);
                maxX = MathF.Max(maxX, x); maxY = MathF.Max(maxY, y);
            }
            var min = Physics2DMath.ToEngine(new AVec2(minX, minY));
            var max = Physics2DMath.ToEngine(new AVec2(maxX, maxY));
            return new Bounds(new Vector3((min + max) * 0.5f, z), new Vector3(max - min, 0f));
        }
    }

    /// <summary>True when this collider is currently in contact with (or, for triggers, overlapping) the other.</summary>
    public bool IsTouching(Collider2D other) => _registered && _world!.AreTouching(this, other);

    /// <summary>True when the world point lies inside this collider's shape (edges contain no points).</summary>
    public bool OverlapPoint(Vector2 point) => _registered && _world!.ColliderContainsPoint(this, point);

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping this one; returns how many.</summary>
    public int OverlapCollider(ContactFilter2D filter, Collider2D[] results)
        => _registered ? _world!.OverlapCollider(this, filter, results) : 0;

    protected internal override void OnEnable() => PhysicsWorld2D.GetOrCreate().RegisterCollider(this);
    protected internal override void OnDisable() => _world?.UnregisterCollider(this);
    protected internal override void OnDestroy() => _world?.DestroyCollider(this);

    /// <summary>Adds this collider's convex pieces, in body space, to <paramref name="shapes"/>.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, float density, List<Shape> shapes, out float minExtent);

    /// <summary>Adjusts existing shapes for a new frame without rebuilding; false when that is not possible.</summary>
    internal virtual bool TryUpdateInPlace(in ShapeFrame frame, out float minExtent)
    {
        minExtent = _minExtent;
        return false;
    }

    internal void MarkShapeDirty() => _shapeDirty = true;

    internal Rigidbody2D? FindRigidbody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && !rb._destroyed && !rb._removing) return rb;
        }
        return null;
    }

    internal Body EnsureStaticBody(PhysicsWorld2D physics)
    {
        if (_staticBody != null) return _staticBody;
        var world = physics.World;
        var b = new Body { Tag = this, IgnoreCCD = !physics.SweepingStatics };
        b.Enabled = false;
        world.Add(b);
        _staticBody = b;
        return b;
    }

    internal ShapeFrame ComputeFrame()
    {
        var t = transform;
        var ls = t.lossyScale;
        var scale = new Vector2(ls.X, ls.Y);
        if (_rigidbody == null || _rigidbody.transform == t) return ShapeFrame.Scaled(scale);
        var bt = _rigidbody.transform;
        var bp = bt.position;
        float ba = Physics2DMath.AngleOf(bt.rotation);
        var cp = t.position;
        float dx = cp.X - bp.X, dy = cp.Y - bp.Y;
        float c = MathF.Cos(-ba), s = MathF.Sin(-ba);
        var rel = new Vector2(c * dx - s * dy, s * dx + c * dy);
        return new ShapeFrame(scale, rel, Physics2DMath.AngleOf(t.rotation) - ba);
    }

    internal void RebuildFixtures(Body host, in ShapeFrame frame)
    {
        DetachFixtures();
        _fixtures.Clear();
        s_shapes.Clear();
        float minExtent;
        try { BuildShapes(frame, _density, s_shapes, out minExtent); }
        catch (Exception ex)
        {
            Log.Error($"{GetType().Name} on '{gameObject.name}' could not build its shape: {ex.Message}");
            s_shapes.Clear();
            minExtent = float.PositiveInfinity;
        }
        for (int i = 0; i < s_shapes.Count; i++)
        {
            var f = new Fixture(s_shapes[i]) { Tag = this };
            _fixtures.Add(f);
        }
        s_shapes.Clear();
        if (_fixtures.Count == 0 && !_warnedEmpty)
        {
            _warnedEmpty = true;
            Log.Warning($"{GetType().Name} on '{gameObject.name}' has no usable shape (zero size or too few points); it collides with nothing.");
        }
        _minExtent = minExtent;
        _fixtureHost = host;
        _builtFrame = frame;
        _shapeDirty = false;
        AttachFixtures(host);
    }

    internal void UpdateShapes(in ShapeFrame frame)
    {
        if (_fixturesAttached && _fixtureHost == _hostBody && TryUpdateInPlace(frame, out float ext))
        {
            _minExtent = ext;
            _builtFrame = frame;
            _shapeDirty = false;
            // Re-synchronising refreshes the broad-phase boxes around the resized shapes.
            var h = _hostBody!;
            var p = h.Position;
            h.SetTransformIgnoreContacts(ref p, h.Rotation);
            return;
        }
        RebuildFixtures(_hostBody!, frame);
    }

    internal void AttachFixtures(Body host)
    {
        if (_fixturesAttached) return;
        for (int i = 0; i < _fixtures.Count; i++)
        {
            // Detached fixtures forget their collider (see DetachFixtures).
            _fixtures[i].Tag = this;
            host.Add(_fixtures[i]);
        }
        _fixturesAttached = true;
        ApplyFilter();
        ApplyMaterial();
    }

    internal void DetachFixtures()
    {
        if (!_fixturesAttached) return;
        var host = _fixtureHost;
        for (int i = 0; i < _fixtures.Count; i++)
        {
            var f = _fixtures[i];
            if (f.Body != null) f.Body.Remove(f);
            // Aether's buffers may hold a removed fixture for a while; it must not lead back here.
            f.Tag = null;
        }
        _fixturesAttached = false;
        if (host != null && host == _rigidbody?._body) _rigidbody.ApplyMass();
    }

    internal void ApplyFilter()
    {
        int layer = gameObject.layer;
        _builtLayer = layer;
        _builtTrigger = _isTrigger;
        if (!_fixturesAttached) return;
        var category = (Category)(1 << (layer & 31));
        // Triggers never make solver contacts; the world tests their overlaps itself.
        var collidesWith = _isTrigger ? Category.None : (Category)_world!.LayerCollisionMask(layer);
        bool changed = false;
        for (int i = 0; i < _fixtures.Count; i++)
        {
            var f = _fixtures[i];
            changed |= f.IsSensor != _isTrigger || f.CollisionCategories != category || f.CollidesWith != collidesWith;
            if (f.IsSensor != _isTrigger) f.IsSensor = _isTrigger;
            f.CollisionCategories = category;
            f.CollidesWith = collidesWith;
        }
        // A body resting on a collider that stops colliding must wake up, or it would hang in the air.
        var host = _fixtures.Count > 0 ? _fixtures[0].Body : null;
        if (changed && host != null)
            for (var ce = host.ContactList; ce != null; ce = ce.Next) ce.Other.Awake = true;
    }

    internal PhysicsMaterial2D? EffectiveMaterial => _sharedMaterial ?? _rigidbody?.sharedMaterial;

    internal void ApplyMaterial()
    {
        var m = EffectiveMaterial;
        _builtMaterial = m;
        _builtMaterialVersion = m?._version ?? 0;
        float friction = m?.friction ?? DefaultFriction;
        float bounce = m?.bounciness ?? 0f;
        for (int i = 0; i < _fixtures.Count; i++)
        {
            _fixtures[i].Friction = friction;
            _fixtures[i].Restitution = bounce;
        }
    }

    /// <summary>Picks up layer, material, pose and shape changes made since the last step.</summary>
    internal void SyncBeforeStep()
    {
        var host = _hostBody;
        if (host == null || !host.Enabled) return;
        if (gameObject.layer != _builtLayer || _isTrigger != _builtTrigger) ApplyFilter();
        var m = EffectiveMaterial;
        if (m != _builtMaterial || (m?._version ?? 0) != _builtMaterialVersion) ApplyMaterial();
        if (_rigidbody == null)
        {
            var t = transform;
            var p = t.position;
            float a = Physics2DMath.AngleOf(t.rotation);
            if (MathF.Abs(p.X - _staticPos.X) > 1e-5f || MathF.Abs(p.Y - _staticPos.Y) > 1e-5f
                || MathF.Abs(Physics2DMath.WrapAngle(a - _staticAngle)) > 1e-4f)
                TeleportStatic(p, a);
        }
        var frame = ComputeFrame();
        if (_shapeDirty || !frame.Near(_builtFrame))
        {
            UpdateShapes(frame);
            _rigidbody?.OnShapesChanged();
        }
    }

    internal void TeleportStatic(Vector3 p, float angle)
    {
        var host = _staticBody!;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(angle))
        {
            Log.Warning($"{GetType().Name} on '{gameObject.name}': its transform holds a non-finite pose; the collider stays where it was.");
            return;
        }
        _staticPos = new Vector2(p.X, p.Y);
        _staticAngle = angle;
        var at = Physics2DMath.ToAether(_staticPos);
        host.SetTransform(ref at, angle);
        // Bodies resting on a moved static collider would otherwise sleep in mid-air.
        for (var ce = host.ContactList; ce != null; ce = ce.Next) ce.Other.Awake = true;
    }
}
