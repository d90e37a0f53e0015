/*
 * Drives a game by calling Tick once per frame: it reads the clock and input, starts new
 * components, runs fixed physics steps, then the update and late passes, flushes queued
 * destruction, draws, and closes the frame. Component callbacks depend on a lifecycle kept here:
 * Awaken leads to Enable, which enters a behaviour in the pass lists and queues its Start, while
 * Disable takes it out again. Activation changes walk down the object tree, and destruction runs
 * the disable and destroy callbacks before cutting the links. Exceptions from component callbacks
 * are logged, so one failing component does not end the frame. The constructor makes the runtime
 * current and Dispose releases that place.
 */
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.Tasks;
using Fizzwell.Engine.Tweens;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine;

/// <summary>
/// The values follow the order in which RunFrame passes through them; pending Start calls also run
/// inside FixedStep and Update without changing the phase.
/// </summary>
public enum FramePhase { Idle, Input, Start, FixedStep, Update, LateUpdate, Destroy, Draw, EndOfFrame }

/// <summary>A system the frame loop steps, such as 2D physics.</summary>
public interface IPhysicsSystem
{
    /// <summary>One fixed step of the simulation.</summary>
    void Step(float dt);
    /// <summary>Delivers the contact and trigger callbacks collected during the last step.</summary>
    void DispatchCallbacks();
}

/// <summary>Something the frame loop updates once per frame after the tweens (audio streaming, camera frames...).</summary>
public interface IFrameSystem
{
    /// <summary>
    /// Runs while the phase is still Update, so late callbacks and drawing see its results in the
    /// same frame; an exception is logged and the next system still runs.
    /// </summary>
    void OnFrame();
}

/// <summary>Completes the frame's input after the backend's poll, before anything reads it (device tilt...).</summary>
public interface IInputStage
{
    /// <summary>
    /// The time passed in is real time, neither capped by maximumDeltaTime nor scaled, so it keeps
    /// advancing while the game's time scale is zero.
    /// </summary>
    void Process(InputState input, float unscaledDeltaTime);
}

/// <summary>
/// The engine: owns the objects, the scenes, the clock, routines, tasks and tweens, and runs one frame
/// at a time in a fixed order. One runtime is current per process.
/// </summary>
public sealed class Runtime : IDisposable
{
    static Runtime? _current;
    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime is running");
    public static bool HasCurrent => _current != null;

    public TimeState Time { get; } = new();
    public SceneSystem Scenes { get; }
    public RoutineScheduler Routines { get; }
    public FrameTaskScheduler Tasks { get; }
    public TweenManager Tweens { get; }
    public InputState Input { get; } = new();
    public IBackend Backend { get; }
    public RenderPass Render { get; }
    /// <summary>Routes the pointers to the UI after each input poll.</summary>
    public EventSystem EventSystem { get; }
    public IClock Clock { get; }
    public ApplicationState App { get; } = new();
    public IPhysicsSystem? Physics2D { get; set; }
    /// <summary>The 3D physics of the kit's few 3D components, stepped after the 2D world.</summary>
    public IPhysicsSystem? Physics3D { get; set; }
    public FramePhase Phase { get; private set; }
    public readonly List<IFrameSystem> FrameSystems = new();
    /// <summary>
    /// Run in list order, so a later stage sees what an earlier one wrote into the input.
    /// </summary>
    public readonly List<IInputStage> InputStages = new();
    internal readonly Dictionary<string, EngineObject> NamedResources = new();
    GameObject? _templateRoot;

    /// <summary>The hidden, inactive holder of object templates.</summary>
    internal GameObject TemplateRoot
    {
        get
        {
            // Built on first use, and built again if the previous holder was destroyed.
            if (_templateRoot != null && _templateRoot.IsAlive) return _templateRoot;
            var go = new GameObject("Templates");
            // Must be inactive before templates are put under it: components wake only on objects
            // active in the hierarchy, so templates stay asleep here.
            go.SetActive(false);
            Scenes.MoveToPersistent(go);
            _templateRoot = go;
            return go;
        }
    }

