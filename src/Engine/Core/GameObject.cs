/*
 * A node of the scene tree that owns a list of components and an active flag. Parent links live in
 * the Transform, so active state, scene and the child or parent searches are found by walking
 * transforms. Adding components and changing the effective active state are reported to the
 * current Runtime, which must exist before an object is constructed.
 */
namespace Fizzwell.Engine;

/// <summary>A scene object: active flag, tag, layer, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    // The contact and trigger callbacks its enabled behaviours take, kept by the 2D physics.
    internal ContactCallback _contactMask;
    internal bool _contactMaskDirty = true;
    bool _activeSelf = true;
    internal Scene? _scene;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    /// <summary>
    /// Read from the root object, so a child's own _scene field plays no part in the answer.
    /// </summary>
    public Scene? scene => transform.root.gameObject._scene;

    public GameObject(string name = "GameObject", Transform? parent = null, bool rect = false)
    {
        this.name = name;
        transform = rect ? new RectTransform() : new Transform();
        // The name must be set before this, as AttachTo copies it. The transform goes straight
        // into the list as its first entry, without the OnComponentAdded call that other
        // components get.
        transform.AttachTo(this);
        _components.Add(transform);
        var rt = Runtime.Current;
        if (parent != null)
        {
            transform.SetParentRaw(parent);
        }
        else
        {
            rt.Scenes.AddRoot(this, rt.Scenes.ActiveSceneForNewObjects);
        }
    }

    /// <summary>A new object with a rect transform, for the UI.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, rect: true);

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (_destroyed) return false;
            // One inactive ancestor makes the whole branch inactive. The walk is repeated on each
            // read, so the cost grows with depth.
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool isActive = activeInHierarchy;
        // Reported only when the effective state changes: activating a child under an inactive
        // parent leaves both values false, so the flag is stored and nothing is sent.
        if (wasActive != isActive) Runtime.Current.OnHierarchyActiveChanged(this, isActive);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    void AddComponentInstance(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {name}");
        c.AttachTo(this);
        _components.Add(c);
        // The component is attached and listed before the runtime is told, so its gameObject and
        // sibling lookups already work by then.
        Runtime.Current.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order of adding wins, and components marked destroyed but still
        // listed are skipped.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which GetComponentsInChildren relies on to gather a whole
        // branch into one list. Callers reusing a list must clear it themselves.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive start object yields null even for its own components unless includeInactive
        // is set.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: a match deep under the first child is returned before the second child is
        // looked at.
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in transform._children)
            child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// This is the live list, not a copy, and destroyed components are not filtered out.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;
}
