namespace Fizzwell.Platform.Social;

/// <summary>
/// A social SDK: initialised once with a completion callback and a callback for when it covers the
/// game (false) and uncovers it again (true); then told that the app was activated.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete, Action<bool> onHideUnity);
    void ActivateApp();
}
