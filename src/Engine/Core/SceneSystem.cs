/*
 * Keeps the list of loaded scenes and a queue of loads and unloads that finish in a later frame.
 * The asynchronous requests only queue a PendingOp; ProcessPending later takes the due ones in
 * queue order, does the work through LoadNow or UnloadNow and then completes the operation the
 * caller holds. LoadScene skips the queue and runs the same two methods at once. While a scene's
 * builder runs, _building directs new root objects into that scene; otherwise they go to the
 * active one. The persistent scene stands outside the loaded list, so ordinary unloading does not
 * touch it. The static SceneManager forwards to the current runtime's instance.
 */
namespace Fizzwell.Engine;

/// <summary>
/// Loads and unloads scenes additively. Loads and unloads complete at the start of a later frame
/// (<see cref="LoadFrames"/> frames after the request, and for a load not before its scene says it is
/// ready), as an engine streaming a scene would.
/// </summary>
public sealed class SceneSystem
{
    readonly Runtime _rt;
    /// <summary>
    /// In load order, which matters: when the active scene goes, the first entry takes over. A
    /// scene is already listed while its builder runs, with isLoaded still false, and the untitled
    /// placeholder is listed too.
    /// </summary>
    readonly List<Scene> _loaded = new();
    readonly List<PendingOp> _pending = new();
    Scene? _active;
    /// <summary>
    /// Set only while a builder runs, and null otherwise.
    /// </summary>
    Scene? _building;
    /// <summary>
    /// Created on first use and kept out of _loaded, so sceneCount and the lookups by name or index
    /// do not see it.
    /// </summary>
    Scene? _persistent;
    int _nextHandle = 1;

    public SceneRegistry Registry { get; } = new();

    /// <summary>Frames an asynchronous load or unload takes before it completes (at least 1).</summary>
    public int LoadFrames { get; set; } = 1;

    public event Action<Scene>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    sealed class PendingOp
    {
        public required AsyncOperation Op;
        public required bool IsLoad;
        /// <summary>
        /// Used by loads only; an unload names its scene in Target instead.
        /// </summary>
        public int BuildIndex;
        public Scene? Target;
        /// <summary>
        /// First value of the runtime's FrameIndex at which the operation may complete.
        /// </summary>
        public long DueFrame;
    }

    internal SceneSystem(Runtime rt) { _rt = rt; }

    public int sceneCount => _loaded.Count;
    public Scene GetSceneAt(int i) => _loaded[i];
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public Scene? GetActiveScene() => _active;

