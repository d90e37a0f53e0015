namespace Fizzwell.Game;

/// <summary>The app-open hook: a return to the app may show an app-open ad.</summary>
public partial class AdsManager
{
    protected override void OnApplicationPause(bool pause)
    {
        if (pause || instance != this) return;
        if (canShowAppOpenAds && RemoteConfigControl.OpenAdSwitch) AppOpenAdManager.Instance.ShowAdIfAvailable(DoNothing);
    }
}
