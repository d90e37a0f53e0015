using Fizzwell.Engine;
using Fizzwell.Platform.Attribution;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game;

/// <summary>
/// Holds the attribution SDK's developer key and receives its conversion callbacks. The ads manager
/// starts the SDK (<see cref="Init"/>) once mediation is ready.
/// </summary>
public class AttributionManager : Singleton<AttributionManager>, IConversionDataReceiver
{
    /// <summary>The SDK's developer key: a setting of the build, never shown or logged.</summary>
    public string devKey = "";
    public string appID = "";

    public void Init()
    {
        var sdk = PlatformServices.Attribution;
        sdk.InitSDK(devKey, Application.identifier, this);
        sdk.StartSDK();
    }

    public void onConversionDataSuccess(string conversionData)
    {
        var sdk = PlatformServices.Attribution;
        sdk.AFLog(nameof(onConversionDataSuccess), conversionData);
        _ = sdk.CallbackStringToDictionary(conversionData);
    }

    public void onConversionDataFail(string error) => PlatformServices.Attribution.AFLog(nameof(onConversionDataFail), error);

    public void onAppOpenAttribution(string attributionData)
    {
        var sdk = PlatformServices.Attribution;
        sdk.AFLog(nameof(onAppOpenAttribution), attributionData);
        _ = sdk.CallbackStringToDictionary(attributionData);
    }

    public void onAppOpenAttributionFailure(string error) => PlatformServices.Attribution.AFLog(nameof(onAppOpenAttributionFailure), error);
}
