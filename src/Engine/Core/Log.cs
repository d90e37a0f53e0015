namespace Fizzwell.Engine;

/// <summary>
/// The numbers rank severity and are compared with less-than. None is the highest, so as a minimum
/// it drops even Exception (4 &lt; 5).
/// </summary>
public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, Exception = 4, None = 5 }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's log: levels, fixed texts, any number of sinks (console, file, test capture).</summary>
public static class Log
{
    static readonly List<ILogSink> _sinks = new();
    // Secrets (keys, account identifiers) that no line may carry, whoever writes it.
    static string[] _secrets = Array.Empty<string>();
    public static LogLevel MinLevel { get; set; } = LogLevel.Info;

    /// <summary>The text shown in place of a secret.</summary>
    public const string Redacted = "[secret]";

    /// <summary>From now on every line shows <see cref="Redacted"/> wherever <paramref name="secret"/> stands in it.</summary>
    public static void Redact(string? secret)
    {
        // Very short values would blank out ordinary words.
        if (string.IsNullOrEmpty(secret) || secret.Length < 6) return;
        lock (_sinks)
        {
            if (Array.IndexOf(_secrets, secret) >= 0) return;
            var next = new string[_secrets.Length + 1];
            _secrets.CopyTo(next, 0);
            next[^1] = secret;
            _secrets = next;
        }
    }

    /// <summary>The text with every registered secret replaced; the same string when it holds none.</summary>
    public static string Scrub(string text)
    {
        var secrets = _secrets;
        for (int i = 0; i < secrets.Length; i++)
            if (text.Contains(secrets[i], StringComparison.Ordinal)) text = text.Replace(secrets[i], Redacted, StringComparison.Ordinal);
        return text;
    }

    /// <summary>
    /// The list does not check for duplicates: a sink added twice gets each message twice, and
    /// RemoveSink takes out one entry per call.
    /// </summary>
    public static void AddSink(ILogSink sink) { lock (_sinks) _sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (_sinks) _sinks.Remove(sink); }
    public static void ClearSinks() { lock (_sinks) _sinks.Clear(); }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Exception, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        message = Scrub(message);
        // Test capture sinks want everything; the level filter only applies to sinks that opt in.
        lock (_sinks)
        {
            for (int i = 0; i < _sinks.Count; i++)
            {
                var s = _sinks[i];
                if (s is IFilteredLogSink f && level < f.MinLevel) continue;
                s.Write(level, message);
            }
        }
    }

    /// <summary>
    /// Ignores case and surrounding spaces, so " WARN " gives Warning. Unknown text gives Info with
    /// a false result, and so does "exception", which has no case here.
    /// </summary>
    public static bool ParseLevel(string text, out LogLevel level)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "debug": level = LogLevel.Debug; return true;
            case "info": case "information": level = LogLevel.Info; return true;
            case "warning": case "warn": level = LogLevel.Warning; return true;
            case "error": level = LogLevel.Error; return true;
            case "none": case "off": level = LogLevel.None; return true;
            default: level = LogLevel.Info; return false;
        }
    }
}

public interface IFilteredLogSink : ILogSink
{
    LogLevel MinLevel { get; }
}

/// <summary>Writes to standard error with a level tag; filtered by <see cref="Log.MinLevel"/>.</summary>
public sealed class ConsoleLogSink : IFilteredLogSink
{
    /// <summary>
    /// Read afresh for each message, so a change to Log.MinLevel takes effect from the next one.
    /// </summary>
    public LogLevel MinLevel => Log.MinLevel;
    public void Write(LogLevel level, string message)
    {
        string tag = level switch
        {
            LogLevel.Debug => "DEBUG",
            LogLevel.Info => "INFO",
            LogLevel.Warning => "WARN",
            LogLevel.Error => "ERROR",
            _ => "EXCEPTION",
        };
        Console.Error.WriteLine($"[{tag}] {message}");
    }
}

/// <summary>Keeps every line; tests read it.</summary>
public sealed class CaptureLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();
    public void Write(LogLevel level, string message) { lock (Lines) Lines.Add((level, message)); }
    /// <summary>
    /// Counts exact matches of level and text, whereas Contains looks for a fragment. Both take the
    /// lock that Write takes, so a message from another thread can't disturb the loop.
    /// </summary>
    public int Count(LogLevel level, string message)
    {
        lock (Lines) { int n = 0; foreach (var l in Lines) if (l.Level == level && l.Message == message) n++; return n; }
    }
    public bool Contains(LogLevel level, string fragment)
    {
        lock (Lines) { foreach (var l in Lines) if (l.Level == level && l.Message.Contains(fragment)) return true; return false; }
    }
}
