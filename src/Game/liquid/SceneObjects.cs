using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Look-ups of scene objects by name across every loaded scene and the kept-across-loads objects.</summary>
internal static class SceneObjects
{
    /// <summary>The first active object with this exact name, or null.</summary>
    public static GameObject? Find(string name)
    {
        var scenes = Runtime.Current.Scenes;
        for (int s = 0; s < scenes.sceneCount; s++)
        {
            var found = FindIn(scenes.GetSceneAt(s), name);
            if (found != null) return found;
        }
        return FindIn(scenes.PersistentScene, name);
    }

    static GameObject? FindIn(Scene scene, string name)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindIn(roots[i], name);
            if (f != null) return f;
        }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.IsAlive || !go.activeSelf) return null;
        if (go.name == name) return go;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i].gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every object (active or not, under active roots) whose name contains the text.</summary>
    public static void FindAllContaining(string text, List<GameObject> results)
    {
        var scenes = Runtime.Current.Scenes;
        for (int s = 0; s < scenes.sceneCount; s++) CollectIn(scenes.GetSceneAt(s), text, results);
        CollectIn(scenes.PersistentScene, text, results);
    }

    static void CollectIn(Scene scene, string text, List<GameObject> results)
    {
        var roots = scene.Roots;
        // Inactive roots hold object templates, which are not scene content.
        for (int i = 0; i < roots.Count; i++) if (roots[i].activeSelf) Collect(roots[i], text, results);
    }

    static void Collect(GameObject go, string text, List<GameObject> results)
    {
        if (!go.IsAlive) return;
        if (go.name.Contains(text, StringComparison.Ordinal)) results.Add(go);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, text, results);
    }
}
