using System.Text.Json;
using Fizzwell.Platform.Analytics;
using Fizzwell.Engine;

namespace Fizzwell.Platform.Attribution;

/// <summary>
/// The attribution SDK on a desktop: its events, its own log and the conversion callbacks it makes
/// go to the event log with the source "attribution". Once started it reports an organic install
/// (there is no store here to attribute one to), on the main thread in the next frame.
/// </summary>
public sealed class DesktopAttribution : IAttributionSdk, IFrameSystem
{
    public const string Source = "attribution";
    /// <summary>A conversion text is a few hundred bytes; anything longer is not parsed.</summary>
    const int MaxCallbackText = 16 * 1024;
    const string OrganicInstall = "{\"af_status\":\"Organic\",\"af_message\":\"organic install\",\"is_first_launch\":true}";

    readonly EventLog _log;
    IConversionDataReceiver? _receiver;
    bool _initialised, _started, _conversionDue;

    public DesktopAttribution(EventLog log) { _log = log; }

    public void InitSDK(string devKey, string appId, IConversionDataReceiver receiver)
    {
        // The key is a secret: it is used, never written anywhere.
        _receiver = receiver;
        _initialised = !string.IsNullOrEmpty(devKey);
        if (!_initialised) Log.Warning("Attribution: no developer key; the SDK stays off");
        else Log.Info($"Attribution: SDK initialised for {appId}");
    }

    public void StartSDK()
    {
        if (!_initialised || _started) return;
        _started = true;
        _log.Write(Source, "sdk_started", ReadOnlySpan<Parameter>.Empty);
        _conversionDue = true;
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? values)
    {
        if (!_initialised) { Log.Debug($"Attribution: {eventName} not sent, the SDK is not initialised"); return; }
        int n = values?.Count ?? 0;
        var ps = n == 0 ? Array.Empty<Parameter>() : new Parameter[n];
        int i = 0;
        if (values != null) foreach (var kv in values) ps[i++] = new Parameter(kv.Key, kv.Value);
        _log.Write(Source, eventName, ps);
    }

    public void AFLog(string methodName, string text)
    {
        if (text.Length > MaxCallbackText) text = text[..MaxCallbackText];
        _log.Write(Source, methodName, new[] { new Parameter("text", text) });
    }

    public Dictionary<string, object> CallbackStringToDictionary(string text)
    {
        var result = new Dictionary<string, object>();
        if (text.Length > MaxCallbackText) return result;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return result;
            foreach (var p in doc.RootElement.EnumerateObject())
                result[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Number => p.Value.TryGetInt64(out long l) ? l : p.Value.GetDouble(),
                    _ => p.Value.GetRawText(),
                };
        }
        catch (JsonException e)
        {
            Log.Warning($"Attribution: a callback's data is no JSON ({e.Message}); read as empty");
        }
        return result;
    }

    public void OnFrame()
    {
        if (!_conversionDue) return;
        _conversionDue = false;
        _receiver?.onConversionDataSuccess(OrganicInstall);
    }
}
