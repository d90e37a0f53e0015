namespace Fizzwell.Engine;

/// <summary>Base of scene objects, components and data assets: a name and a destroyed flag.</summary>
public abstract class EngineObject
{
    public string name { get; set; } = "";
    internal bool _destroyed;

    /// <summary>False once destroyed; what "still exists" means for any object the game holds.</summary>
    public bool IsAlive => !_destroyed;

    public static void Destroy(EngineObject? obj) => Runtime.Current.Destroy(obj, immediate: false);
    public static void DestroyImmediate(EngineObject? obj) => Runtime.Current.Destroy(obj, immediate: true);

    /// <summary>Detaches a root object from its scene so that it outlives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go != null) Runtime.Current.Scenes.MoveToPersistent(go);
    }

    public static GameObject Instantiate(GameObject original, Transform? parent = null) => Templates.Instantiate(original, parent);
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component => Templates.Instantiate(original, parent);

    public static T? FindFirstObjectByType<T>() where T : Component => Runtime.Current.FindFirst<T>();

    public static void FindObjectsByType<T>(List<T> results) where T : Component => Runtime.Current.FindAll(results);

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object was not destroyed.</summary>
    public static bool Alive(this EngineObject? o) => o != null && !o._destroyed;
}