    /// <summary>Index of the frame being run; <see cref="TimeState.frameCount"/> follows it at the end of each frame.</summary>
    public long FrameIndex { get; private set; }

    readonly FrameSynchronizationContext _sync;
    /// <summary>
    /// One list per kind of callback. Each pass calls Apply before it iterates and skips null
    /// entries, because callbacks can enable or disable behaviours while the pass is running.
    /// </summary>
    readonly BehaviourList _update = new(ListSlot.Update), _fixed = new(ListSlot.Fixed), _late = new(ListSlot.Late), _app = new(ListSlot.App), _gui = new(ListSlot.Gui);
    /// <summary>
    /// Behaviours enabled but not yet started; one disabled before its Start keeps its place here.
    /// </summary>
    readonly List<Behaviour> _pendingStart = new();
    readonly List<GameObject> _pendingDestroyObjects = new();
    readonly List<Component> _pendingDestroyComponents = new();
    readonly List<Component> _deferred = new();
    readonly List<AppEvent> _appEvents = new();
    /// <summary>
    /// Number of open DeferAwake scopes; components added while it is above zero go to _deferred
    /// instead of waking.
    /// </summary>
    int _deferDepth;
    double _lastNow;
    /// <summary>
    /// Game time not yet consumed by fixed steps; the remainder carries over to the next frame.
    /// </summary>
    double _fixedAccumulator;
    bool _disposed;

    public Runtime(IBackend backend, IClock clock)
    {
        if (_current != null) throw new InvalidOperationException("Only one engine runtime may run at a time");
        // Set before the systems below are built, so Runtime.Current already answers during their
        // construction.
        _current = this;
        Backend = backend;
        Clock = clock;
        Scenes = new SceneSystem(this);
        Routines = new RoutineScheduler(this);
        Tasks = new FrameTaskScheduler(this);
        Tweens = new TweenManager(this);
        Render = new RenderPass(this);
        EventSystem = new EventSystem(this);
        // The first frame measures its time from here, not from the clock's zero.
        _lastNow = clock.Now;
        _sync = new FrameSynchronizationContext(Tasks);
    }

