/*
 * Filters messages by a global level, formats and tags them, and passes them to the engine's log.
 * Each public overload checks the level first, then fills its format, and ends in Write, either
 * directly or through WriteTagged, which adds the type and name of a component or data asset.
 * Warning and Error work like assertions: they write only when their condition is false. The only
 * state is logLevel, shared by all callers.
 */
using Fizzwell.Engine;
using EngineLog = Fizzwell.Engine.Log;

// In a namespace of its own: the game's files log through the engine's Log, and a class of the same
// name in Fizzwell.Game would hide it in every one of them.
namespace Fizzwell.Game.Logging;

/// <summary>
/// A logging class with three levels and messages tagged with a component or a data asset. Nothing
/// in the game calls it; the game logs straight to the engine's log.
/// </summary>
public static class Log
{
    /// <summary>
    /// Ordered from least to most talkative, since the checks compare by number. Inside this class
    /// the plain name LogLevel means this enum, so the engine's own is written Engine.LogLevel.
    /// </summary>
    public enum LogLevel { ERROR = 0, WARNING = 1, DEBUG = 2 }

    /// <summary>
    /// The threshold: WARNING, for example, lets warnings and errors through and drops Info. The
    /// initial DEBUG lets all three through.
    /// </summary>
    public static LogLevel logLevel = LogLevel.DEBUG;

    /// <summary>
    /// {0} takes the finished message, {1} the type's name and {2} the object's name; WriteTagged
    /// must pass them in that order.
    /// </summary>
    const string ComponentFormat = "{0}.\nComponent [{1}], Object [{2}]";
    const string AssetFormat = "{0}.\nDataAsset [{1}], asset [{2}]";

    public static bool IsDebug() => logLevel >= LogLevel.DEBUG;
    public static bool IsWarning() => logLevel >= LogLevel.WARNING;
    /// <summary>
    /// True for each named level, as ERROR is the lowest, so no named level silences errors.
    /// </summary>
    public static bool IsError() => logLevel >= LogLevel.ERROR;

    /// <summary>
    /// With no arguments after it the text is written as it stands, so braces in it are harmless.
    /// </summary>
    public static void Info(string message) { if (IsDebug()) Write(Engine.LogLevel.Info, message, null); }
    /// <summary>
    /// A single EngineObject after the text binds to this overload and not to the params one: a
    /// "{0}" in the message stays unfilled and the object's name follows in brackets.
    /// </summary>
    public static void Info(string message, EngineObject context) { if (IsDebug()) Write(Engine.LogLevel.Info, message, context); }
    /// <summary>
    /// Fill runs only once the level check has passed, which spares the formatting of dropped
    /// messages; the caller's arguments are still evaluated.
    /// </summary>
    public static void Info(string format, params object[] args) { if (IsDebug()) Write(Engine.LogLevel.Info, Fill(format, args), null); }
    public static void Info(EngineObject context, string format, params object[] args) { if (IsDebug()) Write(Engine.LogLevel.Info, Fill(format, args), context); }
    public static void Info(Component component, string message) { if (IsDebug()) WriteTagged(Engine.LogLevel.Info, component, message); }
    public static void Info(Component component, string format, params object[] args) { if (IsDebug()) WriteTagged(Engine.LogLevel.Info, component, Fill(format, args)); }
    public static void Info(DataAsset asset, string message) { if (IsDebug()) WriteTagged(Engine.LogLevel.Info, asset, message); }
    public static void Info(DataAsset asset, string format, params object[] args) { if (IsDebug()) WriteTagged(Engine.LogLevel.Info, asset, Fill(format, args)); }

