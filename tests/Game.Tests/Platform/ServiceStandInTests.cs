/*
 * Checks the local service code: the event log, the settings file with its environment keys,
 * remote config numbers and network state. Every test gets its own temporary folder and log sink,
 * and many assertions count captured log lines, since bad input is expected to be reported there
 * and not thrown. Clock and environment are passed in as functions, which keeps the results
 * independent of real time and of the machine's variables.
 */
using System.Text.Json;
using Fizzwell.Engine;
using Fizzwell.Platform.Analytics;
using Fizzwell.Platform.Network;
using Fizzwell.Platform.RemoteConfig;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game.Tests.Platform;

public sealed class ServiceStandInTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("fizzwell-services").FullName;
    readonly CaptureLogSink _log = new();

    public ServiceStandInTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        // A folder that cannot be deleted must not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    int Warnings(string fragment) { lock (_log.Lines) return _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(fragment)); }

    [Fact]
    public void Every_event_is_one_whole_json_line_and_no_configured_key_reaches_the_file()
    {
        // Values given here are the ones to keep out of the file; the first event carries one as a
        // parameter.
        using var events = new EventLog(_dir, new[] { "unit-secret-9f2c" });
        events.Write("analytics", "ad_impression", new[]
        {
            new Parameter("ad_unit_name", "unit-secret-9f2c"), new Parameter("value", 0.0025), new Parameter("count", 3L),
            new Parameter("text", "quote \" newline \n tab \t é"),
        });
        events.Write("attribution", "af_inters_displayed", ReadOnlySpan<Parameter>.Empty);
        // Read while the log is still open, so a written event may not be waiting in a buffer.
        var raw = File.ReadAllText(Path.Combine(_dir, EventLog.FileName));
        Assert.EndsWith("\n", raw);
        Assert.DoesNotContain("unit-secret-9f2c", raw);
        var lines = raw.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The text parameter holds a newline; written unescaped it would split the first event and
        // give three lines.
        Assert.Equal(2, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("analytics", first.GetProperty("source").GetString());
        Assert.Equal(Log.Redacted, first.GetProperty("params").GetProperty("ad_unit_name").GetString());
        Assert.Equal(0.0025, first.GetProperty("params").GetProperty("value").GetDouble());
        Assert.Equal("quote \" newline \n tab \t é", first.GetProperty("params").GetProperty("text").GetString());
        Assert.True(DateTimeOffset.TryParse(first.GetProperty("time").GetString(), out _));
        Assert.Equal("attribution", JsonDocument.Parse(lines[1]).RootElement.GetProperty("source").GetString());
    }

    [Fact]
    public void An_event_log_that_cannot_be_written_is_said_once_and_every_event_is_dropped_quietly()
    {
        // A folder with the log's name makes opening the file fail.
        Directory.CreateDirectory(Path.Combine(_dir, EventLog.FileName));
        using var events = new EventLog(_dir);
        // Each failed write returns false and does not throw; five of them show that the warning
        // is not repeated.
        for (int i = 0; i < 5; i++) Assert.False(events.Write("analytics", "inter_ad", ReadOnlySpan<Parameter>.Empty));
        Assert.Equal(1, Warnings("events cannot be written"));
        Assert.True(Directory.Exists(Path.Combine(_dir, EventLog.FileName)));
    }

    [Fact]
    public void Bad_settings_are_one_line_each_and_their_defaults_stand()
    {
        var path = Path.Combine(_dir, ServiceSettings.FileName);
        // Eight entries are bad: wrong words or types, values out of range, unknown names, and
        // 1e400, which is beyond a double. Only rewardedSeconds and fetch are good, and they must
        // survive their bad neighbours.
        File.WriteAllText(path, """
            { "network": "sometimes", "ads": { "fillRate": 1.5, "loadDelay": -1, "failLoads": "two", "rewardedSeconds": 4, "colour": 1 },
              "remoteConfig": { "fetch": "throttle", "fetchDelay": 1e400 }, "keys": { "bannerUnitId": 12 }, "extra": true }
            """);
        var s = ServiceSettings.Load(path, playerNamed: false, environment: _ => null);
        Assert.Equal((NetworkMode.Auto, 1.0, 1.0, 0, 4.0), (s.Network, s.AdFillRate, s.AdLoadDelay, s.AdFailLoads, s.RewardedSeconds));
        Assert.Equal(FetchOutcome.Throttle, s.Fetch);
        Assert.Equal("test-banner-unit", s.Keys.BannerUnitId);
        Assert.Equal(8, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Service setting")));
        // Nested settings are named with their section and a dot before them, top level ones
        // directly after "Service setting", so the two counts together must give one.
        foreach (var bad in new[] { "network", "fillRate", "loadDelay", "failLoads", "colour", "fetchDelay", "bannerUnitId", "extra" })
            Assert.Equal(1, Warnings($".{bad} in ") + Warnings($"Service setting {bad} in "));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1]")]
    public void A_settings_file_that_is_empty_or_no_object_is_one_line_and_every_default_stands(string text)
    {
        var path = Path.Combine(_dir, ServiceSettings.FileName);
        File.WriteAllText(path, text);
        var s = ServiceSettings.Load(path, playerNamed: false, environment: _ => null);
        Assert.Equal((1.0, 1.0, FetchOutcome.Auto), (s.AdFillRate, s.AdLoadDelay, s.Fetch));
        // The plural matches the line about the file as a whole, not the lines about single
        // settings.
        Assert.Equal(1, Warnings("Service settings"));
    }

    [Fact]
    public void Keys_come_from_the_environment_over_the_file_and_the_test_values_stand_for_the_rest()
    {
        var path = Path.Combine(_dir, ServiceSettings.FileName);
        File.WriteAllText(path, """{ "keys": { "bannerUnitId": "from-file-banner", "rewardedUnitId": "from-file-rewarded" } }""");
        // The banner is set in both places and the environment wins; the rewarded unit is only in
        // the file; the interstitial unit is in neither and keeps its test value.
        var env = new Dictionary<string, string> { ["FIZZWELL_BANNER_UNIT_ID"] = "from-env-banner" };
        var s = ServiceSettings.Load(path, playerNamed: false, environment: n => env.GetValueOrDefault(n));
        Assert.Equal(("from-env-banner", "from-file-rewarded", "test-interstitial-unit"), (s.Keys.BannerUnitId, s.Keys.RewardedUnitId, s.Keys.InterstitialUnitId));
        Assert.Contains("from-env-banner", s.Keys.Configured);
        // Both configured values contain "from-", so this one search shows that neither was
        // logged, at any level.
        Assert.Equal(0, _log.Lines.Count(l => l.Message.Contains("from-")));
    }

    [Theory]
    [InlineData("12", true, 12.0)]
    [InlineData("-3.7", true, -3.7)]
    [InlineData("1e3", true, 1000.0)]
    [InlineData("abc", false, 0.0)]
    [InlineData("NaN", false, 0.0)]
    [InlineData("", false, 0.0)]
    public void A_remote_text_reads_as_a_number_only_when_it_is_one(string text, bool ok, double value)
    {
        var v = new ConfigValue(text, ValueSource.RemoteValue);
        Assert.Equal(ok, v.TryGetDouble(out double d));
        // The value in the refused rows is only a filler and is not compared. NaN is among them
        // although double parsing accepts it.
        if (ok) Assert.Equal(value, d);
    }

    [Theory]
    [InlineData(NetworkMode.Offline, NetworkReachability.NotReachable)]
    [InlineData(NetworkMode.Online, NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void The_settings_can_force_the_network_either_way(NetworkMode mode, NetworkReachability expected)
    {
        // The mode decides the answer here, so the clock can stand still.
        var n = new MachineReachability(mode, () => 0);
        Assert.Equal(expected, n.internetReachability);
    }

    [Fact]
    public void The_machines_network_is_read_again_at_most_once_a_second()
    {
        double now = 0;
        var n = new MachineReachability(NetworkMode.Auto, () => now);
        var first = n.internetReachability;
        int lines = _log.Lines.Count(l => l.Message.StartsWith("Network: "));
        // The clock moves 50 x 0.01 = 0.5 s in all and stays within the second, so the first
        // answer must hold throughout.
        for (int i = 0; i < 50; i++) { now += 0.01; Assert.Equal(first, n.internetReachability); }
        Assert.Equal(1, lines);
    }
}
