using System.Globalization;
using System.Text;
using System.Text.Json;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Platform.Services;

/// <summary>
/// The keys of the game's ad and attribution accounts. They are settings, never code: read from the
/// environment or the settings file, never logged, never written to the event log, never shown.
/// Unset, each is an obviously fake test value.
/// </summary>
public sealed class ServiceKeys
{
    public string MediationSdkKey = "test-mediation-sdk-key";
    public string InterstitialUnitId = "test-interstitial-unit";
    public string RewardedUnitId = "test-rewarded-unit";
    public string BannerUnitId = "test-banner-unit";
    /// <summary>The built-in defaults of the app-open and native unit identifiers the remote configuration serves.</summary>
    public string OpenAdUnitId = "test-app-open-unit";
    public string NativeAdUnitId = "test-native-unit";
    public string AttributionDevKey = "test-attribution-dev-key";

    /// <summary>The values that came from the environment or the file, so the logs can mask them.</summary>
    public readonly List<string> Configured = new();

    /// <summary>The setting name in the file, the environment variable, and how to set the value.</summary>
    internal static readonly (string Setting, string Environment, Action<ServiceKeys, string> Set)[] All =
    {
        ("mediationSdkKey", "FIZZWELL_MEDIATION_SDK_KEY", (k, v) => k.MediationSdkKey = v),
        ("interstitialUnitId", "FIZZWELL_INTERSTITIAL_UNIT_ID", (k, v) => k.InterstitialUnitId = v),
        ("rewardedUnitId", "FIZZWELL_REWARDED_UNIT_ID", (k, v) => k.RewardedUnitId = v),
        ("bannerUnitId", "FIZZWELL_BANNER_UNIT_ID", (k, v) => k.BannerUnitId = v),
        ("openAdUnitId", "FIZZWELL_OPEN_AD_UNIT_ID", (k, v) => k.OpenAdUnitId = v),
        ("nativeAdUnitId", "FIZZWELL_NATIVE_AD_UNIT_ID", (k, v) => k.NativeAdUnitId = v),
        ("attributionDevKey", "FIZZWELL_ATTRIBUTION_DEV_KEY", (k, v) => k.AttributionDevKey = v),
    };
}

/// <summary>How the network reachability is decided.</summary>
public enum NetworkMode { Auto, Online, Offline }

/// <summary>What the desktop remote-configuration server does with a fetch.</summary>
public enum FetchOutcome { Auto, Fail, Throttle, Pending, Cancel }

