/*
 * Creates the event channels, the save system and the scene descriptions in field initialisers, so
 * all of them exist as soon as an instance is constructed. GameSetup owns one instance and passes
 * it to each scene builder, which is how separately built scenes come to share channels. A second
 * instance would have its own channels, and an event raised on one set would not reach listeners
 * on the other.
 */
using Fizzwell.Engine;
using Fizzwell.Game;

namespace Fizzwell.Content;

/// <summary>
/// Every data asset of the game, made once, so that both sides of a channel hold the same instance
/// (what the editor's asset links would give).
/// </summary>
public sealed class GameAssets
{
    /// <summary>
    /// These names are the keys under which GameSetup registers the scene builders, and the last
    /// three also go into the scene references below, so both sides must keep using the constants.
    /// </summary>
    public const string InitializationScene = "Initialization";
    public const string PersistentManagersScene = "PersistentManagers";
    public const string GameCommonScene = "GameCommon";
    public const string GameplayScene = "Gameplay";

    public readonly LoadEventChannelSO LoadGamePlay = Make<LoadEventChannelSO>("LoadGamePlayChannel");
    public readonly LoadEventChannelSO LoadMenu = Make<LoadEventChannelSO>("LoadMenuChannel");
    public readonly LoadEventChannelSO ColdStartupLocation = Make<LoadEventChannelSO>("ColdStartupChannel");
    public readonly FadeChannelSO Fade = Make<FadeChannelSO>("FadeChannel");
    public readonly BoolEventChannelSO ToggleLoadingScreen = Make<BoolEventChannelSO>("ToggleLoadingScreenChannel");
    public readonly VoidEventChannelSO SceneReady = Make<VoidEventChannelSO>("SceneReadyChannel");
    public readonly VoidEventChannelSO CoinChanged = Make<VoidEventChannelSO>("CoinChangedChannel");
    public readonly VoidEventChannelSO GameInit = Make<VoidEventChannelSO>("GameInitChannel");
    public readonly VoidEventChannelSO GameActive = Make<VoidEventChannelSO>("GameActiveChannel");
    public readonly VoidEventChannelSO GameWin = Make<VoidEventChannelSO>("GameWinChannel");
    public readonly VoidEventChannelSO GameLose = Make<VoidEventChannelSO>("GameLoseChannel");
    public readonly VoidEventChannelSO GameRevive = Make<VoidEventChannelSO>("GameReviveChannel");
    public readonly VoidEventChannelSO StartNewGame = Make<VoidEventChannelSO>("StartNewGameChannel");
    /// <summary>
    /// GameSetup also gives the three volume channels to the audio assets.
    /// </summary>
    public readonly FloatEventChannelSO MasterVolume = Make<FloatEventChannelSO>("MasterVolumeChannel");
    public readonly FloatEventChannelSO MusicVolume = Make<FloatEventChannelSO>("MusicVolumeChannel");
    public readonly FloatEventChannelSO SfxVolume = Make<FloatEventChannelSO>("SFXVolumeChannel");
    public readonly SaveSystem SaveSystem = Make<SaveSystem>("SaveSystem");

    public readonly PersistentManagersSO PersistentManagers = Scene<PersistentManagersSO>(PersistentManagersScene, GameSceneSO.GameSceneType.PersistentManagers);
    public readonly GameSceneSO GameCommon = Scene<GameSceneSO>(GameCommonScene, GameSceneSO.GameSceneType.GameCommon);
    /// <summary>
    /// Its music track is still unset here; GameSetup assigns it once the audio assets exist.
    /// </summary>
    public readonly GameplaySO Gameplay = Scene<GameplaySO>(GameplayScene, GameSceneSO.GameSceneType.Game);

    static T Make<T>(string name) where T : DataAsset, new() => DataAsset.CreateInstance<T>(name);

    /// <summary>
    /// The asset's own name gets a suffix while the reference keeps the bare scene name: "Gameplay"
    /// yields an asset called "GameplaySO" that points to the scene "Gameplay".
    /// </summary>
    static T Scene<T>(string sceneName, GameSceneSO.GameSceneType type) where T : GameSceneSO, new()
    {
        var so = Make<T>(sceneName + "SO");
        so.sceneType = type;
        so.sceneReference = new SceneReference(sceneName);
        return so;
    }
}
