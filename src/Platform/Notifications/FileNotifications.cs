/*
 * Keeps the planned notifications in a list in memory and mirrors that list, with the channels, to
 * a JSON file. Initialising, scheduling and cancelling only set a dirty flag; OnFrame sees it and
 * Flush writes the whole file, so several changes in one frame cost one write. The file is not
 * read back into the list: a new instance starts empty, with ids from 1, and its first write
 * replaces the old plan. Describe is a separate path that works from the file alone and needs no
 * instance.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Platform.Notifications;

/// <summary>
/// Local notifications on a desktop: the plan is kept in <see cref="FileName"/> in the data folder,
/// written whole (a new file renamed into place) in the frame after it changed. A desktop delivers
/// nothing, neither while the game runs nor while it is closed; <see cref="Describe"/> lists the plan.
/// </summary>
public sealed class FileNotifications : INotificationService, IFrameSystem
{
    public const string FileName = "notifications.json";
    /// <summary>A month's plan is some 20 KB; anything far bigger is not the game's.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    readonly string _path;
    /// <summary>
    /// Asked once per notification with that notification's own delivery time, so a plan that spans
    /// a clock change can carry +01:00 on early entries and +02:00 on later ones.
    /// </summary>
    readonly Func<DateTime, TimeSpan> _offset;
    readonly List<GameNotification> _pending = new();
    /// <summary>
    /// Null until Initialize runs, which is how a repeated call is recognised; an empty array still
    /// counts as initialised.
    /// </summary>
    NotificationChannel[]? _channels;
    int _nextId = 1;
    bool _dirty;

    /// <param name="offset">the local zone's offset from UTC at a local time; by default this machine's zone</param>
    public FileNotifications(string dataFolder, Func<DateTime, TimeSpan>? offset = null)
    {
        _path = Path.Combine(dataFolder, FileName);
        _offset = offset ?? (t => TimeZoneInfo.Local.GetUtcOffset(t));
    }

    public string FilePath => _path;
    /// <summary>
    /// The live list, not a copy. Scheduling or cancelling while a caller enumerates it makes the
    /// enumeration throw, so take a copy before cancelling in a loop.
    /// </summary>
    public IReadOnlyList<GameNotification> PendingNotifications => _pending;
    public IReadOnlyList<NotificationChannel> Channels => _channels ?? Array.Empty<NotificationChannel>();
    public int? LaunchIntent => null;

    public bool Initialize(NotificationChannel[] channels)
    {
        if (_channels != null)
        {
            Log.Warning("Notifications: the channels are registered already; a second initialisation is refused");
            return false;
        }
        _channels = channels;
        // Marks the plan changed even with nothing scheduled, so the channels reach the file in
        // the next frame.
        _dirty = true;
        return true;
    }

    /// <summary>
    /// Only hands out the next id. The object joins the plan when it is passed to
    /// ScheduleNotification, and an id is used up even if that never happens.
    /// </summary>
    public GameNotification? CreateNotification() => new() { Id = _nextId++ };

    public void ScheduleNotification(GameNotification notification)
    {
        // The object itself is stored and no id is checked: scheduling it twice lists it twice.
        // Changing its fields later does not set the flag, so such a change reaches the file only
        // with the next write.
        _pending.Add(notification);
        _dirty = true;
    }

    public void CancelAllNotifications()
    {
        _pending.Clear();
        _dirty = true;
    }

    public void CancelNotification(int id)
    {
        // An unknown id leaves the flag alone and so causes no write; entries that share the id
        // all go together.
        if (_pending.RemoveAll(n => n.Id == id) > 0) _dirty = true;
    }

    public void CancelAllDisplayedNotifications() => Log.Debug("Notifications: none is displayed on a desktop");

    public void OnFrame()
    {
        if (_dirty) Flush();
    }

    /// <summary>Writes the plan now, if it changed.</summary>
    public void Flush()
    {
        if (!_dirty) return;
        // Cleared before the write, so a failed write is not tried again on every frame. The next
        // change sets the flag again, and since the whole plan is written each time, nothing from
        // the failed attempt is lost.
        _dirty = false;
        try
        {
            AtomicFile.WriteAllText(_path, ToJson());
            Log.Info($"Notifications: {_pending.Count} planned, kept in {FileName}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notifications: the plan cannot be written to {_path} ({e.Message}); it is kept only while the game runs");
        }
    }

    string ToJson()
    {
        var stream = new MemoryStream();
        // The writer buffers its output, so this block must end, and dispose it, before the stream
        // is read below; otherwise the end of the JSON would be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("channels");
            foreach (var c in Channels)
            {
                w.WriteStartObject();
                w.WriteString("id", c.Id);
                w.WriteString("name", c.Name);
                w.WriteString("description", c.Description);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("notifications");
            foreach (var n in _pending)
            {
                w.WriteStartObject();
                w.WriteNumber("id", n.Id);
                // DateTimeOffset refuses a Local or Utc time whose offset contradicts its kind, so
                // the kind is dropped first and the offset from _offset is accepted. A delivery at
                // 09:00 with an offset of two hours is written as ...T09:00:00+02:00.
                w.WriteString("time", new DateTimeOffset(DateTime.SpecifyKind(n.DeliveryTime, DateTimeKind.Unspecified), _offset(n.DeliveryTime)).ToString("yyyy-MM-ddTHH:mm:sszzz", CultureInfo.InvariantCulture));
                w.WriteString("channel", n.Group);
                w.WriteString("title", n.Title);
                w.WriteString("body", n.Body);
                if (n.SmallIcon != null) w.WriteString("smallIcon", n.SmallIcon);
                if (n.LargeIcon != null) w.WriteString("largeIcon", n.LargeIcon);
                if (n.BadgeNumber is int badge) w.WriteNumber("badge", badge);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// The plan kept in the data folder, one line per notification in this machine's local time, for
    /// <c>--notifications</c>; or what stands in its way. False when there is no readable plan.
    /// </summary>
    public static bool Describe(string dataFolder, TextWriter output)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (SafeFile.KindOf(path) == EntryKind.Missing)
        {
            output.WriteLine($"No notifications are planned yet: the game makes its 30-day plan each time it starts ({path}).");
            return false;
        }
        try
        {
            // The depth limit leaves room to spare: the plan nests three levels, the root object,
            // an array and its entries.
            using var doc = JsonDocument.Parse(Utf8Text.Decode(SafeFile.ReadAll(path, MaxFileBytes)), new JsonDocumentOptions { MaxDepth = 8 });
            // A wrong shape is thrown as JsonException so that the catch below reports it in the
            // same way as broken syntax.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("notifications", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new JsonException("no list of notifications");
            // Lines are collected before anything is printed, so one bad entry rejects the whole
            // plan without leaving half a list in the output.
            var lines = new List<(DateTimeOffset At, string Line)>();
            foreach (var n in list.EnumerateArray())
            {
                if (n.ValueKind != JsonValueKind.Object || !n.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.String
                    || !DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                    throw new JsonException("a notification without a readable time");
                // The stored offset fixes the instant and this machine's zone decides the display:
                // 09:00+02:00 prints as 08:00 on a machine at +01:00.
                string local = at.ToLocalTime().ToString("ddd yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                lines.Add((at, $"{local}  [{Text(n, "channel")}]  {Text(n, "title")}: {Text(n, "body")}"));
            }
            // Sorted by instant, not by the printed text. The sort is not stable, so entries due
            // at the same instant may come out in either order.
            lines.Sort((a, b) => a.At.CompareTo(b.At));
            output.WriteLine($"{lines.Count} notifications planned ({path}), in local time:");
            foreach (var (_, line) in lines) output.WriteLine(line);
            output.WriteLine("A desktop build keeps this plan and delivers nothing while the game is closed.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or DecoderFallbackException or ArgumentException)
        {
            output.WriteLine($"The notification plan {path} cannot be read ({e.Message}); the next start of the game makes a new one.");
            return false;
        }
    }

    // A text field as one printable line.
    static string Text(JsonElement n, string field)
    {
        // A missing or non-text field becomes empty instead of failing the plan; only the time is
        // required.
        if (!n.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String) return "";
        var s = v.GetString()!;
        var sb = new StringBuilder(Math.Min(s.Length, 200));
        // Line breaks and other control characters become spaces, which keeps each notification on
        // one line, and the text is cut after 200 chars.
        foreach (char c in s) { if (sb.Length >= 200) break; sb.Append(char.IsControl(c) ? ' ' : c); }
        return sb.ToString();
    }
}
