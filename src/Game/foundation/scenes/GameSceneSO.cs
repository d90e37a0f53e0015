using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Names a scene by the name it was registered under.</summary>
public sealed class SceneReference
{
    public string SceneName = "";
    public SceneReference() { }
    public SceneReference(string name) { SceneName = name; }
}

/// <summary>Describes a loadable scene: its kind, its scene and its music track.</summary>
public class GameSceneSO : DescriptionBaseSO
{
    public enum GameSceneType { Game = 0, Menu = 1, Initialisation = 2, PersistentManagers = 3, GameCommon = 4, Art = 5 }

    public GameSceneType sceneType;
    public SceneReference sceneReference = new();
    public AudioCueSO? musicTrack;
}

public class GameplaySO : GameSceneSO { }
public class MenuSO : GameSceneSO { }
public class PersistentManagersSO : GameSceneSO { }
public class LocationSO : GameSceneSO
{
    public string Name = "";
}
