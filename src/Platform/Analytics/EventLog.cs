using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Platform.Analytics;

/// <summary>
/// The desktop's stand-in for the analytics and attribution back ends: every event becomes one
/// JSON line of <see cref="FileName"/> in the data folder, with its local time, its source (which
/// SDK sent it), its name and its parameters. A line is written whole or not at all. A file that
/// cannot be written (a read-only folder, a full disk, a folder in its place) is said once in the
/// log and the events are dropped; play goes on. No configured key ever reaches the file.
/// </summary>
public sealed class EventLog : IDisposable
{
    public const string FileName = "analytics.jsonl";
    /// <summary>At start-up a file past this is kept as analytics.jsonl.old and a new one begun.</summary>
    public const long RotateAtBytes = 4L << 20;

    readonly string _path;
    readonly string[] _secrets;
    readonly Func<DateTimeOffset> _now;
    readonly ArrayBufferWriter<byte> _buffer = new(512);
    readonly Utf8JsonWriter _json;
    AppendOnlyFile? _file;
    bool _reported;

    public EventLog(string dataFolder, IEnumerable<string>? secrets = null, Func<DateTimeOffset>? now = null)
    {
        _path = Path.Combine(dataFolder, FileName);
        _secrets = secrets?.Where(s => s.Length > 0).Distinct().ToArray() ?? Array.Empty<string>();
        _now = now ?? (() => DateTimeOffset.Now);
        // Names and texts as they are (no \u escapes for quotes or accents); control characters are still escaped.
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public string FilePath => _path;

    /// <summary>Lines written since start.</summary>
    public int Written { get; private set; }

    /// <summary>Appends one event; false when it could not be written.</summary>
    public bool Write(string source, string name, ReadOnlySpan<Parameter> parameters)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("time", _now().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz"));
        _json.WriteString("source", source);
        _json.WriteString("event", Scrub(name));
        _json.WriteStartObject("params");
        foreach (var p in parameters)
        {
            switch (p.Kind)
            {
                case Parameter.ValueKind.Integer: _json.WriteNumber(Scrub(p.Name), p.Integer); break;
                case Parameter.ValueKind.Floating:
                    if (double.IsFinite(p.Floating)) _json.WriteNumber(Scrub(p.Name), p.Floating);
                    else _json.WriteString(Scrub(p.Name), p.Floating.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default: _json.WriteString(Scrub(p.Name), Scrub(p.Text ?? "")); break;
            }
        }
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();
        _buffer.Write("\n"u8);
        return Append(_buffer.WrittenSpan);
    }

    string Scrub(string text)
    {
        for (int i = 0; i < _secrets.Length; i++)
            if (text.Contains(_secrets[i], StringComparison.Ordinal)) text = text.Replace(_secrets[i], Log.Redacted, StringComparison.Ordinal);
        return text;
    }

    bool Append(ReadOnlySpan<byte> line)
    {
        try
        {
            _file ??= AppendOnlyFile.Open(_path, RotateAtBytes);
            _file.Append(line);
            Written++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Opened again at the next event: a disk that was full may have room by then.
            _file?.Dispose();
            _file = null;
            if (!_reported) Log.Warning($"Analytics: events cannot be written to {_path} ({e.Message}); they are dropped, play goes on");
            _reported = true;
            return false;
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        _json.Dispose();
    }
}
