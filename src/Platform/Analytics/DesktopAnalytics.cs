using Fizzwell.Engine;

namespace Fizzwell.Platform.Analytics;

/// <summary>The analytics SDK on a desktop: each event and user property is a line of the event log, source "analytics".</summary>
public sealed class DesktopAnalytics(EventLog log) : IAnalyticsSdk
{
    public const string Source = "analytics";

    public void LogEvent(string name, params Parameter[] parameters) => log.Write(Source, name, parameters);

    public void SetUserProperty(string name, string value)
        => log.Write(Source, "user_property", new[] { new Parameter("name", name), new Parameter("value", value) });
}
