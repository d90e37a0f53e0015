namespace Fizzwell.Platform.Attribution;

/// <summary>What receives the attribution SDK's conversion callbacks; each gets one text from the SDK.</summary>
public interface IConversionDataReceiver
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

/// <summary>An attribution SDK: started once with a developer key, then told of named events.</summary>
public interface IAttributionSdk
{
    void InitSDK(string devKey, string appId, IConversionDataReceiver receiver);
    void StartSDK();
    void SendEvent(string eventName, IReadOnlyDictionary<string, string>? values);
    /// <summary>The SDK's own log, tagged with the name of the method that writes it.</summary>
    void AFLog(string methodName, string text);
    /// <summary>The SDK's parse of a callback's text; empty when it is no dictionary.</summary>
    Dictionary<string, object> CallbackStringToDictionary(string text);
}
