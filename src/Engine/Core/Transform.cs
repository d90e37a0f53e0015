/*
 * Keeps scene objects in a tree and converts points, rotations and scales between an object's own
 * space and the world. Only local values are stored; world values are worked out on each read by
 * recursing up the parents, so a change to an ancestor shows at once and deep trees cost more per
 * read. World setters convert back through the parent and write the local value. SetParent relinks
 * the tree, keeps the scene's root list in step and reports activation changes.
 */
using System.Numerics;

namespace Fizzwell.Engine;

/// <summary>Placement of a scene object: local position, rotation and scale under an optional parent.</summary>
public class Transform : Component
{
    /// <summary>
    /// Mirrors the parent's _children: both sides must change together. Null means a root, which
    /// the scene's root list holds instead.
    /// </summary>
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    protected Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public virtual Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion localRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 localScale { get => _localScale; set => _localScale = value; }

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => _localRotation = MathEx.FromEuler(value);
    }

    public Quaternion rotation
    {
        // The right-hand quaternion applies first: own rotation, then the parent's. The setter
        // cancels the parent's by putting its inverse on the left.
        get => _parent == null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => MathEx.ToEuler(rotation); set => rotation = MathEx.FromEuler(value); }

    public Vector3 position
    {
        get => _parent == null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation, so it is only approximate when a rotated child
    /// sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 p)
    {
        // Scale, then rotate, then move. With scale 2, a 90 degree turn about Z and position
        // (5,0,0), the point (1,0,0) becomes (2,0,0), (0,2,0), then (5,2,0).
        var v = Vector3.Transform(p * _localScale, _localRotation) + localPosition;
        return _parent == null ? v : _parent.TransformPoint(v);
    }

    /// <summary>
    /// What <see cref="TransformPoint"/> applies, as one matrix (row vectors, as System.Numerics
    /// uses them): for drawing many points of one object with a single walk up the parents.
    /// </summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
            m.Translation = localPosition;
            return _parent == null ? m : m * _parent.localToWorldMatrix;
        }
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Undoes TransformPoint in reverse, outermost parent first.
        var local = _parent == null ? p : _parent.InverseTransformPoint(p);
        var v = Vector3.Transform(local - localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(v.X, _localScale.X), Div(v.Y, _localScale.Y), Div(v.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>
    /// An axis scaled to zero cannot be inverted; it gives 0 instead of infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Turns about the local axes by the given degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathEx.FromEuler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // A cycle would make the walks up the parents endless, so it is refused before anything
        // changes.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("A transform cannot be its own ancestor");

        var go = gameObject;
        bool wasActive = go.activeInHierarchy;
        // Read before relinking, since these values are computed through the current parent.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        var oldScene = go.scene;

        if (_parent != null) _parent._children.Remove(this);
        else Runtime.Current.Scenes.RemoveRoot(go);

        _parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        else Runtime.Current.Scenes.AddRoot(go, oldScene ?? Runtime.Current.Scenes.ActiveSceneForNewObjects);

        if (worldPositionStays)
        {
            // These setters now convert through the new parent. World scale 6 under a parent of
            // scale 2 leaves local scale 3.
            rotation = wr;
            position = wp;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        OnParentChanged();
        bool isActive = go.activeInHierarchy;
        // Covers, for example, an active object moved under an inactive parent.
        if (wasActive != isActive) Runtime.Current.OnHierarchyActiveChanged(go, isActive);
    }

    /// <summary>
    /// Runs after links and placement are final, but before an activation change is reported.
    /// </summary>
    protected virtual void OnParentChanged() { }

    // Used while constructing a new object: no scene bookkeeping, no activation change to report.
    internal void SetParentRaw(Transform parent)
    {
        // Does not unlink a former parent or check for cycles, so the object must not have a
        // parent yet.
        _parent = parent;
        parent._children.Add(this);
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        var s = gameObject._scene;
        return s == null ? 0 : s._roots.IndexOf(gameObject);
    }

    public void SetSiblingIndex(int index)
    {
        // Roots keep their order; only children can be moved.
        if (_parent == null) return;
        _parent._children.Remove(this);
        // The count is taken after the removal, so with three children the highest index is 2,
        // which appends.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with the name wins and there is no backtracking: for "a/b", a second
            // "a" is not searched.
            foreach (var c in t._children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }
}
