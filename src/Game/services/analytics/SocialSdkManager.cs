using Fizzwell.Engine;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game;

/// <summary>Starts the social SDK, reports the app's activation, and lets the SDK stop and restart the game's time while it covers the game.</summary>
public class SocialSdkManager : Behaviour
{
    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        var sdk = PlatformServices.Social;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(InitCallback, OnHideApp);
    }

    void InitCallback()
    {
        var sdk = PlatformServices.Social;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else Log.Info("Failed to Initialize the social SDK");
    }

    /// <summary>Game time stops while the SDK hides the game and runs at 1 when it is shown again.</summary>
    public void OnHideApp(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;
}
