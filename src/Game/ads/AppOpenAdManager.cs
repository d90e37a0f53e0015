namespace Fizzwell.Game;

/// <summary>App-open ads; a plain object made on first use.</summary>
public class AppOpenAdManager
{
    static AppOpenAdManager? _instance;
    public static AppOpenAdManager Instance => _instance ??= new AppOpenAdManager();

    /// <summary>Shows an app-open ad when one is loaded; the action runs when the request is done.</summary>
    public void ShowAdIfAvailable(Action onDone)
    {
        // No ad network yet: the request is done at once.
        onDone?.Invoke();
    }
}
