namespace Fizzwell.Engine;

/// <summary>The scenes the game can load: a name, a build index and the code that fills the scene.</summary>
public sealed class SceneRegistry
{
    readonly List<(string Name, Action<Scene> Build)> _scenes = new();

    /// <summary>Adds a scene; build indices follow the order of registration.</summary>
    public int Register(string name, Action<Scene> build)
    {
        _scenes.Add((name, build));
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
}
