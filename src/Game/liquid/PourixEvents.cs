using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// An event with two scene-object arguments. Persistent listeners are the ones a scene builder wires
/// (what the editor stores); others are added at run time. Invoking calls the persistent ones, then
/// the others, each with both arguments.
/// </summary>
public sealed class PourixEvents
{
    readonly List<Action<GameObject?, GameObject?>> _persistent = new();
    readonly List<Action<GameObject?, GameObject?>> _runtime = new();

    public void AddPersistentListener(Action<GameObject?, GameObject?> listener) => _persistent.Add(listener);
    public void AddListener(Action<GameObject?, GameObject?> listener) => _runtime.Add(listener);
    public void RemoveListener(Action<GameObject?, GameObject?> listener) => _runtime.Remove(listener);
    public void RemoveAllListeners() => _runtime.Clear();

    public int GetPersistentEventCount() => _persistent.Count;

    public void Invoke(GameObject? first, GameObject? second)
    {
        // By index, so a listener that removes itself does not break the loop.
        for (int i = 0; i < _persistent.Count; i++) Call(_persistent[i], first, second);
        for (int i = 0; i < _runtime.Count; i++) Call(_runtime[i], first, second);
    }

    static void Call(Action<GameObject?, GameObject?> listener, GameObject? first, GameObject? second)
    {
        try { listener(first, second); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>A separate event with the same listeners, so a copied spawner does not share its events with the original.</summary>
    public PourixEvents Copy()
    {
        var c = new PourixEvents();
        c._persistent.AddRange(_persistent);
        c._runtime.AddRange(_runtime);
        return c;
    }
}
