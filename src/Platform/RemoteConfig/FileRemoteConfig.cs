/*
 * Plays a remote-configuration SDK from a local JSON file and a settings object. Fetches, and
 * dependency checks with a delay, are queued with a due time, and OnFrame ends those that are due,
 * so their tasks finish only while frames run. Values pass through stages: a successful fetch
 * replaces _fetched, ActivateAsync makes it _active, and GetValue looks in _active before
 * _defaults. A caller therefore awaits the fetch, activates, and only then reads new values. Info
 * is updated when a fetch starts and, for most outcomes, when it ends.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Platform.Network;
using Fizzwell.Platform.Services;

namespace Fizzwell.Platform.RemoteConfig;

/// <summary>
/// The remote-configuration SDK on a desktop. <see cref="FileName"/> in the data folder stands for
/// the server: a fetch reads it after the settings' delay and succeeds with its values (no file: a
/// server with no values), or fails, is throttled, stays pending or is cancelled as the settings
/// say; offline every fetch fails. The dependency check answers available at once unless the
/// settings say otherwise. Tasks end on the main thread, in the frame loop.
/// </summary>
public sealed class FileRemoteConfig : IRemoteConfigSdk, IFrameSystem
{
    public const string FileName = "remote-config.json";
    /// <summary>The server's values are a few hundred bytes.</summary>
    public const long MaxFileBytes = 64 * 1024;

    static readonly object DesktopApp = new();

    readonly string _path;
    readonly ServiceSettings _settings;
    readonly INetworkReachability _network;
    readonly Func<double> _now;
    readonly Dictionary<string, string> _defaults = new();
    Dictionary<string, string> _fetched = new();
    Dictionary<string, string> _active = new();
    /// <summary>
    /// True from a successful fetch until the next activation; it decides what ActivateAsync
    /// reports.
    /// </summary>
    bool _fetchedNewer;
    int _checks;
    /// <summary>
    /// The status is settled when the check is asked for and only delivered later, so a settings
    /// change during the delay does not alter it.
    /// </summary>
    readonly List<(double Due, TaskCompletionSource<DependencyStatus> Answer, DependencyStatus Status)> _pendingChecks = new();
    readonly List<(double Due, TaskCompletionSource Done)> _pendingFetches = new();

    /// <summary>
    /// Before the first fetch the status is already Pending, and both times are DateTime.MinValue.
    /// </summary>
    public ConfigInfo Info { get; private set; } = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);

    /// <param name="now">seconds of real time (the engine's clock)</param>
    public FileRemoteConfig(string dataFolder, ServiceSettings settings, INetworkReachability network, Func<double> now)
    {
        _path = Path.Combine(dataFolder, FileName);
        _settings = settings;
        _network = network;
        _now = now;
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        _checks++;
        int failures = _settings.DependencyFailures;
        // The counter has already been raised, so with DependencyFailures at 2 the first and
        // second checks fail and the third succeeds. Zero fails none; a negative number fails
        // every check.
        var status = failures < 0 || _checks <= failures ? DependencyStatus.UnavailableOther : DependencyStatus.Available;
        if (_settings.DependencyDelay <= 0) return Task.FromResult(status);
        var answer = new TaskCompletionSource<DependencyStatus>();
        _pendingChecks.Add((_now() + _settings.DependencyDelay, answer, status));
        return answer.Task;
    }

    public object GetDefaultApp() => DesktopApp;

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        // Merges into the defaults already set: a repeated key is overwritten, other keys stay.
        foreach (var kv in defaults) _defaults[kv.Key] = TextOf(kv.Value);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Booleans need their own case because bool is not IFormattable and its ToString gives "True".
    /// The invariant culture keeps 1.5 as "1.5" on machines that write a decimal comma.
    /// </summary>
    static string TextOf(object v) => v switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var done = new TaskCompletionSource();
        Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
        // Even with no delay the fetch is only queued here; it ends in OnFrame, never inside this
        // call.
        _pendingFetches.Add((_now() + _settings.FetchDelay, done));
        return done.Task;
    }

    public Task<bool> ActivateAsync()
    {
        // Reports whether a fetch has succeeded since the last activation, not whether any value
        // differs.
        bool changed = _fetchedNewer;
        // Sharing the dictionary is sound because a fetch puts a new one in _fetched and does not
        // edit the old one, so later values stay out of reads until they are activated.
        if (changed) _active = _fetched;
        _fetchedNewer = false;
        return Task.FromResult(changed);
    }

    public ConfigValue GetValue(string key)
    {
        // An empty remote text still counts as a remote value and hides the default.
        if (_active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.RemoteValue);
        if (_defaults.TryGetValue(key, out var d)) return new ConfigValue(d, ValueSource.DefaultValue);
        return new ConfigValue("", ValueSource.StaticValue);
    }

    public void OnFrame()
    {
        if (_pendingChecks.Count == 0 && _pendingFetches.Count == 0) return;
        double now = _now();
        for (int i = 0; i < _pendingChecks.Count; i++)
        {
            var c = _pendingChecks[i];
            if (now < c.Due) continue;
            // Removed before the result is set, because the caller's continuation may run inside
            // SetResult and queue more work here. The step back keeps the loop from skipping an
            // entry: after removing index 0, i goes to -1 and then to 0, where the former second
            // entry now lies.
            _pendingChecks.RemoveAt(i--);
            c.Answer.SetResult(c.Status);
        }
        for (int i = 0; i < _pendingFetches.Count; i++)
        {
            var f = _pendingFetches[i];
            if (now < f.Due) continue;
            _pendingFetches.RemoveAt(i--);
            Complete(f.Done);
        }
    }

    void Complete(TaskCompletionSource done)
    {
        // The network is looked at when the fetch falls due, not when it was asked for, and it
        // comes before the outcome chosen in the settings.
        if (_network.internetReachability == NetworkReachability.NotReachable) { Fail(done, FetchFailureReason.Error, "no network"); return; }
        switch (_settings.Fetch)
        {
            case FetchOutcome.Fail: Fail(done, FetchFailureReason.Error, "the settings make it fail"); return;
            case FetchOutcome.Throttle:
                // The one outcome that sets ThrottledEndTime. It uses the wall clock, while the
                // queue's due times use _now.
                Info = Info with
                {
                    LastFetchStatus = LastFetchStatus.Failure,
                    LastFetchFailureReason = FetchFailureReason.Throttled,
                    ThrottledEndTime = DateTime.Now.AddSeconds(_settings.ThrottleSeconds),
                };
                done.SetException(new InvalidOperationException("Fetch throttled"));
                return;
            case FetchOutcome.Pending:
                // The task succeeds, yet Info stays Pending from FetchAsync and no values arrive,
                // so a caller has to check Info as well as the task.
                done.SetResult();
                return;
            case FetchOutcome.Cancel:
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Invalid };
                done.SetCanceled();
                return;
        }
        var values = ReadServer(out string? problem);
        if (values == null) { Fail(done, FetchFailureReason.Error, problem!); return; }
        // Replaced whole, not merged: a key deleted from the file falls back to its default after
        // the next activation.
        _fetched = values;
        _fetchedNewer = true;
        Info = Info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = DateTime.Now };
        done.SetResult();
    }

    void Fail(TaskCompletionSource done, FetchFailureReason reason, string why)
    {
        // Info changes before the task ends, since a continuation may run inside SetException and
        // read it at once. The other outcomes keep the same order.
        Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason };
        done.SetException(new IOException($"Fetch failed: {why}"));
    }

    /// <summary>The server's values, or null (and why) when the file cannot stand for a server.</summary>
    Dictionary<string, string>? ReadServer(out string? problem)
    {
        problem = null;
        var values = new Dictionary<string, string>();
        if (SafeFile.KindOf(_path) == EntryKind.Missing)
        {
            Log.Info($"Remote configuration: no {FileName} in the data folder; the server has no values");
            // An empty dictionary, not null, so the fetch succeeds; once activated, it sends every
            // key back to its default.
            return values;
        }
        byte[] bytes;
        try { bytes = SafeFile.ReadAll(_path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            Log.Warning($"Remote configuration: {_path} cannot be read ({e.Message}); the fetch fails");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(Utf8Text.Decode(bytes), new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "no JSON object";
                Log.Warning($"Remote configuration: {_path} holds no JSON object of keys; the fetch fails");
                return null;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Values are flattened to text: true gives "true", 1e3 stays "1e3" and [1, 2]
                // stays "[1, 2]". If a name is repeated, the last value that is not null wins.
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    case JsonValueKind.Null:
                        // Leaving the key out lets GetValue fall through to the default, which an
                        // empty text would hide.
                        Log.Warning($"Remote configuration: {p.Name} is null in {FileName}; the key is left undefined");
                        break;
                    // Numbers keep their text; objects and arrays too, for the reader to refuse.
                    default: values[p.Name] = p.Value.GetRawText(); break;
                }
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            // The short reason goes into the task's exception; the parser's own message goes only
            // to the log.
            problem = "not JSON";
            Log.Warning($"Remote configuration: {_path} is not JSON ({e.Message}); the fetch fails");
            return null;
        }
    }
}
