/*
 * Checks the plan NotificationManager makes when it starts, at a chosen local time, with either an
 * in-memory Recorder or the desktop's FileNotifications behind INotificationService. Launch is the
 * common path: it fixes the clock, adds the component, hands it records and a service, and runs
 * the frames in which it plans; the tests then read what was scheduled. The manager's instance and
 * clock are static, so the constructor and Dispose reset them, and a test that launches twice
 * clears the instance in between unless the duplicate is what it tests. The file tests also read
 * the plan back from disk, after a Flush.
 */
using System.Text.Json;
using Fizzwell.Content.Catalog;
using Fizzwell.Engine;
using Fizzwell.Platform.Notifications;

namespace Fizzwell.Game.Tests.Screens;

/// <summary>The 30-day notification plan made at launch, on fixed local dates, through a recording service and the desktop's file.</summary>
public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// Launch below adds the manager itself, so each test picks its time, service and records; the
    /// fixture lends its data folder, frame runner and log.
    /// </summary>
    readonly GameFixture _game = new(launch: false);

    /// <summary>
    /// Keeps notifications in the order they were handed over, which lets tests take the first six
    /// or the last one as the ends of the plan.
    /// </summary>
    sealed class Recorder : INotificationService
    {
        public readonly List<GameNotification> Scheduled = new();
        public int Inits, CancelAlls, DisplayedCleared;
        public NotificationChannel[] Channels = Array.Empty<NotificationChannel>();
        public int? Intent;
        public bool Refuse;
        int _id;
        public bool Initialize(NotificationChannel[] channels) { Inits++; Channels = channels; return true; }
        /// <summary>
        /// Ids count up from 1 within one recorder. With Refuse set the answer is null and no id is
        /// used up.
        /// </summary>
        public GameNotification? CreateNotification() => Refuse ? null : new GameNotification { Id = ++_id };
        public void ScheduleNotification(GameNotification n) => Scheduled.Add(n);
        /// <summary>
        /// Empties the list as well as counting, so Scheduled holds only what came after the last
        /// cancel.
        /// </summary>
        public void CancelAllNotifications() { CancelAlls++; Scheduled.Clear(); }
        public void CancelNotification(int id) => Scheduled.RemoveAll(n => n.Id == id);
        public IReadOnlyList<GameNotification> PendingNotifications => Scheduled;
        public int? LaunchIntent => Intent;
        public void CancelAllDisplayedNotifications() => DisplayedCleared++;
    }

    /// <summary>
    /// An instance left by an earlier test would make this test's manager a duplicate, which
    /// destroys itself and schedules nothing.
    /// </summary>
    public NotificationTests() => NotificationManager.instance = null;

    public void Dispose()
    {
        NotificationManager.LocalNow = () => DateTime.Now;
        NotificationManager.instance = null;
        _game.Dispose();
    }

    /// <summary>
    /// Data and service are set after AddComponent returns and before the two frames run, because
    /// the manager plans with them in those frames. The clock answers one constant time, so running
    /// frames does not move it.
    /// </summary>
    NotificationManager Launch(DateTime now, INotificationService service, NotificationConfig? config = null)
    {
        NotificationManager.LocalNow = () => now;
        var go = new GameObject("Notifications");
        var m = go.AddComponent<NotificationManager>();
        m.data = config ?? NotificationTexts.Config;
        m.manager = service;
        _game.Run.Frame(2);
        return m;
    }

    /// <summary>
    /// The title is the type's name, so tests can pick out "Friday" or "Weekend" notifications.
    /// With no bodies given the record gets the single body "b"; a truly empty list has to be
    /// assigned afterwards.
    /// </summary>
    static NotiData Record(NotiType type, string channel = "c", params string[] bodies) =>
        new() { channelID = channel, channelName = channel, title = type.ToString(), content = bodies.Length > 0 ? bodies : new[] { "b" }, notiType = type };

    /// <summary>
    /// Holds only the records given, so a type left out is missing from the plan's data.
    /// </summary>
    static NotificationConfig Config(params NotiData[] records)
    {
        var c = DataAsset.CreateInstance<NotificationConfig>("TestNotifications");
        c.dataList.AddRange(records);
        return c;
    }

    [Fact]
    public void A_Thursday_launch_plans_Friday_evening_then_the_weekend_hours_and_so_on_for_30_days()
    {
        var r = new Recorder();
        // The odd minutes and seconds of the launch must not reach the delivery times, and the
        // launch day itself gets no notification.
        Launch(new DateTime(2027, 1, 7, 9, 41, 17), r); // a Thursday
        var first = r.Scheduled.Take(6).Select(n => (n.DeliveryTime, n.Title)).ToArray();
        Assert.Equal(new[]
        {
            (new DateTime(2027, 1, 8, 18, 0, 0), "Happy hour at Fizzwell!"), (new DateTime(2027, 1, 8, 22, 0, 0), "Happy hour at Fizzwell!"),
            (new DateTime(2027, 1, 9, 11, 0, 0), "Thirsty?"), (new DateTime(2027, 1, 9, 15, 0, 0), "Thirsty?"),
            (new DateTime(2027, 1, 9, 19, 0, 0), "Thirsty?"), (new DateTime(2027, 1, 9, 22, 0, 0), "Thirsty?"),
        }, first);
        // Monday to Thursday take the weekend record at 15:00 and 20:00.
        Assert.Equal(new[] { 15, 20 }, r.Scheduled.Where(n => n.DeliveryTime.Date == new DateTime(2027, 1, 11)).Select(n => n.DeliveryTime.Hour));
        // 7 January plus 30 days is 6 February.
        Assert.Equal(new DateTime(2027, 2, 6), r.Scheduled[^1].DeliveryTime.Date);
        // Any four weeks hold 4 x 18 = 72 notifications: 2 a day from Monday to Friday and 4 on
        // each weekend day. The two days left over add between 4 and 8, hence 76 to 80.
        Assert.InRange(r.Scheduled.Count, 76, 80);
        Assert.All(r.Scheduled, n => Assert.True(n.DeliveryTime is { Minute: 0, Second: 0, Millisecond: 0 }));
        Assert.Equal(1, r.CancelAlls);
        Assert.Equal(2, r.Channels.Length);
        Assert.All(r.Channels, c => Assert.True(c is { CanShowBadge: true, EnableLights: false, EnableVibration: true, HighPriority: false, Importance: 4, LockScreenVisibility: 1 }));
    }

    // The plan's size by the first day's weekday, and its last day across month ends and leap days.
    [Theory]
    [InlineData(2027, 1, 31, 2027, 3, 2)]
    [InlineData(2028, 1, 31, 2028, 3, 1)]
    [InlineData(2028, 2, 29, 2028, 3, 30)]
    [InlineData(2027, 2, 10, 2027, 3, 12)]
    [InlineData(2027, 12, 15, 2028, 1, 14)]
    public void The_last_day_of_the_plan_is_its_own_date_thirty_days_on(int y, int mo, int d, int ly, int lm, int ld)
    {
        var r = new Recorder();
        // One minute before midnight, the first planned day is still the next calendar date, not
        // one a full 24 hours away.
        var now = new DateTime(y, mo, d, 23, 59, 0);
        Launch(now, r);
        var days = r.Scheduled.Select(n => n.DeliveryTime.Date).Distinct().ToList();
        Assert.Equal(30, days.Count);
        Assert.Equal(now.Date.AddDays(1), days[0]);
        // For example 31 January 2027 plus 30 days passes a February of 28 days and ends on 2
        // March; in 2028, with 29 days, it ends on 1 March.
        Assert.Equal(new DateTime(ly, lm, ld), days[^1]);
        // Every day at its own weekday's hours.
        foreach (var day in days)
        {
            var hours = r.Scheduled.Where(n => n.DeliveryTime.Date == day).Select(n => n.DeliveryTime.Hour).ToArray();
            int[] want = day.DayOfWeek switch
            {
                DayOfWeek.Friday => [18, 22],
                DayOfWeek.Saturday or DayOfWeek.Sunday => [11, 15, 19, 22],
                _ => [15, 20],
            };
            // Comparing whole arrays also checks the order within the day and that no hour comes
            // twice.
            Assert.Equal(want, hours);
        }
        int expected = days.Sum(day => day.DayOfWeek switch { DayOfWeek.Friday => 2, DayOfWeek.Saturday or DayOfWeek.Sunday => 4, _ => 2 });
        Assert.Equal(expected, r.Scheduled.Count);
    }

    [Fact]
    public void Across_a_daylight_saving_change_the_file_keeps_whole_local_hours_with_their_own_offsets()
    {
        // A zone that moves from +01:00 to +02:00 at 02:00 on 28 March 2027.
        var change = new DateTime(2027, 3, 28, 2, 0, 0);
        // The offset comes from this function instead of the machine's zone, so the result is the
        // same wherever the test runs.
        var file = new FileNotifications(_game.DataDir, t => t < change ? TimeSpan.FromHours(1) : TimeSpan.FromHours(2));
        // Launching on 20 March puts the change on 28 March inside the 30 days, with planned hours
        // on both sides of it.
        Launch(new DateTime(2027, 3, 20, 12, 0, 0), file);
        // The test reads the file itself, so the plan has to be on disk first.
        file.Flush();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_game.DataDir, FileNotifications.FileName)));
        var times = doc.RootElement.GetProperty("notifications").EnumerateArray().Select(n => n.GetProperty("time").GetString()).ToList();
        Assert.Contains("2027-03-27T22:00:00+01:00", times);
        Assert.Contains("2027-03-28T11:00:00+02:00", times);
        // The first 19 characters are the date and time, as in "2027-03-27T22:00:00". Cutting
        // there drops the offset, which would otherwise be the ending that is compared.
        Assert.All(times, t => Assert.EndsWith(":00:00", t![..19]));
    }

    [Fact]
    public void Every_launch_replaces_the_plan_whole_even_after_the_clock_went_back()
    {
        var file = new FileNotifications(_game.DataDir);
        Launch(new DateTime(2027, 5, 1, 10, 0, 0), file);
        int first = file.PendingNotifications.Count;
        // Without this the second manager would give way to the first and the 2027 plan would
        // stand.
        NotificationManager.instance = null;
        // Seen from a clock one year earlier, the whole old plan still lies in the future, so
        // dropping only past notifications would not remove it.
        Launch(new DateTime(2026, 5, 1, 10, 0, 0), file);
        Assert.InRange(file.PendingNotifications.Count, 76, 80);
        Assert.NotEqual(first * 2, file.PendingNotifications.Count);
        Assert.All(file.PendingNotifications, n => Assert.Equal(2026, n.DeliveryTime.Year));
        file.Flush();
        var listing = new StringWriter();
        Assert.True(FileNotifications.Describe(_game.DataDir, listing));
        Assert.Contains($"{file.PendingNotifications.Count} notifications planned", listing.ToString());
    }

    [Fact]
    public void An_empty_channel_id_delivers_on_the_default_channel()
    {
        var r = new Recorder();
        // The weekend record is the control: its non-empty channel id must arrive unchanged as the
        // group.
        Launch(new DateTime(2027, 1, 7, 9, 0, 0), r, Config(Record(NotiType.Friday, ""), Record(NotiType.Weekend, "daily")));
        Assert.All(r.Scheduled.Where(n => n.Title == "Friday"), n => Assert.Equal("default_channel", n.Group));
        Assert.All(r.Scheduled.Where(n => n.Title == "Weekend"), n => Assert.Equal("daily", n.Group));
    }

    [Fact]
    public void A_missing_type_is_skipped_silently_and_an_empty_body_list_is_logged_while_the_rest_goes_on()
    {
        var r = new Recorder();
        var empty = Record(NotiType.Weekend, "daily");
        empty.content = Array.Empty<string>();
        // With only the weekend record present, Fridays have no record and are passed over, while
        // the other days find a record with no body and log it.
        Launch(new DateTime(2027, 1, 7, 9, 0, 0), r, Config(empty));
        Assert.Empty(r.Scheduled);
        int errors;
        // Holding the lock keeps a line added under it from changing the list in mid-count.
        lock (_game.Logs.Lines) errors = _game.Logs.Lines.Count(l => l.Message.Contains("has no body"));
        // This launch plans 78 notifications with full data; less two for each of five Fridays, 68
        // are left to be logged.
        Assert.InRange(errors, 60, 72); // each weekday and weekend notification of the month, none for Fridays
        var r2 = new Recorder();
        NotificationManager.instance = null;
        Launch(new DateTime(2027, 1, 7, 9, 0, 0), r2, Config(Record(NotiType.Friday, "fri")));
        Assert.All(r2.Scheduled, n => Assert.Equal(DayOfWeek.Friday, n.DeliveryTime.DayOfWeek));
        // Each Friday counts twice, at 18:00 and 22:00.
        Assert.Equal(10, r2.Scheduled.Count); // five Fridays from 8 January to 5 February
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_schedules_nothing()
    {
        var r = new Recorder();
        var first = Launch(new DateTime(2027, 1, 7, 9, 0, 0), r);
        var r2 = new Recorder();
        // The instance is deliberately not cleared here, so this manager finds the first one in
        // place and gives up before it touches its own service.
        var second = Launch(new DateTime(2027, 1, 7, 9, 0, 0), r2);
        Assert.Same(first, NotificationManager.instance);
        Assert.False(second.IsAlive);
        Assert.Empty(r2.Scheduled);
        Assert.Equal(0, r2.Inits);
    }

    [Theory]
    [InlineData(7, 1)]
    [InlineData(null, 0)]
    public void A_launch_from_a_notification_clears_the_displayed_ones_after_planning(int? intent, int cleared)
    {
        var r = new Recorder { Intent = intent };
        // The plan is made with or without an intent; only a non-null one leads to the clearing.
        Launch(new DateTime(2027, 1, 7, 9, 0, 0), r);
        Assert.Equal(cleared, r.DisplayedCleared);
        Assert.NotEmpty(r.Scheduled);
    }

    [Fact]
    public void A_service_that_makes_no_notification_skips_each_without_a_fault()
    {
        var r = new Recorder { Refuse = true };
        Launch(new DateTime(2027, 1, 7, 9, 0, 0), r);
        Assert.Empty(r.Scheduled);
        // A logged exception would leave the same empty list, so the log is searched for one too.
        lock (_game.Logs.Lines) Assert.DoesNotContain(_game.Logs.Lines, l => l.Message.Contains("Exception"));
    }

    [Fact]
    public void The_desktop_service_refuses_a_second_channel_registration()
    {
        var file = new FileNotifications(_game.DataDir);
        // An empty channel list is accepted, so the refusal below comes from being the second call
        // and not from the argument.
        Assert.True(file.Initialize(Array.Empty<NotificationChannel>()));
        Assert.False(file.Initialize(Array.Empty<NotificationChannel>()));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"notifications\": [{\"time\": 5}]}")]
    [InlineData(null)]
    public void A_damaged_or_missing_plan_file_is_said_to_be_so_by_the_listing(string? text)
    {
        var path = Path.Combine(_game.DataDir, FileNotifications.FileName);
        // Null leaves no file at all. The case with "time": 5 is valid JSON with a number where
        // text belongs, so parsing without a syntax error is not enough to be listed.
        if (text != null) File.WriteAllText(path, text);
        var listing = new StringWriter();
        Assert.False(FileNotifications.Describe(_game.DataDir, listing));
        Assert.Contains(text == null ? "No notifications are planned yet" : "cannot be read", listing.ToString());
    }

    // Hostile things at the plan's name: the listing reads none of them, and a new plan replaces them, never writing through.
    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("link")]
    [InlineData("large")]
    public void The_plan_file_is_never_read_or_written_through_a_hostile_thing_at_its_name(string what)
    {
        // Stands apart from the data folder, so the link case has a target whose content can be
        // compared afterwards.
        var outside = Directory.CreateTempSubdirectory("fizzwell-outside-").FullName;
        try
        {
            var path = Path.Combine(_game.DataDir, FileNotifications.FileName);
            // When the thing cannot be made on this machine the test ends here without checking
            // anything. The size passed is one byte over the limit for a plan file.
            if (!Fizzwell.Tests.Shared.HostileFiles.Make(what, path, outside, FileNotifications.MaxFileBytes + 1)) return;
            var (listed, error) = Fizzwell.Tests.Shared.HostileFiles.Within(() => FileNotifications.Describe(_game.DataDir, new StringWriter()), "the listing");
            Assert.Null(error);
            Assert.False(listed);
            var file = new FileNotifications(_game.DataDir);
            Launch(new DateTime(2027, 1, 7, 9, 0, 0), file);
            file.Flush();
            // The listing now succeeds at the same path, which shows that the flush put a readable
            // plan in place of what stood there.
            Assert.True(FileNotifications.Describe(_game.DataDir, new StringWriter()));
            // An unchanged decoy shows that the plan replaced the link and was not written into
            // its target.
            if (what == "link") Assert.Equal(Fizzwell.Tests.Shared.HostileFiles.Decoy, File.ReadAllText(Path.Combine(outside, "decoy-" + FileNotifications.FileName)));
        }
        finally { Directory.Delete(outside, recursive: true); }
    }
}
