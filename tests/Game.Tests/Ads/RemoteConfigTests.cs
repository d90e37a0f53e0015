/*
 * Runs the remote-config fetch against a JSON file that plays the server. Launch writes or removes
 * the file before the rig starts, UntilFetched waits for the log line that ends a fetch, and the
 * tests then compare RemoteConfigControl's fields, the cached preferences and the log. A field
 * starts at its built-in default, is replaced by a cached preference if there is one, and then by
 * a fetched value that passes its checks. Tests that plant preferences beforehand must pass
 * keepPrefs, or the rig would start with empty ones.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game.Tests.Ads;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own directory, while two launches
    /// within one test share it.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("fizzwell-remote-").FullName;
    public void Dispose() { try { Directory.Delete(_data, true); } catch (IOException) { } }

    /// <summary>
    /// A null server removes the file, which matters for a second launch in the same directory;
    /// File.Delete accepts a file that is not there.
    /// </summary>
    AdsRig Launch(string? server, Action<ServiceSettings>? settings = null, bool keepPrefs = false)
    {
        var path = Path.Combine(_data, "remote-config.json");
        if (server != null) File.WriteAllText(path, server);
        else File.Delete(path);
        return new AdsRig(settings: settings, dataDir: _data, keepPrefs: keepPrefs);
    }

    /// <summary>
    /// The space after "Fetch" matters: "Fetching data...", logged when a fetch begins, must not
    /// end the wait.
    /// </summary>
    static void UntilFetched(AdsRig rig) => Assert.True(rig.Until(() => rig.LoggedContaining("Fetch ") > 0 || rig.Logged("Latest Fetch call still pending.") > 0, 600), "no fetch ended");

    [Fact]
    public void A_first_launch_with_no_server_values_keeps_the_built_in_defaults_and_caches_nothing()
    {
        using var rig = Launch(null, s => s.Network = NetworkMode.Offline);
        rig.Seconds(3);
        var c = rig.Config;
        Assert.Equal((true, 6, 30, 30, 20, 30), (c.open_ad_on_off, c.time_load_startapp, c.inter_ad_capping_time, c.open_ad_capping_time, c.inter_ad_loop_time, c.inter_ad_capping_time_ios));
        Assert.Equal("test-app-open-unit", c.OPEN_AD_UNIT_ID);
        Assert.False(c.isDataFetched);
        // Defaults stay out of the cache; a key present there would look like a value the server
        // had sent.
        Assert.False(Prefs.HasKey(RemoteConfigControl.Key_inter_ad_capping_time));
        Assert.Equal(1, rig.Logged("Fetch encountered an error."));
        Assert.Equal(1, rig.Logged("Fetch failed for unknown reason"));
    }

    [Fact]
    public void Fetched_values_are_truncated_to_whole_numbers_cached_and_read_first_by_the_next_launch()
    {
        var server = """
            { "open_ad_capping_time": 10, "inter_ad_capping_time": 45, "time_load_startapp": 12.9, "inter_ad_loop_time": -3.7,
              "open_ad_on_off": false, "OPEN_AD_UNIT_ID": "server-unit" }
            """;
        var rig = Launch(server);
        UntilFetched(rig);
        rig.Frame();
        var c = rig.Config;
        Assert.Equal(1, rig.Logged("Fetch completed successfully!"));
        // Fractions are cut towards zero: 12.9 becomes 12, and -3.7 becomes -3 where rounding down
        // would give -4. The _ios value was not in the answer and keeps its default of 30.
        Assert.Equal((false, 12, 45, 10, -3, 30), (c.open_ad_on_off, c.time_load_startapp, c.inter_ad_capping_time, c.open_ad_capping_time, c.inter_ad_loop_time, c.inter_ad_capping_time_ios));
        Assert.Equal("server-unit", c.OPEN_AD_UNIT_ID);
        Assert.True(c.isDataFetched);
        // The switch is cached as 0 or 1, and the fallback of -1 tells a stored false from a
        // missing key.
        Assert.Equal((0, 12, 45, 10, -3), (Prefs.GetInt("open_ad_on_off", -1), Prefs.GetInt("time_load_startapp"), Prefs.GetInt("inter_ad_capping_time"),
            Prefs.GetInt("open_ad_capping_time"), Prefs.GetInt("inter_ad_loop_time")));
        Assert.Equal("server-unit", Prefs.GetString("OPEN_AD_UNIT_ID"));
        // Held across Dispose, which puts an empty set in place.
        var prefs = Prefs.Current;
        rig.Dispose();

        // The next launch, before any network: the cache.
        Prefs.Current = prefs;
        // The server file is gone and the network is off, so values other than the defaults can
        // only come from the cache.
        using var next = Launch(null, s => s.Network = NetworkMode.Offline, keepPrefs: true);
        Assert.Equal((false, 45, 10, "server-unit"), (next.Config.open_ad_on_off, next.Config.inter_ad_capping_time, next.Config.open_ad_capping_time, next.Config.OPEN_AD_UNIT_ID));
    }

    /// <summary>
    /// The cases cover wrong types, a negative capping time and 1e10, which is above the 32-bit
    /// limit of 2147483647. A negative value is refused for a capping time but not for the loop
    /// time, which accepts -3 in the test above.
    /// </summary>
    [Theory]
    [InlineData("inter_ad_capping_time", "\"abc\"", "is not a number")]
    [InlineData("inter_ad_capping_time", "-5", "is negative")]
    [InlineData("open_ad_capping_time", "1e10", "does not fit 32 bits")]
    [InlineData("inter_ad_loop_time", "[1, 2]", "is not a number")]
    [InlineData("inter_ad_loop_time", "true", "is not a number")]
    [InlineData("open_ad_on_off", "\"maybe\"", "is not a switch")]
    [InlineData("open_ad_on_off", "7", "is not a switch")]
    public void A_server_value_of_the_wrong_type_or_out_of_range_is_one_line_and_the_value_held_stands(string key, string json, string why)
    {
        Prefs.Current = new Preferences(null);
        // 40 differs from the default of 30, so the first two rows show that the cached value
        // stands and not the default.
        Prefs.SetInt("inter_ad_capping_time", 40);
        // beside it a good value of another key, which the same fetch takes
        string other = key == "open_ad_capping_time" ? "\"time_load_startapp\": 7" : "\"open_ad_capping_time\": 12";
        using var rig = Launch($"{{ \"{key}\": {json}, {other} }}", keepPrefs: true);
        UntilFetched(rig);
        rig.Frame();
        Assert.Equal(1, rig.LoggedContaining($"Remote value {key} = "));
        Assert.Equal(1, rig.LoggedContaining(why));
        var c = rig.Config;
        // The capping time keeps its cached 40; the other keys have nothing cached and keep their
        // defaults of 30, 20 and true.
        switch (key)
        {
            case "inter_ad_capping_time": Assert.Equal(40, c.inter_ad_capping_time); break;
            case "open_ad_capping_time": Assert.Equal(30, c.open_ad_capping_time); break;
            case "inter_ad_loop_time": Assert.Equal(20, c.inter_ad_loop_time); break;
            default: Assert.True(c.open_ad_on_off); break;
        }
        // One refused value does not fail the fetch as a whole.
        Assert.True(c.isDataFetched);
        if (key == "open_ad_capping_time") Assert.Equal(7, c.time_load_startapp); else Assert.Equal(12, c.open_ad_capping_time);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json {")]
    [InlineData("[1, 2, 3]")]
    public void A_server_file_that_is_empty_or_no_object_fails_the_fetch_and_changes_nothing(string server)
    {
        Prefs.Current = new Preferences(null);
        // 25 is neither the default of 30 nor anything in the file, so finding it later proves the
        // field was left alone.
        Prefs.SetInt("open_ad_capping_time", 25);
        using var rig = Launch(server, keepPrefs: true);
        UntilFetched(rig);
        rig.Frame();
        Assert.Equal(1, rig.Logged("Fetch encountered an error."));
        Assert.Equal(1, rig.Logged("Fetch failed for unknown reason"));
        Assert.Equal(1, rig.LoggedContaining("remote-config.json"));
        Assert.Equal(25, rig.Config.open_ad_capping_time);
        Assert.False(rig.Config.isDataFetched);
    }

    [Fact]
    public void A_throttled_fetch_says_until_when_and_leaves_the_fields()
    {
        using var rig = Launch("""{ "inter_ad_capping_time": 45 }""", s => s.Fetch = FetchOutcome.Throttle);
        int done = 0;
        // Set after the rig has run its first frame, which is in time because the fetch takes 0.5
        // s. The callback must come even though no values were taken.
        rig.Config.OnFetchDone = () => done++;
        UntilFetched(rig);
        rig.Frame();
        Assert.Equal(1, rig.LoggedContaining("Fetch throttled until "));
        Assert.Equal(30, rig.Config.inter_ad_capping_time);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(FetchOutcome.Pending, "Latest Fetch call still pending.")]
    [InlineData(FetchOutcome.Cancel, "Fetch canceled.")]
    public void A_pending_or_cancelled_fetch_is_said_and_changes_nothing(FetchOutcome outcome, string line)
    {
        using var rig = Launch("""{ "inter_ad_capping_time": 45 }""", s => s.Fetch = outcome);
        Assert.True(rig.Until(() => rig.Logged(line) == 1, 300));
        rig.Frame();
        Assert.Equal(30, rig.Config.inter_ad_capping_time);
    }

    [Fact]
    public void Two_available_dependency_answers_register_the_defaults_and_fetch_twice()
    {
        // Each available answer goes through the whole path, so every line below is logged twice,
        // and the second fetch sets the same 45 again.
        using var rig = Launch("""{ "inter_ad_capping_time": 45 }""", s => s.DependencyDelay = 1.5);
        rig.Seconds(5);
        Assert.Equal(2, rig.Logged("RemoteConfig configured and ready!"));
        Assert.Equal(2, rig.Logged("Fetching data..."));
        Assert.Equal(2, rig.Logged("Fetch completed successfully!"));
        Assert.Equal(45, rig.Config.inter_ad_capping_time);
    }

    [Fact]
    public void Unavailable_dependencies_are_asked_60_times_a_second_apart_then_the_start_up_gives_up()
    {
        using var rig = Launch("""{ "inter_ad_capping_time": 45 }""", s => s.DependencyFailures = -1);
        // The 60 asks take about a minute; the 10 s beyond it would reveal a 61st.
        rig.Seconds(70);
        Assert.Equal(60, rig.Logged("Could not resolve all SDK dependencies: UnavailableOther"));
        Assert.Equal(0, rig.Logged("Fetching data..."));
        Assert.Equal(30, rig.Config.inter_ad_capping_time);
        var sdk = AnalyticsSdkManager.instance!;
        Assert.False(sdk.isInitialized);
        // The counter stops at 60 with isInitialized still false, which is how giving up differs
        // from a late start.
        Assert.Equal(60f, sdk.time);
    }
}
