using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Engine.Tasks;
using Fizzwell.Platform.RemoteConfig;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game;

/// <summary>
/// Holds the remote switches, intervals and ad unit identifiers. When created it fills every field
/// from the cached copy in the preferences (or the built-in default); once the SDK is usable it
/// registers the fields as the service's defaults and fetches; a successful fetch copies every remote
/// value into its field and writes all fields back to the cache. Readers read the fields directly.
/// </summary>
public class RemoteConfigControl : Behaviour
{
    public const string Key_open_ad_on_off = "open_ad_on_off";
    public const string Key_time_load_startapp = "time_load_startapp";
    public const string Key_inter_ad_capping_time = "inter_ad_capping_time";
    public const string Key_open_ad_capping_time = "open_ad_capping_time";
    public const string Key_OPEN_AD_UNIT_ID = "OPEN_AD_UNIT_ID";
    public const string Key_inter_ad_loop_time = "inter_ad_loop_time";
    public const string Key_inter_ad_capping_time_ios = "inter_ad_capping_time_ios";
    public const string Key_OPEN_AD_UNIT_ID_IOS = "OPEN_AD_UNIT_ID_IOS";
    public const string Key_NATIVE_AD_UNIT_ID = "NATIVE_AD_UNIT_ID";
    public const string Key_NATIVE_AD_UNIT_ID_IOS = "NATIVE_AD_UNIT_ID_IOS";

    // The network's public test units; nothing on Android reads them.
    public const string TestOpenAdUnitIos = "test-app-open-unit-ios";
    public const string TestNativeAdUnitIos = "test-native-unit-ios";

    public static RemoteConfigControl? instance;

    /// <summary>Run after every fetch outcome when set; nothing in the game sets it.</summary>
    public Action? OnFetchDone;
    public bool isDataFetched;
    public bool open_ad_on_off = true;
    public int time_load_startapp = 6;
    public int inter_ad_capping_time = 30;
    public int open_ad_capping_time = 30;
    public string OPEN_AD_UNIT_ID = "";
    public int inter_ad_loop_time = 20;
    public int inter_ad_capping_time_ios = 30;
    public string OPEN_AD_UNIT_ID_IOS = TestOpenAdUnitIos;
    public string NATIVE_AD_UNIT_ID = "";
    public string NATIVE_AD_UNIT_ID_IOS = TestNativeAdUnitIos;
    /// <summary>Cleared by the app-open manager when it finds app-open ads switched off; nothing reads it.</summary>
    public bool isStart = true;
    protected bool isRemoteConfigInitialized;

    static bool _warnedMissing;