    /// <summary>
    /// Refuses a scene whose builder is still running or which has been unloaded. A scene merely
    /// queued for unloading is accepted, as isLoaded stays true until UnloadNow.
    /// </summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded) return false;
        if (_active != scene) Log.Debug($"Scene {scene.name} is now the active scene");
        _active = scene;
        return true;
    }

    /// <summary>
    /// If the same scene is loaded twice, the one loaded first is returned.
    /// </summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded) if (s.name == name && s.isLoaded) return s;
        return null;
    }

    public Scene? GetSceneByBuildIndex(int index)
    {
        foreach (var s in _loaded) if (s.buildIndex == index && s.isLoaded) return s;
        return null;
    }

    /// <summary>The scene that holds objects made with DontDestroyOnLoad.</summary>
    public Scene PersistentScene => _persistent ??= new Scene("DontDestroyOnLoad", -1, _nextHandle++) { isLoaded = true };

    /// <summary>
    /// Reading this can change state: with no scene being built and none active, it creates a
    /// placeholder, lists it and makes it active.
    /// </summary>
    internal Scene ActiveSceneForNewObjects
    {
        get
        {
            if (_building != null) return _building;
            if (_active != null) return _active;
            // Objects made before any scene loads (tests, the services object) need a home.
            var s = new Scene("Untitled", -1, _nextHandle++) { isLoaded = true };
            _loaded.Add(s);
            _active = s;
            return s;
        }
    }

    /// <summary>
    /// Does not take the object out of an earlier scene; call RemoveRoot first, or it stays listed
    /// in both.
    /// </summary>
    internal void AddRoot(GameObject go, Scene scene)
    {
        go._scene = scene;
        scene._roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go._scene?._roots.Remove(go);
        go._scene = null;
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.transform.parent != null)
        {
            Log.Warning("DontDestroyOnLoad only works for root objects.");
            return;
        }
        RemoveRoot(go);
        AddRoot(go, PersistentScene);
    }

    internal IEnumerable<Scene> AllScenesWithPersistent()
    {
        foreach (var s in _loaded) yield return s;
        if (_persistent != null) yield return _persistent;
    }

    /// <summary>
    /// Walks by index and rereads Count, so the action may load a scene, which is then visited too;
    /// a foreach would throw once the list changed.
    /// </summary>
    internal void ForEachLoadedScene(Action<Scene> action)
    {
        for (int i = 0; i < _loaded.Count; i++) action(_loaded[i]);
        if (_persistent != null) action(_persistent);
    }

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!Registry.TryGet(name, out int index))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
        return LoadSceneAsync(index, mode);
    }

    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (buildIndex < 0 || buildIndex >= Registry.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene at build index {buildIndex}");
        // The unloads are queued ahead of the load with the same due frame, so the old scenes are
        // gone before the new one is built. They do not wait for its readiness check.
        if (mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray()) UnloadSceneAsync(s);
        var op = new AsyncOperation();
        // At least one frame ahead: a request in frame 10 is due in frame 11 whether LoadFrames is
        // 1 or 0.
        _pending.Add(new PendingOp { Op = op, IsLoad = true, BuildIndex = buildIndex, DueFrame = _rt.FrameIndex + Math.Max(1, LoadFrames) });
        return op;
    }

    /// <summary>Loads a scene now, as the only scene (start-up).</summary>
    public Scene LoadScene(int buildIndex)
    {
        // Walks a copy because UnloadNow removes each scene from _loaded.
        foreach (var s in _loaded.ToArray()) UnloadNow(s);
        return LoadNow(buildIndex);
    }

    public AsyncOperation? UnloadSceneAsync(string name)
    {
        var s = GetSceneByName(name);
        return s == null ? null : UnloadSceneAsync(s);
    }

    public AsyncOperation? UnloadSceneAsync(int buildIndex)
    {
        var s = GetSceneByBuildIndex(buildIndex);
        return s == null ? null : UnloadSceneAsync(s);
    }

    public AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        // Null means there is nothing to wait for: the scene is already gone or an earlier request
        // is unloading it.
        if (!scene.isLoaded || scene._unloading) return null;
        scene._unloading = true;
        var op = new AsyncOperation { scene = scene };
        _pending.Add(new PendingOp { Op = op, IsLoad = false, Target = scene, DueFrame = _rt.FrameIndex + Math.Max(1, LoadFrames) });
        return op;
    }

    /// <summary>Completes the operations that are due; runs at the start of each frame.</summary>
    internal void ProcessPending()
    {
        // The index moves on only past entries that stay, since removal slides the next one into
        // the same slot. Requests made by callbacks during the loop are due next frame at the
        // earliest, so they are passed over here.
        for (int i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            // Readiness is asked only once the due frame is reached. A load that is not ready does
            // not block later entries, so operations can complete out of request order.
            if (p.DueFrame > _rt.FrameIndex || (p.IsLoad && !IsReady(p.BuildIndex))) { i++; continue; }
            _pending.RemoveAt(i);
            if (p.IsLoad)
            {
                // Set before Complete so that completion handlers can read the new scene.
                p.Op.scene = LoadNow(p.BuildIndex);
            }
            else if (p.Target != null)
            {
                UnloadNow(p.Target);
            }
            p.Op.Complete();
        }
    }

    internal bool HasPending => _pending.Count > 0;

    bool IsReady(int buildIndex)
    {
        var ready = Registry.ReadinessOf(buildIndex);
        if (ready == null) return true;
        try { return ready(); }
        catch (Exception e)
        {
            // A broken readiness check must not hold the scene back for ever.
            Log.Exception(e);
            return true;
        }
    }

    Scene LoadNow(int buildIndex)
    {
        var scene = new Scene(Registry.NameOf(buildIndex), buildIndex, _nextHandle++);
        _loaded.Add(scene);
        // Restored afterwards, so a load started inside another scene's builder hands new objects
        // back to the outer scene.
        var previous = _building;
        _building = scene;
        try
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            using (_rt.DeferAwake())
            {
                // A builder that throws is logged, and the scene still counts as loaded with
                // whatever it had made by then.
                try { Registry.BuilderOf(buildIndex)(scene); }
                catch (Exception e) { Log.Exception(e); }
                // Set inside the scope, so the scene already reports itself loaded when the
                // deferral ends.
                scene.isLoaded = true;
            }
            Log.Debug($"Scene {scene.name} built in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms");
        }
        finally { _building = previous; }
        // An untitled placeholder scene only holds objects made before the first real load.
        if (_active == null || (_active.buildIndex < 0 && _active.rootCount == 0 && _active != scene))
        {
            // An empty placeholder is dropped without an unload event. With even one root object
            // it stays listed and active, and the new scene does not take over.
            if (_active != null && _active.buildIndex < 0) _loaded.Remove(_active);
            _active = scene;
        }
        Log.Debug($"Scene {scene.name} loaded (build index {buildIndex})");
        // Raised before the operation's own completed handlers, which run after LoadNow returns.
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    void UnloadNow(Scene scene)
    {
        // Iterates a copy so that destroying an object may change _roots meanwhile.
        foreach (var go in scene._roots.ToArray()) _rt.DestroyNow(go);
        scene._roots.Clear();
        scene.isLoaded = false;
        _loaded.Remove(scene);
        // With no scene left the active one is null, and the next new root object brings a fresh
        // placeholder.
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[0] : null;
        if (scene.buildIndex < 0) return; // the untitled placeholder is no scene of the game
        Log.Debug($"Scene {scene.name} unloaded");
        sceneUnloaded?.Invoke(scene);
    }

    internal void UnloadAll()
    {
        // Last loaded first, so the scenes that others rely on (the managers) go last.
        var scenes = _loaded.ToArray();
        for (int i = scenes.Length - 1; i >= 0; i--) UnloadNow(scenes[i]);
        // The persistent scene is emptied but keeps its loaded state, so it can take objects
        // again.
        if (_persistent != null)
        {
            foreach (var go in _persistent._roots.ToArray()) _rt.DestroyNow(go);
            _persistent._roots.Clear();
        }
        // Dropped operations are not completed: isDone stays false and their handlers are not
        // called.
        _pending.Clear();
    }
}

/// <summary>Static access to the running engine's scenes.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each call, so it follows a change of Runtime.Current.
    /// </summary>
    static SceneSystem S => Runtime.Current.Scenes;
    public static int sceneCount => S.sceneCount;
    public static Scene GetSceneAt(int i) => S.GetSceneAt(i);
    public static Scene? GetActiveScene() => S.GetActiveScene();
    public static bool SetActiveScene(Scene scene) => S.SetActiveScene(scene);
    public static Scene? GetSceneByName(string name) => S.GetSceneByName(name);
    public static Scene? GetSceneByBuildIndex(int index) => S.GetSceneByBuildIndex(index);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive) => S.LoadSceneAsync(name, mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive) => S.LoadSceneAsync(buildIndex, mode);
    public static AsyncOperation? UnloadSceneAsync(string name) => S.UnloadSceneAsync(name);
    public static AsyncOperation? UnloadSceneAsync(int buildIndex) => S.UnloadSceneAsync(buildIndex);
    public static AsyncOperation? UnloadSceneAsync(Scene scene) => S.UnloadSceneAsync(scene);
}
