/*
 * Names the events AnalyticsManager passes to the analytics SDK, shared as constants so that each
 * spelling stands in one place.
 */
namespace Fizzwell.Game;

/// <summary>The names of the game's own analytics events.</summary>
public static class AnalyticsEvent
{
    public static readonly string LEVEL_START = "level_start";
    public static readonly string LEVEL_COMPLETE = "level_complete";
    public static readonly string LEVEL_FAIL = "level_fail";
    public static readonly string EARN_VIRTUAL_CURRENCY = "earn_virtual_currency";
    public static readonly string SPEND_VIRTUAL_CURRENCY = "spend_virtual_currency";
    public static readonly string TIMES_PER_FIRST_SECTION = "times_per_first_section";
    /// <summary>
    /// Used as a prefix: LogEventCheckPoint joins the caller's text straight to it.
    /// </summary>
    public static readonly string LEVEL_CHECKPOINT = "level_checkpoint";
}
