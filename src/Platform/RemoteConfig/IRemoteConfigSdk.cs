using System.Globalization;

namespace Fizzwell.Platform.RemoteConfig;

/// <summary>Whether the SDK's dependencies on this device are present and usable.</summary>
public enum DependencyStatus
{
    Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission,
    UnavailableUpdating, UnavailableUpdateRequired, UnavailableOther,
}

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>What the SDK knows of its last fetch.</summary>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime, DateTime ThrottledEndTime);

/// <summary>
/// One value as the service holds it: a text, read as a switch, a number or a text on demand. A
/// text that is no switch or no number is not one; the Try readers say so instead of guessing.
/// </summary>
public readonly struct ConfigValue
{
    public string StringValue { get; }
    public ValueSource Source { get; }

    public ConfigValue(string text, ValueSource source)
    {
        StringValue = text;
        Source = source;
    }

    static readonly string[] TrueWords = { "1", "true", "t", "yes", "y", "on" };
    static readonly string[] FalseWords = { "0", "false", "f", "no", "n", "off", "" };

    public bool TryGetBoolean(out bool value)
    {
        string t = StringValue.Trim();
        foreach (var w in TrueWords) if (string.Equals(t, w, StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        foreach (var w in FalseWords) if (string.Equals(t, w, StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
        value = false;
        return false;
    }

    /// <summary>A finite number written the invariant way (12, -3.7, 1e3).</summary>
    public bool TryGetDouble(out double value)
        => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}

/// <summary>
/// A remote-configuration SDK: a dependency check, defaults, a fetch of the server's values, their
/// activation and typed reads. Every task may end on any thread; the game continues them on the
/// main thread.
/// </summary>
public interface IRemoteConfigSdk
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    /// <summary>The SDK's app object; the game only asks for it.</summary>
    object GetDefaultApp();
    Task SetDefaultsAsync(IDictionary<string, object> defaults);
    Task FetchAsync(TimeSpan cacheExpiration);
    Task<bool> ActivateAsync();
    /// <summary>The activated remote value of the key, else its default, else an empty static value.</summary>
    ConfigValue GetValue(string key);
    ConfigInfo Info { get; }
}
