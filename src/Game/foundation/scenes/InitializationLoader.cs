using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Lives in the first scene: brings up the managers and asks for the gameplay scene.</summary>
public class InitializationLoader : Behaviour
{
    public GameSceneSO? _managersScene;
    public GameSceneSO? _gamePlayScene;
    public LoadEventChannelSO? _loadEventChannelSO;

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        SceneManager.LoadSceneAsync(_managersScene!.sceneReference.SceneName, LoadSceneMode.Additive).completed += LoadEventChannel;
    }

    void LoadEventChannel(AsyncOperation _)
    {
        if (_loadEventChannelSO != null) _loadEventChannelSO.RaiseEvent(_gamePlayScene!, true);
        else Log.Warning(LoadEventChannelSO.NobodyListeningWarning);
        SceneManager.UnloadSceneAsync(0);
    }
}
