/*
 * Drives the analytics and social managers through AdsRig and reads back what they leave behind:
 * lines of the event log on disk, preferences and captured log lines. The time-played tests swap
 * AnalyticsManager.LocalNow for a clock field they move by hand, so the seconds played come from
 * the test's own sums and not from the frames run. The constructor installs that clock before a
 * rig exists, and Dispose puts the real one back because the hook is static and would outlive the
 * test.
 */
using System.Globalization;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Platform.Social;

namespace Fizzwell.Game.Tests.Ads;

public sealed class AnalyticsTests : IDisposable
{
    DateTime _clock = new(2026, 3, 14, 9, 0, 0);

    public AnalyticsTests() => AnalyticsManager.LocalNow = () => _clock;
    public void Dispose() => AnalyticsManager.LocalNow = () => DateTime.Now;

    static void Pause(AdsRig rig, bool pause) => rig.Runtime.RaiseAppEvent(AppEventKind.Pause, pause);

    /// <summary>
    /// Collects the timeplayed parameter of each times_per_first_section line, in file order; a log
    /// not yet created counts as no events. GetString throws on a JSON number, so this also holds
    /// the parameter to being text.
    /// </summary>
    List<string> TimesPlayed(AdsRig rig)
    {
        var path = Path.Combine(rig.Game.DataDir, Fizzwell.Platform.Analytics.EventLog.FileName);
        return !File.Exists(path) ? new() : File.ReadAllLines(path).Where(l => l.Contains("\"times_per_first_section\""))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("timeplayed").GetString()!).ToList();
    }

    [Fact]
    public void The_first_pause_of_the_first_run_sends_the_whole_seconds_played_once_and_later_runs_never()
    {
        // Disposed by hand midway, not by a using, so that a second rig can play the next launch.
        var rig = new AdsRig();
        // The fraction tells truncation from rounding: 95.7 s must be sent as "95", not "96".
        _clock = _clock.AddSeconds(95.7);
        Pause(rig, false);
        Pause(rig, true);
        Pause(rig, false);
        _clock = _clock.AddSeconds(30);
        Pause(rig, true);
        Assert.Equal(new[] { "95" }, TimesPlayed(rig));
        Assert.True(Prefs.HasKey(AnalyticsManager.FIRSTTIME));
        // Dispose puts an empty set of preferences in place, so this reference is kept and set
        // again before the next rig starts with keepPrefs.
        var prefs = Prefs.Current;
        rig.Dispose();

        Prefs.Current = prefs;
        using var next = new AdsRig(keepPrefs: true);
        _clock = _clock.AddSeconds(600);
        Pause(next, true);
        Assert.Empty(TimesPlayed(next));
        // 630 s back from now is the clock's reading at the first run's first pause, 95.7 s after
        // its start. The comparison is by text because the default date format drops the fraction
        // of a second.
        Assert.Equal(_clock.AddSeconds(-600 - 30).ToString(CultureInfo.CurrentCulture), AnalyticsManager.instance!.firstTimeOnTheGame.ToString(CultureInfo.CurrentCulture));
    }

    [Fact]
    public void A_clock_at_2020_or_earlier_sends_the_event_at_every_pause()
    {
        _clock = new DateTime(2019, 5, 1, 12, 0, 0);
        using var rig = new AdsRig();
        for (int i = 1; i <= 3; i++)
        {
            _clock = _clock.AddSeconds(10);
            Pause(rig, true);
        }
        // The values are 10, 20 and 30 and not 10 each time: every event counts from the launch,
        // not from the pause before.
        Assert.Equal(new[] { "10", "20", "30" }, TimesPlayed(rig));
    }

    [Fact]
    public void An_unreadable_first_moment_is_logged_once_and_taken_as_none()
    {
        Prefs.Current = new Preferences(null);
        Prefs.SetString(AnalyticsManager.FIRSTTIME, "the day before yesterday");
        // Without keepPrefs the rig would clear the preferences and the bad text would never be
        // read.
        using var rig = new AdsRig(keepPrefs: true);
        Assert.Equal(1, rig.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("FIRSTTIME")));
        _clock = _clock.AddSeconds(5);
        Pause(rig, true);
        // Counting 5 s from this launch shows that the bad text was treated as a first run.
        Assert.Equal(new[] { "5" }, TimesPlayed(rig));
    }

    [Fact]
    public void A_second_analytics_manager_destroys_its_own_object_and_the_first_stays_registered()
    {
        using var rig = new AdsRig();
        var first = AnalyticsManager.instance;
        var other = new GameObject("LaterScene");
        other.AddComponent<AnalyticsManager>();
        rig.Frame();
        Assert.Same(first, AnalyticsManager.instance);
        Assert.False(other.IsAlive);
    }

    [Fact]
    public void The_facade_sends_its_events_with_text_parameters_and_a_checkpoint_in_its_name()
    {
        using var rig = new AdsRig();
        var a = AnalyticsManager.instance!;
        a.LogEventCheckPoint("3");
        a.LogLevelFailEvent(4, 2);
        a.LogAdsEvent("banner_ad", "banner_load_fail", "No fill");
        var lines = File.ReadAllLines(Path.Combine(rig.Game.DataDir, Fizzwell.Platform.Analytics.EventLog.FileName));
        // The checkpoint is joined to the event name with no separator and leaves the parameters
        // empty. These checks match raw text, so they also fix the JSON's spacing and the order of
        // its parameters.
        Assert.Contains(lines, l => l.Contains("\"event\":\"level_checkpoint3\",\"params\":{}"));
        Assert.Contains(lines, l => l.Contains("\"event\":\"level_fail\",\"params\":{\"level\":\"4\",\"failcount\":\"2\"}"));
        Assert.Contains(lines, l => l.Contains("\"placement\":\"banner_load_fail\",\"error\":\"No fill\""));
    }

    [Fact]
    public void The_social_sdk_hides_the_game_by_stopping_its_time_and_shows_it_at_time_scale_1()
    {
        using var rig = new AdsRig();
        var social = rig.Game.Services.Social;
        // Starting from 0.5 tells "set to 1" apart from "put back to what it was" when the cover
        // goes.
        Time.timeScale = 0.5f;
        social.SetCover(true);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(social.TakesInput);
        social.SetCover(false);
        Assert.Equal(1f, Time.timeScale);
        // The key does the same, and a second manager reports the activation again without a second start.
        var backend = rig.Game.Run.Backend;
        // The key is down for one frame and up for the next; the cover must still be on after the
        // release.
        backend.InputFeeder = s => s.SetKey((int)DesktopSocialSdk.CoverKey, true);
        rig.Frame();
        backend.InputFeeder = s => s.SetKey((int)DesktopSocialSdk.CoverKey, false);
        rig.Frame();
        Assert.True(social.IsCovering);
        Assert.Equal(0f, Time.timeScale);
        int activations = rig.Logged("Social SDK: app activation reported");
        new GameObject("Another").AddComponent<SocialSdkManager>();
        // No frame runs after AddComponent, so the report has to come while the component is being
        // added.
        Assert.Equal(activations + 1, rig.Logged("Social SDK: app activation reported"));
        social.SetCover(false);
    }

    [Theory]
    [InlineData(Logging.Log.LogLevel.DEBUG, true)]
    [InlineData(Logging.Log.LogLevel.WARNING, true)]
    [InlineData(Logging.Log.LogLevel.ERROR, false)]
    public void The_logger_warns_only_on_a_false_condition_and_only_at_warning_level_or_above(Logging.Log.LogLevel level, bool logs)
    {
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        // The level is static, so the finally block restores it; left at ERROR it would silence
        // the warnings of later tests.
        var before = Logging.Log.logLevel;
        try
        {
            Logging.Log.logLevel = level;
            Logging.Log.Warning(true, "held");
            Logging.Log.Warning(false, "not held");
            Assert.Equal(0, capture.Count(LogLevel.Warning, "held"));
            Assert.Equal(logs ? 1 : 0, capture.Count(LogLevel.Warning, "not held"));
        }
        finally
        {
            Logging.Log.logLevel = before;
            Log.RemoveSink(capture);
        }
    }
}