/// <summary>
/// The desktop stand-ins' settings: how the test ads load and fill, how the remote configuration
/// answers, the network, and the account keys. From a JSON file (<see cref="FileName"/> in the data
/// folder, or one named on the command line) and the environment; a bad value is one line in the
/// log and its default stands.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";
    /// <summary>A settings file is a few hundred bytes.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public NetworkMode Network = NetworkMode.Auto;

    /// <summary>Seconds from the mediation SDK's start until it reports itself ready.</summary>
    public double AdInitDelay = 1.0;
    /// <summary>Seconds each ad load takes.</summary>
    public double AdLoadDelay = 1.0;
    /// <summary>The share of ad loads that fill, 0 to 1.</summary>
    public double AdFillRate = 1.0;
    /// <summary>So many loads from the start fail, whatever the fill rate.</summary>
    public int AdFailLoads;
    /// <summary>So many shows from the start fail to display.</summary>
    public int AdFailShows;
    /// <summary>Seconds a rewarded test video runs before it grants its reward.</summary>
    public double RewardedSeconds = 5.0;
    /// <summary>The seed of the fill dice, so a run with a fill rate below 1 can be played again.</summary>
    public int AdSeed = 1;

    /// <summary>So many dependency checks from the start answer unavailable; a negative number: every one.</summary>
    public int DependencyFailures;
    /// <summary>Seconds before a dependency check answers.</summary>
    public double DependencyDelay;
    /// <summary>Seconds a fetch takes.</summary>
    public double FetchDelay = 1.0;
    public FetchOutcome Fetch = FetchOutcome.Auto;
    /// <summary>How long a throttled fetch says the throttle lasts, in seconds.</summary>
    public double ThrottleSeconds = 3600;

    /// <summary>The test review's flow request fails, so the store page opens instead.</summary>
    public bool ReviewRequestFails;
    /// <summary>The test review's launch fails after a good request, so the store page opens instead.</summary>
    public bool ReviewLaunchFails;

    public ServiceKeys Keys { get; } = new();

    /// <summary>Where the settings came from, for the log; none when only defaults and the environment.</summary>
    public string? Source { get; private set; }

    /// <summary>
    /// Settings from the file (a missing one gives the defaults) and then the environment.
    /// <paramref name="playerNamed"/>: the player named the file, so a link is followed and a
    /// missing file is worth a warning; the data folder's own file is read as it stands.
    /// </summary>
    public static ServiceSettings Load(string path, bool playerNamed, Func<string, string?>? environment = null)
    {
        var s = new ServiceSettings();
        s.ReadFile(path, playerNamed);
        s.ReadEnvironment(environment ?? Environment.GetEnvironmentVariable);
        return s;
    }

    void ReadFile(string path, bool playerNamed)
    {
        if (playerNamed) path = SafeFile.ResolveLinks(path);
        if (SafeFile.KindOf(path) == EntryKind.Missing)
        {
            if (playerNamed) Log.Warning($"Service settings {path} do not exist; the defaults stand");
            return;
        }
        byte[] bytes;
        try { bytes = SafeFile.ReadAll(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Service settings {path} cannot be read ({e.Message}); the defaults stand");
            return;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(Utf8Text.Decode(bytes), new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            Log.Warning($"Service settings {path} are not JSON ({e.Message}); the defaults stand");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Service settings {path} hold no JSON object; the defaults stand");
                return;
            }
            Source = path;
            Apply(doc.RootElement, path);
        }
        if (Keys.Configured.Count > 0) WarnIfOthersCanRead(path);
    }

    void Apply(JsonElement root, string path)
    {
        foreach (var p in root.EnumerateObject())
        {
            string where = $"Service setting {p.Name} in {path}";
            switch (p.Name)
            {
                case "network":
                    if (Word(p.Value, where, new[] { "auto", "online", "offline" }) is { } n)
                        Network = n switch { "online" => NetworkMode.Online, "offline" => NetworkMode.Offline, _ => NetworkMode.Auto };
                    break;
                case "ads": Section(p, path, ApplyAds); break;
                case "remoteConfig": Section(p, path, ApplyRemoteConfig); break;
                case "review": Section(p, path, ApplyReview); break;
                case "keys": Section(p, path, ApplyKeys); break;
                default: Log.Warning($"{where} is no setting; it is ignored"); break;
            }
        }
    }

    static void Section(JsonProperty section, string path, Action<JsonProperty, string> apply)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) { Log.Warning($"Service setting {section.Name} in {path} should be an object of settings; it is ignored"); return; }
        foreach (var p in section.Value.EnumerateObject()) apply(p, $"Service setting {section.Name}.{p.Name} in {path}");
    }

    void ApplyAds(JsonProperty p, string where)
    {
        switch (p.Name)
        {
            case "initDelay": Number(p.Value, where, 0, 3600, ref AdInitDelay); break;
            case "loadDelay": Number(p.Value, where, 0, 3600, ref AdLoadDelay); break;
            case "fillRate": Number(p.Value, where, 0, 1, ref AdFillRate); break;
            case "failLoads": Whole(p.Value, where, 0, int.MaxValue, ref AdFailLoads); break;
            case "failShows": Whole(p.Value, where, 0, int.MaxValue, ref AdFailShows); break;
            case "rewardedSeconds": Number(p.Value, where, 0, 600, ref RewardedSeconds); break;
            case "seed": Whole(p.Value, where, int.MinValue, int.MaxValue, ref AdSeed); break;
            default: Log.Warning($"{where} is no setting; it is ignored"); break;
        }
    }

    void ApplyRemoteConfig(JsonProperty p, string where)
    {
        switch (p.Name)
        {
            case "dependencyFailures": Whole(p.Value, where, -1, int.MaxValue, ref DependencyFailures); break;
            case "dependencyDelay": Number(p.Value, where, 0, 3600, ref DependencyDelay); break;
            case "fetchDelay": Number(p.Value, where, 0, 3600, ref FetchDelay); break;
            case "throttleSeconds": Number(p.Value, where, 0, 365 * 86400, ref ThrottleSeconds); break;
            case "fetch":
                if (Word(p.Value, where, new[] { "auto", "fail", "throttle", "pending", "cancel" }) is { } f)
                    Fetch = f switch { "fail" => FetchOutcome.Fail, "throttle" => FetchOutcome.Throttle, "pending" => FetchOutcome.Pending, "cancel" => FetchOutcome.Cancel, _ => FetchOutcome.Auto };
                break;
            default: Log.Warning($"{where} is no setting; it is ignored"); break;
        }
    }

    void ApplyReview(JsonProperty p, string where)
    {
        switch (p.Name)
        {
            case "requestFails": Flag(p.Value, where, ref ReviewRequestFails); break;
            case "launchFails": Flag(p.Value, where, ref ReviewLaunchFails); break;
            default: Log.Warning($"{where} is no setting; it is ignored"); break;
        }
    }

    static void Flag(JsonElement v, string where, ref bool field)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { field = v.GetBoolean(); return; }
        Log.Warning($"{where} should be true or false, not {Shown(v)}; the default {(field ? "true" : "false")} stands");
    }

    void ApplyKeys(JsonProperty p, string where)
    {
        foreach (var k in ServiceKeys.All)
        {
            if (k.Setting != p.Name) continue;
            // The value itself is never named: it is a secret.
            if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString()!.Trim().Length == 0)
                Log.Warning($"{where} should be a text that is not empty; the test value stands");
            else SetKey(k.Set, p.Value.GetString()!.Trim());
            return;
        }
        Log.Warning($"{where} is no key setting; it is ignored");
    }

    void ReadEnvironment(Func<string, string?> environment)
    {
        foreach (var k in ServiceKeys.All)
        {
            var v = environment(k.Environment)?.Trim();
            if (!string.IsNullOrEmpty(v)) SetKey(k.Set, v);
        }
    }

    void SetKey(Action<ServiceKeys, string> set, string value)
    {
        set(Keys, value);
        Keys.Configured.Add(value);
    }

    static void WarnIfOthersCanRead(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) != 0)
                Log.Warning($"Service settings {path} hold account keys and other users can read the file; chmod 600 it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static string? Word(JsonElement v, string where, string[] allowed)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var w = v.GetString()!.Trim().ToLowerInvariant();
            if (Array.IndexOf(allowed, w) >= 0) return w;
        }
        Log.Warning($"{where} should be one of {string.Join(", ", allowed)}, not {Shown(v)}; the default stands");
        return null;
    }

    static void Number(JsonElement v, string where, double min, double max, ref double field)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d >= min && d <= max) { field = d; return; }
        Log.Warning($"{where} should be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {Shown(v)}; the default {field.ToString(CultureInfo.InvariantCulture)} stands");
    }

    static void Whole(JsonElement v, string where, int min, int max, ref int field)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max) { field = n; return; }
        Log.Warning($"{where} should be a whole number from {min} to {max}, not {Shown(v)}; the default {field} stands");
    }

    /// <summary>A bad value as the log shows it: short, printable.</summary>
    static string Shown(JsonElement v)
    {
        string raw = v.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        var sb = new StringBuilder(raw.Length);
        foreach (char c in raw) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }
}
