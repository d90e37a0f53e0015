/*
 * Base class for components that receive engine callbacks, with the reflection that finds out
 * which callbacks a concrete type overrides. The constructor stores that answer as flags, taken
 * from a cache shared by all behaviours, so the type is examined once and not per instance.
 * Enabling and coroutine calls are passed on to the current Runtime, while the internal fields
 * hold per-instance state for other engine code such as BehaviourList.
 */
using System.Collections;
using System.Reflection;

namespace Fizzwell.Engine;

/// <summary>
/// A component with the engine callbacks. Only the callbacks a type overrides put it on the
/// per-frame lists, so an idle component costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _started;
    internal bool _isEnabledState; // OnEnable ran and OnDisable has not
    /// <summary>
    /// BehaviourList writes the update, fixed, late and app indices: -1 is absent, -2 is pending
    /// and 0 or more is a slot in that list.
    /// </summary>
    internal int _updateIndex = -1, _fixedIndex = -1, _lateIndex = -1, _appIndex = -1, _startIndex = -1;
    internal CallbackFlags _flags;

    protected Behaviour()
    {
        // GetType() gives the concrete type even inside this base constructor, so the flags are
        // set before the component is attached.
        _flags = CallbackFlagsCache.For(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again stops here, so the runtime hears only real changes. The
            // field is written first, so the runtime reads the new value when told.
            if (_enabled == value) return;
            _enabled = value;
            Runtime.Current.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>
    /// An enabled, undestroyed behaviour that is not attached yet throws here, because gameObject
    /// does.
    /// </summary>
    public bool isActiveAndEnabled => _enabled && !_destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool pause) { }
    protected internal virtual void OnApplicationFocus(bool focus) { }
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Starts a frame-stepped routine owned by this component; its first step runs now.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) { if (routine != null) Runtime.Current.Routines.Stop(routine); }

    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);
}

[Flags]
internal enum CallbackFlags
{
    /// <summary>
    /// Each value is its own bit, so they combine: overriding Update and Start gives 1 | 8 = 9.
    /// </summary>
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    AppEvents = 16,
    Contacts = 32,
}

internal static class CallbackFlagsCache
{
    static readonly Dictionary<Type, CallbackFlags> _cache = new();

    public static CallbackFlags For(Type t)
    {
        // The lock covers the lookup and the computation, so concurrent constructors cannot
        // corrupt the dictionary or examine one type twice.
        lock (_cache)
        {
            if (_cache.TryGetValue(t, out var f)) return f;
            f = Compute(t);
            _cache[t] = f;
            return f;
        }
    }

    static CallbackFlags Compute(Type t)
    {
        var f = CallbackFlags.None;
        if (Overrides(t, nameof(Behaviour.Update))) f |= CallbackFlags.Update;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) f |= CallbackFlags.FixedUpdate;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) f |= CallbackFlags.LateUpdate;
        if (Overrides(t, nameof(Behaviour.Start))) f |= CallbackFlags.Start;
        if (Overrides(t, nameof(Behaviour.OnApplicationPause)) || Overrides(t, nameof(Behaviour.OnApplicationFocus))
            || Overrides(t, nameof(Behaviour.OnApplicationQuit))) f |= CallbackFlags.AppEvents;
        // These six names are plain strings, so renaming a contact callback means changing it here
        // too. Any one of them sets the shared Contacts bit.
        foreach (var n in new[] { "OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D", "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D" })
            if (Overrides(t, n)) f |= CallbackFlags.Contacts;
        return f;
    }

    static bool Overrides(Type t, string method)
    {
        // Inherited methods are listed too: if A overrides Update and B derives from A, B still
        // counts, since the method's declaring type is A. The base definition must be in
        // Behaviour, so a method that merely hides a callback with "new" does not count. An
        // override with an empty body does.
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}
