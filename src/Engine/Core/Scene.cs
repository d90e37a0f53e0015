namespace Fizzwell.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();
    public string name { get; }
    public int buildIndex { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    internal bool _unloading;

    internal Scene(string name, int buildIndex, int handle)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        this.handle = handle;
    }

    public int rootCount => _roots.Count;
    public void GetRootGameObjects(List<GameObject> results) => results.AddRange(_roots);
    public IReadOnlyList<GameObject> Roots => _roots;

    public override string ToString() => $"{name} (#{buildIndex})";
}

public enum LoadSceneMode { Single, Additive }

/// <summary>An asynchronous scene load or unload; completes in a later frame.</summary>
public sealed class AsyncOperation
{
    Action<AsyncOperation>? _completed;
    public bool isDone { get; private set; }
    public float progress => isDone ? 1f : 0f;
    public Scene? scene { get; internal set; }

    /// <summary>Called once when the operation completes; subscribing after completion calls at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add { if (isDone) value(this); else _completed += value; }
        remove { _completed -= value; }
    }

    internal void Complete()
    {
        isDone = true;
        var c = _completed;
        _completed = null;
        if (c == null) return;
        foreach (Action<AsyncOperation> h in c.GetInvocationList())
        {
            try { h(this); } catch (Exception e) { Log.Exception(e); }
        }
    }
}
