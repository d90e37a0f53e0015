/*
 * Forwards tag, transform and component lookups to the owning object, so they throw
 * InvalidOperationException until AttachTo has set it.
 */
namespace Fizzwell.Engine;

/// <summary>Anything attached to a scene object; the callbacks, and the order they run in, are on <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;
    internal bool _awakened;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform transform => gameObject.transform;
    /// <summary>
    /// Kept on the object, not here, so setting it through one component changes what its sibling
    /// components read.
    /// </summary>
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void AttachTo(GameObject go)
    {
        _gameObject = go;
        // Takes the object's name as it is at attachment; nothing in this class repeats the
        // assignment later.
        name = go.name;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;
}