    /// <summary>Runs one whole frame.</summary>
    public void Tick()
    {
        // Awaits inside the frame resume in the frame loop; outside it the caller's context stays as it was.
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_sync);
        try { RunFrame(); }
        finally { SynchronizationContext.SetSynchronizationContext(previousContext); }
    }

    void RunFrame()
    {
        // 1. input, window events, scene operations that completed
        Phase = FramePhase.Input;
        double now = Clock.Now;
        // A clock that steps backwards gives a zero delta instead of negative time.
        float realDt = (float)Math.Max(0, now - _lastNow);
        _lastNow = now;
        Time.unscaledDeltaTime = realDt;
        Time.unscaledTime += realDt;
        Time.realtimeSinceStartup = Time.unscaledTime;
        // The cap applies before the scale, so deltaTime can exceed maximumDeltaTime: with a
        // maximum of 0.25 and a scale of 2, a real 0.4 s gives 0.5 s of game time.
        float gameDt = Math.Min(realDt, Time.maximumDeltaTime) * Time.timeScale;
        Time.deltaTime = gameDt;
        Time.time += gameDt;

        Input.BeginFrame();
        _appEvents.Clear();
        Backend.PollEvents(Input, _appEvents);
        for (int i = 0; i < InputStages.Count; i++)
        {
            try { InputStages[i].Process(Input, realDt); } catch (Exception ex) { Log.Exception(ex); }
        }
        // Pause, focus and quit flags are updated here, before any Start or Update of this frame
        // can read them.
        foreach (var e in _appEvents) DeliverAppEvent(e);
        Scenes.ProcessPending();
        // The UI takes the pointers first; what it leaves, the game's frame callbacks read from Input.
        try { EventSystem.Process(); } catch (Exception ex) { Log.Exception(ex); }

        // 2. new components get their first-frame call
        Phase = FramePhase.Start;
        // Comes ahead of the fixed steps so that components waiting from the previous frame are
        // started before their first physics step.
        RunPendingStarts();

        // 3. fixed physics steps to catch up with game time
        Phase = FramePhase.FixedStep;
        _fixedAccumulator += gameDt;
        int steps = 0;
        float step = Time.fixedDeltaTime;
        // Limits catching up to the steps that fit in maximumDeltaTime, rounded up and at least
        // one: 0.25 / 0.1 gives 3.
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(Time.maximumDeltaTime / step));
        // The small tolerance lets a step run when rounding leaves the accumulator just short of
        // it. The time scale is read again on each turn, so a callback that sets it to zero stops
        // the remaining steps.
        while (_fixedAccumulator >= step - 1e-7 && steps < maxSteps && Time.timeScale > 0)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.inFixedTimeStep = true;
            Time.fixedTime += step;
            // Applied on each step rather than once per frame, so changes made during one step
            // count in the next.
            _fixed.Apply();
            for (int i = 0; i < _fixed.Count; i++)
            {
                var b = _fixed[i];
                // The enabled state is checked at the moment of the call, since an earlier
                // callback in this pass may have disabled or destroyed the behaviour.
                if (b == null || !b._isEnabledState) continue;
                try { b.FixedUpdate(); } catch (Exception ex) { Log.Exception(ex); }
            }
            if (Physics2D != null)
            {
                try { Physics2D.Step(step); } catch (Exception ex) { Log.Exception(ex); }
                try { Physics2D.DispatchCallbacks(); } catch (Exception ex) { Log.Exception(ex); }
            }
            if (Physics3D != null)
            {
                try { Physics3D.Step(step); } catch (Exception ex) { Log.Exception(ex); }
                try { Physics3D.DispatchCallbacks(); } catch (Exception ex) { Log.Exception(ex); }
            }
            Time.inFixedTimeStep = false;
            Routines.RunFixedStep();
            Tasks.RunPhase(TaskPhase.FixedStep);
            // Components created by physics callbacks or fixed-step routines get their Start
            // before the next step.
            RunPendingStarts();
        }
        // Drops the backlog when the cap was reached and more than a step is still owed, or slow
        // frames would pile up ever more steps. With a step of 0.1 and a cap of 3, 0.5 s leaves
        // 0.2 and is cleared; 0.35 s leaves 0.05, which is kept.
        if (steps == maxSteps && _fixedAccumulator > step) _fixedAccumulator = 0;

        // 4. frame callbacks, routines, tasks, tweens
        Phase = FramePhase.Update;
        RunPendingStarts();
        _update.Apply();
        for (int i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (b == null || !b._isEnabledState) continue;
            try { b.Update(); } catch (Exception ex) { Log.Exception(ex); }
        }
        // Routines, tasks and tweens follow the Update calls, so work begun there can advance in
        // the same frame. Tweens receive both scaled and real time.
        Routines.RunUpdatePhase();
        Tasks.RunPhase(TaskPhase.Update);
        Tweens.Advance(gameDt, realDt);
        for (int i = 0; i < FrameSystems.Count; i++)
        {
            try { FrameSystems[i].OnFrame(); } catch (Exception ex) { Log.Exception(ex); }
        }

        // 5. late frame
        Phase = FramePhase.LateUpdate;
        _late.Apply();
        for (int i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (b == null || !b._isEnabledState) continue;
            try { b.LateUpdate(); } catch (Exception ex) { Log.Exception(ex); }
        }

        // 6. objects destroyed during the frame
        Phase = FramePhase.Destroy;
        // Done before drawing, so objects destroyed up to the late pass are gone from this frame's
        // picture.
        FlushDestroyed();

        // 7. draw
        Phase = FramePhase.Draw;
        try { Render.DrawFrame(); } catch (Exception ex) { Log.Exception(ex); }

        // 8. end of frame
        Phase = FramePhase.EndOfFrame;
        Routines.RunEndOfFrame();
        Tasks.RunPhase(TaskPhase.EndOfFrame);
        // A second flush catches what drawing, end-of-frame routines and tasks have queued, so it
        // does not linger into the next frame.
        FlushDestroyed();
        Time.frameCount++;
        FrameIndex++;
        Phase = FramePhase.Idle;
    }

    /// <summary>The debug GUI pass of a drawn frame: every enabled component's OnGUI.</summary>
    internal void RunGui(IRenderer renderer, Font? font)
    {
        _gui.Apply();
        // With no listeners the GUI pass is neither begun nor ended.
        if (_gui.Count == 0) return;
        UI.GUI.Begin(renderer, font, Input, Backend.ScreenHeight);
        try
        {
            for (int i = 0; i < _gui.Count; i++)
            {
                var b = _gui[i];
                if (b == null || !b._isEnabledState) continue;
                try { b.OnGUI(); } catch (Exception ex) { Log.Exception(ex); }
            }
        }
        finally { UI.GUI.End(); }
    }

    void DeliverAppEvent(AppEvent e)
    {
        switch (e.Kind)
        {
            case AppEventKind.Pause: App.isPaused = e.Value; break;
            case AppEventKind.Focus: App.isFocused = e.Value; break;
            case AppEventKind.Quit: App.quitRequested = true; return; // delivered once, by Quit()
        }
        _app.Apply();
        for (int i = 0; i < _app.Count; i++)
        {
            var b = _app[i];
            if (b == null || !b._isEnabledState) continue;
            try
            {
                if (e.Kind == AppEventKind.Pause) b.OnApplicationPause(e.Value);
                else b.OnApplicationFocus(e.Value);
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    /// <summary>Delivers a pause or focus change as the window would (tests use this).</summary>
    public void RaiseAppEvent(AppEventKind kind, bool value) => DeliverAppEvent(new AppEvent(kind, value));

    /// <summary>The quit notification, once, to every enabled component that listens for it.</summary>
    public void Quit()
    {
        // The flag is set before the callbacks run, so a component that calls Quit from its own
        // quit callback does not start a second round.
        if (App.hasQuit) return;
        App.hasQuit = true;
        _app.Apply();
        for (int i = 0; i < _app.Count; i++)
        {
            var b = _app[i];
            if (b == null || !b._isEnabledState) continue;
            try { b.OnApplicationQuit(); } catch (Exception ex) { Log.Exception(ex); }
        }
    }

    void RunPendingStarts()
    {
        // Count is read anew on each turn: a behaviour enabled by another's Start is appended and
        // started in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b._started || b._destroyed) continue;
            if (!b._isEnabledState) continue; // stays pending until enabled
            // Marked before the call, so a Start that throws is logged once and not retried every
            // frame.
            b._started = true;
            try { b.Start(); } catch (Exception ex) { Log.Exception(ex); }
        }
        // Removal waits until the loop is over, since taking entries out during it would shift the
        // indices.
        _pendingStart.RemoveAll(static b => b._started || b._destroyed);
    }

    // ---- component lifecycle ----

    internal IDisposable DeferAwake() { _deferDepth++; return new DeferScope(this); }

    /// <summary>
    /// Scopes nest, and only the one that brings the depth back to zero wakes the collected
    /// components.
    /// </summary>
    sealed class DeferScope(Runtime rt) : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            // Disposing the same scope twice must not lower the depth twice, which would end an
            // outer scope early.
            if (_done) return;
            _done = true;
            if (--rt._deferDepth > 0) return;
            // Copied and cleared first because an Awake may itself open a scope and add to the
            // list. Components whose object is inactive are dropped here and wake when the object
            // is activated.
            var list = rt._deferred.ToArray();
            rt._deferred.Clear();
            foreach (var c in list)
                if (!c._destroyed && !c._awakened && c.gameObject.activeInHierarchy) rt.Awaken(c);
        }
    }

    /// <summary>Builds objects with their callbacks held back until the builder has wired every field.</summary>
    public T Build<T>(Func<T> builder)
    {
        // The scope closes before the result is handed back, so Awake and OnEnable have run on
        // active objects when an outermost Build returns. It also closes if the builder throws.
        using (DeferAwake()) return builder();
    }

    /// <summary>
    /// A component added to an inactive object outside a scope is not queued;
    /// OnHierarchyActiveChanged wakes it once the object becomes active.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        if (_deferDepth > 0) { _deferred.Add(c); return; }
        if (c.gameObject.activeInHierarchy) Awaken(c);
    }

    void Awaken(Component c)
    {
        c._awakened = true;
        if (c is not Behaviour b) return;
        try { b.Awake(); } catch (Exception ex) { Log.Exception(ex); }
        // Everything is checked again because Awake may have disabled or destroyed the behaviour,
        // switched its object off, or already caused it to be enabled.
        if (b.enabled && !b._destroyed && b.gameObject.activeInHierarchy && !b._isEnabledState) Enable(b);
    }

    void Enable(Behaviour b)
    {
        b._isEnabledState = true;
        // The set of contact listeners on this object changes, so its mask is marked stale;
        // Disable does the same.
        if ((b._flags & CallbackFlags.Contacts) != 0) b.gameObject._contactMaskDirty = true;
        if ((b._flags & CallbackFlags.Update) != 0) _update.Add(b);
        if ((b._flags & CallbackFlags.FixedUpdate) != 0) _fixed.Add(b);
        if ((b._flags & CallbackFlags.LateUpdate) != 0) _late.Add(b);
        if ((b._flags & CallbackFlags.AppEvents) != 0) _app.Add(b);
        if ((b._flags & CallbackFlags.Gui) != 0) _gui.Add(b);
        // _startIndex marks that the behaviour was queued, so switching it off and on before its
        // Start does not queue it twice.
        if (!b._started && b._startIndex < 0)
        {
            b._startIndex = 0;
            _pendingStart.Add(b);
        }
        try { b.OnEnable(); } catch (Exception ex) { Log.Exception(ex); }
    }

    void Disable(Behaviour b)
    {
        // Cleared before anything else, so a pass in progress skips the behaviour even if its list
        // entry is still there.
        b._isEnabledState = false;
        if ((b._flags & CallbackFlags.Contacts) != 0) b.gameObject._contactMaskDirty = true;
        _update.Remove(b); _fixed.Remove(b); _late.Remove(b); _app.Remove(b); _gui.Remove(b);
        try { b.OnDisable(); } catch (Exception ex) { Log.Exception(ex); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Before Awake a change of enabled needs no action, because Awaken reads the current value
        // itself.
        if (!b._awakened || b._destroyed) return;
        bool shouldRun = b.enabled && b.gameObject.activeInHierarchy;
        if (shouldRun && !b._isEnabledState) Enable(b);
        else if (!shouldRun && b._isEnabledState) Disable(b);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool isActive)
    {
        if (_deferDepth > 0 && isActive)
        {
            // Components of objects built in a deferred scope wake when the scope ends.
            return;
        }
        // Deactivating the object stops its routines; disabling a single component goes through
        // Disable, which makes no such call.
        if (!isActive) Routines.StopAllOf(go);
        // Snapshots come from a small pool: pooled objects (liquid drops) are switched on and off all the time.
        var comps = RentComponents();
        // Callbacks may add or remove components, so the loop walks a copy and skips those
        // destroyed meanwhile.
        comps.AddRange(go._components);
        foreach (var c in comps)
        {
            if (c._destroyed) continue;
            if (isActive)
            {
                if (!c._awakened) Awaken(c);
                else if (c is Behaviour b && b.enabled && !b._isEnabledState && go.activeInHierarchy) Enable(b);
            }
            else if (c is Behaviour b && b._isEnabledState) Disable(b);
        }
        ReturnComponents(comps);
        if (go.transform._children.Count == 0) return;
        var children = RentTransforms();
        children.AddRange(go.transform._children);
        foreach (var child in children)
        {
            var cg = child.gameObject;
            // A child switched off itself was inactive already and does not change with its
            // parent. The second test skips children whose state no longer matches because a
            // callback changed the hierarchy during the walk.
            if (cg.activeSelf && cg.activeInHierarchy == isActive) OnHierarchyActiveChanged(cg, isActive);
        }
        ReturnTransforms(children);
    }

    /// <summary>
    /// Stacks rather than single buffers, because the walk is recursive and each level needs its
    /// own list until it returns it.
    /// </summary>
    readonly Stack<List<Component>> _componentLists = new();
    readonly Stack<List<Transform>> _transformLists = new();
    List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>(8);
    /// <summary>
    /// Cleared on return so that the pool keeps no references to components.
    /// </summary>
    void ReturnComponents(List<Component> l) { l.Clear(); _componentLists.Push(l); }
    List<Transform> RentTransforms() => _transformLists.Count > 0 ? _transformLists.Pop() : new List<Transform>(8);
    void ReturnTransforms(List<Transform> l) { l.Clear(); _transformLists.Push(l); }

    internal void Destroy(EngineObject? obj, bool immediate)
    {
        if (obj == null || obj._destroyed) return;
        switch (obj)
        {
            case GameObject go:
                if (immediate) DestroyNow(go);
                else if (!_pendingDestroyObjects.Contains(go)) _pendingDestroyObjects.Add(go);
                break;
            case Transform:
                Log.Error("Destroying a transform is not permitted; destroy its game object instead.");
                break;
            case Component c:
                if (immediate) DestroyComponentNow(c);
                else if (!_pendingDestroyComponents.Contains(c)) _pendingDestroyComponents.Add(c);
                break;
            case DataAsset asset:
                // Assets are not queued, whatever immediate says. The flag is set before
                // OnDisable, so a nested Destroy of the same asset does nothing.
                asset._destroyed = true;
                try { asset.OnDisable(); } catch (Exception ex) { Log.Exception(ex); }
                break;
        }
    }

    void FlushDestroyed()
    {
        // Repeats until both queues are empty, because destroy callbacks may queue further objects
        // or components.
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            if (_pendingDestroyComponents.Count > 0)
            {
                // The queue is copied and emptied first, so callbacks can add to it during the
                // loop.
                var cs = _pendingDestroyComponents.ToArray();
                _pendingDestroyComponents.Clear();
                foreach (var c in cs) DestroyComponentNow(c);
            }
            if (_pendingDestroyObjects.Count > 0)
            {
                var gos = _pendingDestroyObjects.ToArray();
                _pendingDestroyObjects.Clear();
                foreach (var go in gos) DestroyNow(go);
            }
        }
    }

    void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b._isEnabledState) Disable(b);
            // Only a behaviour that had its Awake gets OnDestroy. It is flagged as destroyed after
            // the call, so it still counts as alive inside its own callback.
            if (b._awakened) { try { b.OnDestroy(); } catch (Exception ex) { Log.Exception(ex); } }
        }
        c._destroyed = true;
        c.gameObject._components.Remove(c);
        Tweens.KillTarget(c);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go._destroyed) return;
        // Disabled callbacks for the whole hierarchy first, then destroyed callbacks.
        if (go.activeInHierarchy) OnHierarchyActiveChanged(go, false);
        DestroyTree(go);
        var t = go.transform;
        // Only the top of the destroyed tree needs unlinking from its parent or scene; DestroyTree
        // clears the links below it.
        if (t._parent != null) { t._parent._children.Remove(t); t._parent = null; }
        else Scenes.RemoveRoot(go);
    }

    void DestroyTree(GameObject go)
    {
        if (go._destroyed) return;
        Routines.StopAllOf(go);
        foreach (var c in go._components.ToArray())
        {
            if (c is Behaviour b && b._awakened && !b._destroyed)
            {
                // Catches behaviours still enabled after the deactivation pass, for example one
                // that a callback switched on again.
                if (b._isEnabledState) Disable(b);
                try { b.OnDestroy(); } catch (Exception ex) { Log.Exception(ex); }
            }
        }
        go._destroyed = true;
        // Flagging waits until every OnDestroy on this object has run, so those callbacks still
        // find their sibling components alive.
        foreach (var c in go._components)
        {
            c._destroyed = true;
            Tweens.KillTarget(c);
        }
        Tweens.KillTarget(go);
        var children = go.transform._children;
        foreach (var child in children.ToArray()) DestroyTree(child.gameObject);
        // A destroyed object keeps no links into its old hierarchy: anything that still holds one
        // of them (a library's reused buffer, a pooled record) then keeps that object alone alive,
        // not the whole scene it was part of.
        foreach (var child in children) child._parent = null;
        children.Clear();
    }

    // ---- queries ----

    internal T? FindFirst<T>() where T : Component
    {
        T? found = null;
        foreach (var s in Scenes.AllScenesWithPersistent())
        {
            foreach (var root in s._roots)
            {
                found = FindIn<T>(root);
                if (found != null) return found;
            }
        }
        return found;
    }

    static T? FindIn<T>(GameObject go) where T : Component
    {
        // An inactive object hides its whole subtree from the search.
        if (go._destroyed || !go.activeSelf) return null;
        // An object's own components are tried before its children, depth first; disabled
        // behaviours are passed over.
        foreach (var c in go._components)
            if (c is T t && !c._destroyed && (c is not Behaviour b || b.enabled)) return t;
        foreach (var child in go.transform._children)
        {
            var f = FindIn<T>(child.gameObject);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Hands the same list to each root and does not clear it here, so the caller decides what it
    /// holds beforehand.
    /// </summary>
    internal void FindAll<T>(List<T> results) where T : Component
    {
        foreach (var s in Scenes.AllScenesWithPersistent())
            foreach (var root in s._roots) root.GetComponentsInChildren(results);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            // Scenes go first, while this runtime is still current, so destroy callbacks can reach
            // it through Runtime.Current.
            Scenes.UnloadAll();
            FlushDestroyed();
        }
        finally
        {
            // Runs even if unloading throws, and gives up the current place so that another
            // runtime can be constructed.
            Routines.Clear();
            Tasks.Clear();
            Tweens.Clear();
            if (_current == this) _current = null;
        }
    }
}

