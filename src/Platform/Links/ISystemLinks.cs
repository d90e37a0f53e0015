namespace Fizzwell.Platform.Links;

/// <summary>What the phone opens on the game's behalf: a URL (the store page) and the system's Wi-Fi settings.</summary>
public interface ISystemLinks
{
    /// <summary>Opens a URL in the app that handles it; an error is thrown, for the caller to log.</summary>
    void OpenURL(string url);

    /// <summary>Starts the system screen of an intent action (such as "android.settings.WIFI_SETTINGS"); an error is thrown, for the caller to log.</summary>
    void StartActivity(string intentAction);
}