    /// <summary>
    /// The condition is what should hold: Warning(count &gt; 0, "empty") writes when count is 0 and
    /// stays silent when it is 1.
    /// </summary>
    public static void Warning(bool condition, string message) { if (IsWarning() && !condition) Write(Engine.LogLevel.Warning, message, null); }
    public static void Warning(bool condition, string message, EngineObject context) { if (IsWarning() && !condition) Write(Engine.LogLevel.Warning, message, context); }
    public static void Warning(bool condition, string format, params object[] args) { if (IsWarning() && !condition) Write(Engine.LogLevel.Warning, Fill(format, args), null); }
    public static void Warning(bool condition, EngineObject context, string format, params object[] args) { if (IsWarning() && !condition) Write(Engine.LogLevel.Warning, Fill(format, args), context); }
    public static void Warning(bool condition, Component component, string message) { if (IsWarning() && !condition) WriteTagged(Engine.LogLevel.Warning, component, message); }
    public static void Warning(bool condition, Component component, string format, params object[] args) { if (IsWarning() && !condition) WriteTagged(Engine.LogLevel.Warning, component, Fill(format, args)); }
    public static void Warning(bool condition, DataAsset asset, string message) { if (IsWarning() && !condition) WriteTagged(Engine.LogLevel.Warning, asset, message); }
    public static void Warning(bool condition, DataAsset asset, string format, params object[] args) { if (IsWarning() && !condition) WriteTagged(Engine.LogLevel.Warning, asset, Fill(format, args)); }

    /// <summary>
    /// Follows the same rule as Warning: true means all is well and nothing is written. It only
    /// logs; it does not throw or stop the caller.
    /// </summary>
    public static void Error(bool condition, string message) { if (IsError() && !condition) Write(Engine.LogLevel.Error, message, null); }
    public static void Error(bool condition, string message, EngineObject context) { if (IsError() && !condition) Write(Engine.LogLevel.Error, message, context); }
    public static void Error(bool condition, string format, params object[] args) { if (IsError() && !condition) Write(Engine.LogLevel.Error, Fill(format, args), null); }
    public static void Error(bool condition, EngineObject context, string format, params object[] args) { if (IsError() && !condition) Write(Engine.LogLevel.Error, Fill(format, args), context); }
    public static void Error(bool condition, Component component, string message) { if (IsError() && !condition) WriteTagged(Engine.LogLevel.Error, component, message); }
    public static void Error(bool condition, Component component, string format, params object[] args) { if (IsError() && !condition) WriteTagged(Engine.LogLevel.Error, component, Fill(format, args)); }
    public static void Error(bool condition, DataAsset asset, string message) { if (IsError() && !condition) WriteTagged(Engine.LogLevel.Error, asset, message); }
    public static void Error(bool condition, DataAsset asset, string format, params object[] args) { if (IsError() && !condition) WriteTagged(Engine.LogLevel.Error, asset, Fill(format, args)); }

    public static void ValidateNotNull(object? value, Component component, string message) { }

    /// <summary>
    /// A format that does not match its arguments, such as "{0} of {1}" with one argument, comes
    /// back unfilled, so the message still reaches the log. Only FormatException is caught.
    /// </summary>
    static string Fill(string format, object[] args)
    {
        try { return string.Format(format, args); }
        catch (FormatException) { return format; }
    }

    /// <summary>
    /// The message goes in as an argument, so braces in it are not read as placeholders. Write then
    /// adds the object's name again: "Low" from a Rocket on "Pad" ends as "Low.", a new line, then
    /// "Component [Rocket], Object [Pad] (Pad)".
    /// </summary>
    static void WriteTagged(Engine.LogLevel level, Component component, string message)
        => Write(level, string.Format(ComponentFormat, message, component.GetType().Name, component.gameObject.name), component.gameObject);

    /// <summary>
    /// Here the asset itself is the context, so its name appears both in the tag and after it.
    /// </summary>
    static void WriteTagged(Engine.LogLevel level, DataAsset asset, string message)
        => Write(level, string.Format(AssetFormat, message, asset.GetType().Name, asset.name), asset);

    // The engine's log has no context object: the context is named after the message.
    static void Write(Engine.LogLevel level, string message, EngineObject? context)
        => EngineLog.Write(level, context == null ? message : $"{message} ({context.name})");
}
