/*
 * Drives a scene change as one chain of callbacks that share private fields. LoadGame and
 * LoadMenu, called through their load channels, claim the loading flag, store the request in
 * _sceneToLoad and reach UnloadPreviousScene, which starts the IE_LoadNewScene coroutine. That
 * coroutine raises the cover, waits, then loads the scene additively, and its completion runs
 * Async_OnNewSceneLoaded. This lifts the cover, and SetActiveScene frees the flag and raises scene
 * ready. The request fields must stay unchanged until then, because the later steps read them
 * again.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Tasks;
using System.Collections;

namespace Fizzwell.Game;

/// <summary>
/// Answers every scene-load request: keeps the game-common scene loaded, swaps the gameplay scene
/// under the black cover (and the loading screen when asked), then raises scene ready.
/// </summary>
public class SceneLoader : Behaviour
{
    public GameSceneSO? _gamecommonScene;
    public LoadEventChannelSO? _loadGamePlay;
    public LoadEventChannelSO? _loadMenu;
    public LoadEventChannelSO? _coldStartupLocation;
    public FadeChannelSO? _fadeChannelSO;
    public BoolEventChannelSO? _toggleLoadingScreen;
    public VoidEventChannelSO? _onSceneReady;

    AsyncOperation? _loadingOperationHandle;
    AsyncOperation? _gameplayManagerLoadingOpHandle;
    GameSceneSO? _sceneToLoad;
    /// <summary>
    /// The last scene this loader finished loading; null before the first one, so the first request
    /// has nothing to unload.
    /// </summary>
    GameSceneSO? _currentlyLoadedScene;
    bool _showLoadingScreen;
    Scene? _gameplayManagerScene;
    Scene? _currentLoadingScene;
    /// <summary>
    /// Stays false until the first load completes and is true from then on, so the app-open step is
    /// tried only once per loader.
    /// </summary>
    bool _isFirstLoad;
    // A second request during a load would start its own unload, cover and load and leave two
    // gameplay scenes behind, so requests wait their turn by being refused until scene ready.
    bool _isLoading;

    const float FadeDuration = 0.5f;
    const int AppOpenWaitMs = 6000;

    protected override void OnEnable()
    {
        if (_loadGamePlay != null) _loadGamePlay.OnLoadingRequested += LoadGame;
        if (_loadMenu != null) _loadMenu.OnLoadingRequested += LoadMenu;
    }

    protected override void OnDisable()
    {
        if (_loadGamePlay != null) _loadGamePlay.OnLoadingRequested -= LoadGame;
        if (_loadMenu != null) _loadMenu.OnLoadingRequested -= LoadMenu;
    }

    bool GameCommonLoaded => _gameplayManagerScene != null && _gameplayManagerScene.isLoaded;

    /// <summary>
    /// Returning false also claims the loader: the flag is already set, so the caller must go on to
    /// load, or later requests stay refused.
    /// </summary>
    bool RefuseWhileLoading(GameSceneSO? requested)
    {
        if (!_isLoading) { _isLoading = true; return false; }
        Log.Warning($"A load of the scene {requested?.sceneReference.SceneName} was requested while {_sceneToLoad?.sceneReference.SceneName} is still loading; the request is ignored.");
        return true;
    }

    public void LoadGame(GameSceneSO locationToLoad, bool showLoadingScreen)
    {
        if (RefuseWhileLoading(locationToLoad)) return;
        _sceneToLoad = locationToLoad;
        _showLoadingScreen = showLoadingScreen;
        if (GameCommonLoaded)
        {
            UnloadPreviousScene();
        }
        else
        {
            // The game-common scene has to be in place before the swap, so the rest of the request
            // continues from the completion callback.
            _gameplayManagerLoadingOpHandle = SceneManager.LoadSceneAsync(_gamecommonScene!.sceneReference.SceneName, LoadSceneMode.Additive);
            _gameplayManagerLoadingOpHandle.completed += OnGameplayMangersLoaded;
        }
    }

    public void LoadMenu(GameSceneSO menuToLoad, bool showLoadingScreen)
    {
        if (RefuseWhileLoading(menuToLoad)) return;
        _sceneToLoad = menuToLoad;
        _showLoadingScreen = showLoadingScreen;
        // A menu runs without the game-common scene; once it is unloaded, GameCommonLoaded turns
        // false and the next LoadGame loads it again.
        if (GameCommonLoaded) SceneManager.UnloadSceneAsync(_gameplayManagerScene!);
        UnloadPreviousScene();
    }

    void OnGameplayMangersLoaded(AsyncOperation _)
    {
        _gameplayManagerScene = SceneManager.GetSceneByName(_gamecommonScene!.sceneReference.SceneName);
        UnloadPreviousScene();
    }

    void UnloadPreviousScene()
    {
        if (_currentlyLoadedScene != null) SceneManager.UnloadSceneAsync(_currentlyLoadedScene.sceneReference.SceneName);
        StartCoroutine(IE_LoadNewScene());
    }

    public void LoadNewScene() => StartCoroutine(IE_LoadNewScene());

    IEnumerator IE_LoadNewScene()
    {
        _fadeChannelSO?.OnEventRaised?.Invoke(true, FadeDuration, new Color(0, 0, 0, 1));
        if (_showLoadingScreen) _toggleLoadingScreen?.RaiseEvent(true);
        // Waits as long as the fade takes, 0.5 seconds, so the new scene appears only behind a
        // fully black cover.
        yield return new WaitForSeconds(FadeDuration);
        _loadingOperationHandle = SceneManager.LoadSceneAsync(_sceneToLoad!.sceneReference.SceneName, LoadSceneMode.Additive);
        _loadingOperationHandle.completed += OnNewSceneLoaded;
    }

    void OnNewSceneLoaded(AsyncOperation _) => Async_OnNewSceneLoaded(_).Forget();

    async Task Async_OnNewSceneLoaded(AsyncOperation _)
    {
        _currentLoadingScene = SceneManager.GetSceneByName(_sceneToLoad!.sceneReference.SceneName);
        _currentlyLoadedScene = _sceneToLoad;
        if (!_isFirstLoad)
        {
            _isFirstLoad = true;
            if (RemoteConfigControl.OpenAdSwitch)
            {
                // The cover, and the loading screen if requested, stay up through these 6 seconds
                // because both are lifted further down. The ad call itself is not awaited, so the
                // load finishes whether or not its callback has run.
                await FrameTask.Delay(AppOpenWaitMs);
                AppOpenAdManager.Instance.ShowAdIfAvailable(() =>
                {
                    if (AdsManager.instance != null) AdsManager.instance.canShowAppOpenAds = true;
                });
            }
        }
        await FrameTask.WaitForEndOfFrame();
        _fadeChannelSO?.OnEventRaised?.Invoke(false, FadeDuration, new Color(0, 0, 0, 0));
        if (_showLoadingScreen) _toggleLoadingScreen?.RaiseEvent(false);
        SetActiveScene();
    }

    void SetActiveScene()
    {
        if (_currentLoadingScene != null) SceneManager.SetActiveScene(_currentLoadingScene);
        // Cleared before scene ready is raised, so a listener can request the next load from
        // inside its handler without being refused.
        _isLoading = false;
        StartGameplay();
    }

    public void StartGameplay() => _onSceneReady?.RaiseEvent();
}
