/*
 * Turns the game's analytics calls into SDK events with named parameters, and times the first
 * stretch of play. Each Log method packs its arguments into a lambda and hands it to Guarded,
 * which fetches the SDK and runs it. Awake loads the stored first-run time and notes the start;
 * OnApplicationPause uses both to decide whether to store a time and send the duration. The stored
 * preference carries that decision over to later launches.
 */
using System.Globalization;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Platform.Analytics;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game;

/// <summary>
/// The one way the game's code sends analytics events (the ad revenue event excepted). Every call is
/// guarded: an analytics failure is logged and never reaches the game. It also measures the time
/// from the launch of the very first run to that run's first pause, sent once as
/// "times_per_first_section".
/// </summary>
public class AnalyticsManager : Behaviour
{
    public const string FIRSTTIME = "FIRSTTIME";

    /// <summary>
    /// DateTime.MinValue, whose year is 1, means that no first pause has been recorded yet.
    /// </summary>
    public DateTime firstTimeOnTheGame = DateTime.MinValue;
    public DateTime timeStart;
    public static AnalyticsManager? instance;

    /// <summary>The local time; tests set their own clock.</summary>
    internal static Func<DateTime> LocalNow = () => DateTime.Now;

    /// <summary>
    /// An object that Register turns down returns before it reads the preference or sets its start
    /// time.
    /// </summary>
    protected override void Awake()
    {
        if (!OwnInstance.Register(ref instance, this)) return;
        if (Prefs.HasKey(FIRSTTIME))
        {
            // Parsed with the current culture because OnApplicationPause writes it that way;
            // change both together. Text that does not parse leaves MinValue in place, so the next
            // pause counts as the first.
            string text = Prefs.GetString(FIRSTTIME, "");
            if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var first)) firstTimeOnTheGame = first;
            else Log.Error(new FormatException($"The preference {FIRSTTIME} holds \"{text}\", which is no date and time").ToString());
        }
        timeStart = LocalNow();
    }

    protected override void OnApplicationPause(bool pause)
    {
        // Only a pause counts, not the resume, and only on the registered instance.
        if (!pause || instance != this) return;
        // A recorded time ends the work here; the unset value, year 1, goes on.
        if (firstTimeOnTheGame.Year > 2020) return;
        firstTimeOnTheGame = LocalNow();
        // Stored before the event goes out, so a send that fails is not tried again at the next
        // pause.
        Prefs.SetString(FIRSTTIME, firstTimeOnTheGame.ToString(CultureInfo.CurrentCulture));
        // The cast drops the fraction: 90.7 seconds are sent as 90.
        long seconds = (int)(LocalNow() - timeStart).TotalSeconds;
        LogEventTimesInFirstSection(seconds);
    }

    static void Guarded(Action<IAnalyticsSdk> send)
    {
        // The SDK is fetched inside the try, so a failure to get it is logged just like a failure
        // to send.
        try { send(PlatformServices.Analytics); }
        catch (Exception e) { Log.Error(e.ToString()); }
    }

    public void LogAdsEvent(string eventName, string placement, string error)
        => Guarded(a => a.LogEvent(eventName, new Parameter("placement", placement), new Parameter("error", error)));

    public void LogEventTimesInFirstSection(long seconds)
        => Guarded(a => a.LogEvent(AnalyticsEvent.TIMES_PER_FIRST_SECTION, new Parameter("timeplayed", seconds.ToString(CultureInfo.InvariantCulture))));

    public void LogSelectFirework(string id) => Guarded(a => a.LogEvent("select_firework", new Parameter("id", id)));

    public void LogLevelStartEvent(int level) => Guarded(a => a.LogEvent(AnalyticsEvent.LEVEL_START, Text("level", level)));

    public void LogLevelStartNoParamEvent() => Guarded(a => a.LogEvent(AnalyticsEvent.LEVEL_START));

    public void LogLevelCompleteEvent(int level) => Guarded(a => a.LogEvent(AnalyticsEvent.LEVEL_COMPLETE, Text("level", level)));

    public void LogLevelCompleteNoParamEvent() => Guarded(a => a.LogEvent(AnalyticsEvent.LEVEL_COMPLETE));

    public void LogLevelFailEvent(int level, int failCount)
        => Guarded(a => a.LogEvent(AnalyticsEvent.LEVEL_FAIL, Text("level", level), Text("failcount", failCount)));

    public void LogLevelFailNoParamEvent() => Guarded(a => a.LogEvent(AnalyticsEvent.LEVEL_FAIL));

    public void LogEarnVirtualCurrencyEvent(string virtualCurrencyName, long value, string source)
        => Guarded(a => a.LogEvent(AnalyticsEvent.EARN_VIRTUAL_CURRENCY, new Parameter("virtualCurrencyName", virtualCurrencyName),
            Text("value", value), new Parameter("source", source)));

    public void LogSpendVirtualCurrencyEvent(string virtualCurrencyName, long value, string item_name)
        => Guarded(a => a.LogEvent(AnalyticsEvent.SPEND_VIRTUAL_CURRENCY, new Parameter("virtualCurrencyName", virtualCurrencyName),
            Text("value", value), new Parameter("item_name", item_name)));

    /// <summary>
    /// The table becomes part of the event's name, with no separator: "3" gives
    /// "level_checkpoint3".
    /// </summary>
    public void LogEventCheckPoint(string table) => Guarded(a => a.LogEvent(AnalyticsEvent.LEVEL_CHECKPOINT + table));

    public void SetUserproperties(int level) => Guarded(a => a.SetUserProperty("level", level.ToString(CultureInfo.InvariantCulture)));

    public void LogEvent(string eventName) => Guarded(a => a.LogEvent(eventName));

    /// <summary>
    /// Sends a number as text in the invariant culture, so its form does not depend on the phone's
    /// language.
    /// </summary>
    static Parameter Text(string name, long value) => new(name, value.ToString(CultureInfo.InvariantCulture));
}
