using Fizzwell.Engine;
using Fizzwell.Game;

namespace Fizzwell.Content.Scenes;

/// <summary>Build index 0: only the loader that brings up the rest.</summary>
public static class InitializationScene
{
    public static void Build(Scene scene, GameAssets a)
    {
        var loader = ChannelLinks.Link(new GameObject("InitializationLoader").AddComponent<InitializationLoader>(), a);
        loader._managersScene = a.PersistentManagers;
        loader._gamePlayScene = a.Gameplay;
    }
}