    protected override void Awake()
    {
        instance = this;
        LoadData();
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    /// <summary>The holder, or null after one logged error when the services object has none.</summary>
    public static RemoteConfigControl? Holder
    {
        get
        {
            if (instance != null && instance.IsAlive) return instance;
            if (!_warnedMissing) Log.Error("No remote configuration holder is loaded; the built-in defaults stand for every remote value.");
            _warnedMissing = true;
            return null;
        }
    }

    /// <summary>"open_ad_on_off", or its default (on) when the holder is missing.</summary>
    public static bool OpenAdSwitch => Holder?.open_ad_on_off ?? true;
    public static int InterAdCappingTime => Holder?.inter_ad_capping_time ?? 30;
    public static int OpenAdCappingTime => Holder?.open_ad_capping_time ?? 30;
    public static int InterAdLoopTime => Holder?.inter_ad_loop_time ?? 20;
    public static string OpenAdUnitId => Holder?.OPEN_AD_UNIT_ID ?? PlatformServices.Keys.OpenAdUnitId;

    void LoadData()
    {
        var keys = PlatformServices.Keys;
        open_ad_on_off = Prefs.GetInt(Key_open_ad_on_off, 1) == 1;
        time_load_startapp = Prefs.GetInt(Key_time_load_startapp, 6);
        inter_ad_capping_time = Prefs.GetInt(Key_inter_ad_capping_time, 30);
        open_ad_capping_time = Prefs.GetInt(Key_open_ad_capping_time, 30);
        OPEN_AD_UNIT_ID = Prefs.GetString(Key_OPEN_AD_UNIT_ID, keys.OpenAdUnitId);
        inter_ad_loop_time = Prefs.GetInt(Key_inter_ad_loop_time, 20);
        inter_ad_capping_time_ios = Prefs.GetInt(Key_inter_ad_capping_time_ios, 30);
        OPEN_AD_UNIT_ID_IOS = Prefs.GetString(Key_OPEN_AD_UNIT_ID_IOS, TestOpenAdUnitIos);
        NATIVE_AD_UNIT_ID = Prefs.GetString(Key_NATIVE_AD_UNIT_ID, keys.NativeAdUnitId);
        NATIVE_AD_UNIT_ID_IOS = Prefs.GetString(Key_NATIVE_AD_UNIT_ID_IOS, TestNativeAdUnitIos);
    }

    /// <summary>Registers the current values as the service's defaults and fetches; called by the SDK start-up on each available answer.</summary>
    public void InitializeRemoteConfig()
    {
        var defaults = new Dictionary<string, object>
        {
            [Key_open_ad_on_off] = open_ad_on_off,
            [Key_time_load_startapp] = time_load_startapp,
            [Key_inter_ad_capping_time] = inter_ad_capping_time,
            [Key_open_ad_capping_time] = open_ad_capping_time,
            [Key_OPEN_AD_UNIT_ID] = OPEN_AD_UNIT_ID,
            [Key_inter_ad_loop_time] = inter_ad_loop_time,
            [Key_inter_ad_capping_time_ios] = inter_ad_capping_time_ios,
            [Key_OPEN_AD_UNIT_ID_IOS] = OPEN_AD_UNIT_ID_IOS,
            [Key_NATIVE_AD_UNIT_ID] = NATIVE_AD_UNIT_ID,
            [Key_NATIVE_AD_UNIT_ID_IOS] = NATIVE_AD_UNIT_ID_IOS,
        };
        // Not waited for: the fetch goes ahead at once.
        PlatformServices.RemoteConfig.SetDefaultsAsync(defaults);
        Log.Info("RemoteConfig configured and ready!");
        isRemoteConfigInitialized = true;
        FetchDataAsync();
    }

    public Task FetchDataAsync()
    {
        Log.Info("Fetching data...");
        var fetch = PlatformServices.RemoteConfig.FetchAsync(TimeSpan.Zero);
        fetch.ContinueWithOnMainThread(FetchComplete);
        return fetch;
    }

    void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");
        // Looked at, so the error counts as handled.
        _ = fetchTask.Exception;

        var sdk = PlatformServices.RemoteConfig;
        var info = sdk.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled) Log.Info("Fetch throttled until " + info.ThrottledEndTime);
                else if (info.LastFetchFailureReason == FetchFailureReason.Error) Log.Info("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Success:
                // Not waited for; the read-back follows the request at once.
                sdk.ActivateAsync();
                Log.Info(string.Format("Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                RefrectProperties();
                break;
        }
        OnFetchDone?.Invoke();
    }

    void RefrectProperties()
    {
        var sdk = PlatformServices.RemoteConfig;
        ReadSwitch(sdk, Key_open_ad_on_off, ref open_ad_on_off);
        ReadWhole(sdk, Key_time_load_startapp, ref time_load_startapp, negativeAllowed: true);
        ReadWhole(sdk, Key_inter_ad_capping_time, ref inter_ad_capping_time, negativeAllowed: false);
        ReadWhole(sdk, Key_open_ad_capping_time, ref open_ad_capping_time, negativeAllowed: false);
        OPEN_AD_UNIT_ID = sdk.GetValue(Key_OPEN_AD_UNIT_ID).StringValue;
        // 0 or less switches the loop interstitial off: the countdown never reaches its end.
        ReadWhole(sdk, Key_inter_ad_loop_time, ref inter_ad_loop_time, negativeAllowed: true);
        ReadWhole(sdk, Key_inter_ad_capping_time_ios, ref inter_ad_capping_time_ios, negativeAllowed: false);
        OPEN_AD_UNIT_ID_IOS = sdk.GetValue(Key_OPEN_AD_UNIT_ID_IOS).StringValue;
        NATIVE_AD_UNIT_ID = sdk.GetValue(Key_NATIVE_AD_UNIT_ID).StringValue;
        NATIVE_AD_UNIT_ID_IOS = sdk.GetValue(Key_NATIVE_AD_UNIT_ID_IOS).StringValue;
        SaveData();
        isDataFetched = true;
    }

    // A value that is not of its key's type, or out of its range, keeps what the field held (cached or built in).
    static void ReadSwitch(IRemoteConfigSdk sdk, string key, ref bool field)
    {
        var v = sdk.GetValue(key);
        if (v.TryGetBoolean(out bool b)) { field = b; return; }
        Log.Warning($"Remote value {key} = {Shown(v.StringValue)} is not a switch; it stays {(field ? "on" : "off")}");
    }

    static void ReadWhole(IRemoteConfigSdk sdk, string key, ref int field, bool negativeAllowed)
    {
        var v = sdk.GetValue(key);
        if (!v.TryGetDouble(out double d)) { Log.Warning($"Remote value {key} = {Shown(v.StringValue)} is not a number; it stays {field}"); return; }
        double whole = Math.Truncate(d);
        if (whole < int.MinValue || whole > int.MaxValue) { Log.Warning($"Remote value {key} = {Shown(v.StringValue)} does not fit 32 bits; it stays {field}"); return; }
        if (!negativeAllowed && whole < 0) { Log.Warning($"Remote value {key} = {Shown(v.StringValue)} is negative, which no interval can be; it stays {field}"); return; }
        field = (int)whole;
    }

    static string Shown(string text)
    {
        if (text.Length > 40) text = text[..40] + "...";
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return "\"" + new string(chars) + "\"";
    }

    void SaveData()
    {
        Prefs.SetInt(Key_open_ad_on_off, open_ad_on_off ? 1 : 0);
        Prefs.SetInt(Key_time_load_startapp, time_load_startapp);
        Prefs.SetInt(Key_inter_ad_capping_time, inter_ad_capping_time);
        Prefs.SetInt(Key_open_ad_capping_time, open_ad_capping_time);
        Prefs.SetString(Key_OPEN_AD_UNIT_ID, OPEN_AD_UNIT_ID);
        Prefs.SetInt(Key_inter_ad_loop_time, inter_ad_loop_time);
        Prefs.SetInt(Key_inter_ad_capping_time_ios, inter_ad_capping_time_ios);
        Prefs.SetString(Key_OPEN_AD_UNIT_ID_IOS, OPEN_AD_UNIT_ID_IOS);
        Prefs.SetString(Key_NATIVE_AD_UNIT_ID, NATIVE_AD_UNIT_ID);
        Prefs.SetString(Key_NATIVE_AD_UNIT_ID_IOS, NATIVE_AD_UNIT_ID_IOS);
    }
}
