using System.Collections;
using System.Reflection;

namespace Fizzwell.Engine;

/// <summary>
/// A component with the engine callbacks. Only the callbacks a type overrides put it on the
/// per-frame lists, so an idle component costs nothing per frame.
/// </summary>
/// <remarks>
/// When the engine calls what (the frame itself is <see cref="Runtime"/>'s RunFrame):
/// <list type="number">
/// <item><c>Awake</c> then <c>OnEnable</c> run at once when the component is added to an active object,
/// or when its object first becomes active. Inside <see cref="Runtime.Build{T}"/> (every scene builder)
/// both wait until the builder returns, so they see every field it wired. A component added disabled
/// gets <c>Awake</c> only; <c>OnEnable</c> waits for <c>enabled = true</c>.</item>
/// <item><c>Start</c> runs once, before the component's first frame callback: at the start of the next
/// frame, or right after the physics step or at the start of the frame phase if it was enabled earlier
/// in this one. It waits for as long as the component stays disabled.</item>
/// <item>Each frame: <c>OnApplicationPause</c> / <c>OnApplicationFocus</c> after the input poll; then
/// zero or more physics steps, each running every <c>FixedUpdate</c>, the step itself, then the contact
/// and trigger callbacks of that step; then every <c>Update</c>, routines, tasks and tweens; then every
/// <c>LateUpdate</c>. <c>OnApplicationQuit</c> comes once, after the last frame.</item>
/// <item><c>OnDisable</c> runs at once when the component is disabled or its object deactivated; the
/// object's routines stop with it. A component switched off mid-pass gets no further callback in that
/// pass; one switched on mid-pass joins its lists at the start of their next pass (a component enabled
/// during <c>Update</c> has its first <c>Update</c> next frame, one enabled in a physics step this frame).</item>
/// <item><c>OnGUI</c> runs once a drawn frame, after the canvases are drawn (not while the window is minimised).</item>
/// <item><c>Destroy</c> is carried out after <c>LateUpdate</c> (and again at the end of the frame), so a
/// component destroyed mid-frame still gets the rest of this frame's callbacks. For a destroyed object
/// the whole hierarchy gets <c>OnDisable</c> first, then each component <c>OnDestroy</c> (only if it was
/// awake); its routines stop and tweens on it are killed without their completion, so state a tween
/// restores on completion must also be restored in the kill path.</item>
/// </list>
/// An exception in any callback is logged and the frame goes on.
/// </remarks>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _started;
    internal bool _isEnabledState; // OnEnable ran and OnDisable has not
    internal int _updateIndex = -1, _fixedIndex = -1, _lateIndex = -1, _appIndex = -1, _guiIndex = -1, _startIndex = -1;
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
    /// <summary>Draws with the immediate-mode debug GUI, once a drawn frame, after the canvases.</summary>
    protected internal virtual void OnGUI() { }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>A 3D collider started or stopped overlapping a trigger (on either side), after the physics step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>The primary pointer went down on this object's 3D collider.</summary>
    protected internal virtual void OnMouseDown() { }
    /// <summary>The primary pointer went down and came up again on this object's 3D collider.</summary>
    protected internal virtual void OnMouseUpAsButton() { }

    /// <summary>Starts a frame-stepped routine owned by this component; its first step runs now.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) { if (routine != null) Runtime.Current.Routines.Stop(routine); }

    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);
}

[Flags]
internal enum CallbackFlags
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    AppEvents = 16,
    Contacts = 32,
    Gui = 64,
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
        if (Overrides(t, nameof(Behaviour.OnGUI))) f |= CallbackFlags.Gui;
        if (Overrides(t, nameof(Behaviour.OnApplicationPause)) || Overrides(t, nameof(Behaviour.OnApplicationFocus))
            || Overrides(t, nameof(Behaviour.OnApplicationQuit))) f |= CallbackFlags.AppEvents;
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