/// <summary>Application-level state: frame rate, focus, pause, quit, the data folder.</summary>
public sealed class ApplicationState
{
    public int targetFrameRate = -1;
    /// <summary>The app's package identifier, as a store knows it.</summary>
    public string identifier = "org.fizzwell.drinks";
    public bool isFocused = true;
    public bool isPaused;
    /// <summary>
    /// Only a request: the running frame completes, and OnApplicationQuit is sent by Runtime.Quit,
    /// which sets hasQuit.
    /// </summary>
    public bool quitRequested;
    public bool hasQuit;
    public string persistentDataPath = "";
}

public enum AppEventKind { Pause, Focus, Quit }

/// <summary>
/// For Pause and Focus, Value is the new state; for Quit it is not read.
/// </summary>
public readonly record struct AppEvent(AppEventKind Kind, bool Value);

/// <summary>Static access to application-level state.</summary>
public static class Application
{
    static Runtime R => Runtime.Current;
    public static int targetFrameRate
    {
        get => R.App.targetFrameRate;
        // Stores the value and passes it to the backend; writing to ApplicationState directly
        // would only store it.
        set { R.App.targetFrameRate = value; R.Backend.SetTargetFps(value); }
    }
    public static bool isFocused => R.App.isFocused;
    public static string identifier => R.App.identifier;
    public static string persistentDataPath => R.App.persistentDataPath;
    /// <summary>Asks the loop to stop after this frame.</summary>
    public static void Quit() => R.App.quitRequested = true;
}
