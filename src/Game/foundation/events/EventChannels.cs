/*
 * Lets senders and listeners meet through a shared asset instead of knowing each other. A listener
 * adds its handler to the channel's delegate field, and a raise method calls the handlers at once,
 * in the order they were added. Nothing is stored: a raise without listeners is lost, with a
 * warning only from the scene-loading channel. Listeners must remove their handlers when they go
 * away, as the asset keeps references to them.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game;

public class EventChannelBaseSO : DataAsset
{
    public string description = "";
}

public class VoidEventChannelSO : EventChannelBaseSO
{
    public Action? OnEventRaised;
    public void RaiseEvent() => OnEventRaised?.Invoke();
}

public class BoolEventChannelSO : DataAsset
{
    public Action<bool>? OnEventRaised;
    public void RaiseEvent(bool value) => OnEventRaised?.Invoke(value);

    /// <summary>
    /// Peels off the last handler until the field is null. With A, B, A the passes leave A, B, then
    /// A, then null; each removes one entry, so the loop ends.
    /// </summary>
    public void UnsubscribeAll()
    {
        while (OnEventRaised != null)
        {
            var list = OnEventRaised.GetInvocationList();
            OnEventRaised -= (Action<bool>)list[^1];
        }
    }
}

public class FloatEventChannelSO : EventChannelBaseSO
{
    public Action<float>? OnEventRaised;
    public void RaiseEvent(float value) => OnEventRaised?.Invoke(value);
}

public class IntEventChannelSO : EventChannelBaseSO
{
    public Action<int>? OnEventRaised;
    public void RaiseEvent(int value) => OnEventRaised?.Invoke(value);
}

public class TransformEventChannelSO : EventChannelBaseSO
{
    public Action<Transform>? OnEventRaised;
    public void RaiseEvent(Transform value) => OnEventRaised?.Invoke(value);
}

public class ObjectEventChannelSO : DataAsset
{
    public Action<GameObject>? OnEventRaised;
    public void RaiseEvent(GameObject value) => OnEventRaised?.Invoke(value);
}

public class LoadEventChannelSO : EventChannelBaseSO
{
    public const string NobodyListeningWarning =
        "A Scene loading was requested, but nobody picked it up. Check why there is no SceneLoader already present, and make sure it's listening on this Load Event channel.";

    public Action<GameSceneSO, bool>? OnLoadingRequested;

    public void RaiseEvent(GameSceneSO locationToLoad, bool showLoadingScreen = false)
    {
        if (OnLoadingRequested != null) OnLoadingRequested.Invoke(locationToLoad, showLoadingScreen);
        else Log.Warning(NobodyListeningWarning);
    }
}

public class FadeChannelSO : DataAsset
{
    public Action<bool, float, Color>? OnEventRaised;

    /// <summary>
    /// The sum of squares tests for a colour of all zeros: (0, 0, 0, 0) becomes opaque black, while
    /// (0, 0, 0, 0.5) gives 0.25 and passes unchanged.
    /// </summary>
    public void Fade(bool fadeIn, float duration, Color color)
    {
        if (OnEventRaised == null) return;
        // A cover asked for in fully transparent black would cover nothing.
        if (fadeIn && color.r * color.r + color.g * color.g + color.b * color.b + color.a * color.a < 1e-10f)
            color = new Color(0, 0, 0, 1);
        OnEventRaised.Invoke(fadeIn, duration, color);
    }

    public void FadeIn(float duration, Color color) => Fade(true, duration, color);

    /// <summary>
    /// Passes the colour on as it is; the replacement in Fade applies to covers only.
    /// </summary>
    public void FadeOut(float duration, Color color) => OnEventRaised?.Invoke(false, duration, color);
}
