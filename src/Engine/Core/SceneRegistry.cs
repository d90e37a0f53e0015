namespace Fizzwell.Engine;

/// <summary>
/// The scenes the game can load: a name, a build index, the code that fills the scene and, for a
/// scene whose content is still being prepared, when it can be built.
/// </summary>
public sealed class SceneRegistry
{
    readonly List<(string Name, Action<Scene> Build, Func<bool>? Ready)> _scenes = new();

    /// <summary>Adds a scene; build indices follow the order of registration.</summary>
    /// <param name="ready">
    /// polled once a frame while an asynchronous load of the scene is due; the load completes on the
    /// first frame it says true (none: as soon as it is due)
    /// </param>
    public int Register(string name, Action<Scene> build, Func<bool>? ready = null)
    {
        _scenes.Add((name, build, ready));
        return _scenes.Count - 1;
    }

    public int Count => _scenes.Count;

    public bool TryGet(string name, out int buildIndex)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) { buildIndex = i; return true; }
        buildIndex = -1;
        return false;
    }

    public string NameOf(int buildIndex) => _scenes[buildIndex].Name;
    internal Action<Scene> BuilderOf(int buildIndex) => _scenes[buildIndex].Build;
    internal Func<bool>? ReadinessOf(int buildIndex) => _scenes[buildIndex].Ready;
}
