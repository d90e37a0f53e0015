namespace Fizzwell.Engine;

/// <summary>An event whose targets are wired by a scene builder (what an editor would set).</summary>
public class EngineEvent
{
    readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) { int i = _listeners.LastIndexOf(a); if (i >= 0) _listeners.RemoveAt(i); }
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke()
    {
        var copy = _listeners.ToArray();
        foreach (var a in copy) a();
    }
}

public class EngineEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) { int i = _listeners.LastIndexOf(a); if (i >= 0) _listeners.RemoveAt(i); }
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke(T value)
    {
        var copy = _listeners.ToArray();
        foreach (var a in copy) a(value);
    }
}

/// <summary>Data kept as stored lists answers these when the asset registry fills it and before it is written.</summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();
    void OnAfterDeserialize();
}
