/*
 * Registers notification channels and schedules a month of local reminders through the platform's
 * notification service. Start claims the single instance, picks the service, registers the
 * channels and runs NotificationSchedule, which cancels the old plan and walks the coming days.
 * For each slot FireTime builds the moment, and the first SendNotification picks a record and a
 * body for the second to hand to the service. The channels must be registered before planning,
 * which isInited tracks; dateValue carries the current day from the loop to FireTime.
 */
using System.Collections;
using Fizzwell.Engine;
using Fizzwell.Platform.Notifications;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game;

/// <summary>
/// At every launch replaces the game's local notifications with a fresh plan for the next 30 days:
/// two to four a day at fixed local hours by weekday, texts from the configuration. Lives once,
/// across scene loads.
/// </summary>
public class NotificationManager : Behaviour
{
    public const int Days = 30;
    public const string DefaultChannelId = "default_channel";
    // The package's scales: importance none 0, no sound 2, default 3, pop-up 4; lock screen secret -1, private 0, public 1.
    const int PopUp = 4, Public = 1;

    /// <summary>The local clock; tests set a day of their own.</summary>
    internal static Func<DateTime> LocalNow = () => DateTime.Now;
    /// <summary>Draws a body index from 0 to the count less one.</summary>
    internal static Func<int, int> Pick = n => Random.Shared.Next(n);

    [SerializeField] internal NotificationConfig? data;
    [SerializeField] internal INotificationService? manager;
    internal bool isInited;
    /// <summary>
    /// The group given to a notification whose record names no channel.
    /// </summary>
    internal string channelId = DefaultChannelId;
    internal int currentDay, currentMonth, currentYear;
    /// <summary>
    /// NotificationSchedule must set this before it calls FireTime, which reads only the date: a
    /// plan made at 09:41 still fires at 18:00:00.
    /// </summary>
    internal DateTime dateValue;
    public static NotificationManager? instance;

    protected override void Awake()
    {
        var now = LocalNow();
        currentDay = now.Day;
        currentMonth = now.Month;
        currentYear = now.Year;
    }

    protected override void Start()
    {
        // A turned-down duplicate stops here, so it cannot cancel or double the plan.
        if (!OwnInstance.Register(ref instance, this)) return;
        // A service that was set beforehand is kept; otherwise the platform's is used.
        manager ??= PlatformServices.Notifications;
        // Start goes on without data: the old plan is still cancelled, but no record is found for
        // a new one.
        if (data == null) Log.Error($"{name}: NotificationManager.{nameof(data)} is not set; no notification is planned.");
        if (!isInited) OnInitChannelNoti();
        I_OnInit();
    }

    protected override void OnDestroy()
    {
        // Only the registered object clears the reference; the end of a duplicate leaves it alone.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnInitChannelNoti()
    {
        var list = data?.dataList ?? new List<NotiData>();
        var channels = new List<NotificationChannel>(list.Count);
        foreach (var d in list)
        {
            if (d == null) continue;
            // Every channel gets the same behaviour; only its id, name and description come from
            // the record.
            channels.Add(new NotificationChannel(d.channelID, d.channelName, d.channelDes, CanShowBadge: true, EnableLights: false,
                EnableVibration: true, HighPriority: false, Importance: PopUp, LockScreenVisibility: Public, VibrationPattern: null));
        }
        manager?.Initialize(channels.ToArray());
        isInited = true;
    }

    public void I_OnInit()
    {
        if (!isInited) OnInitChannelNoti();
        StartCoroutine(NotificationSchedule());
        // Notifications already on display are cleared only when the service reports a launch
        // intent.
        if (manager?.LaunchIntent != null) manager.CancelAllDisplayedNotifications();
    }

    /// <summary>
    /// Replans on demand. As the schedule cancels first, repeated calls replace the plan and do not
    /// add to it.
    /// </summary>
    public void ScheduleNotification()
    {
        if (!isInited) OnInitChannelNoti();
        StartCoroutine(NotificationSchedule());
    }

    IEnumerator NotificationSchedule()
    {
        // Must come before the loop: what remains of the last plan would otherwise fire beside the
        // new one.
        manager?.CancelAllNotifications();
        var now = LocalNow();
        // Starts at 1, so nothing is planned for today. With both records present a full week
        // takes 18 notifications (4 days of 2, Friday 2, weekend 8); four weeks and two days make
        // 76 to 80, depending on the weekday.
        for (int i = 1; i <= Days; i++)
        {
            dateValue = now.AddDays(i);
            bool isNextMonth = dateValue.Day <= now.Day;
            switch (dateValue.DayOfWeek)
            {
                case DayOfWeek.Friday:
                    SendNotification(NotiType.Friday, FireTime(18, isNextMonth));
                    SendNotification(NotiType.Friday, FireTime(22, isNextMonth));
                    break;
                case DayOfWeek.Saturday or DayOfWeek.Sunday:
                    SendNotification(NotiType.Weekend, FireTime(11, isNextMonth));
                    SendNotification(NotiType.Weekend, FireTime(15, isNextMonth));
                    SendNotification(NotiType.Weekend, FireTime(19, isNextMonth));
                    SendNotification(NotiType.Weekend, FireTime(22, isNextMonth));
                    break;
                default:
                    // Monday to Thursday take the weekend's record, as the plan has always done.
                    SendNotification(NotiType.Weekend, FireTime(15, isNextMonth));
                    SendNotification(NotiType.Weekend, FireTime(20, isNextMonth));
                    break;
            }
        }
        // The whole plan is made before this single yield, so two runs cannot mix their use of
        // dateValue.
        yield return null;
    }

    /// <summary>The calendar date of the day being planned at that whole hour, local time.</summary>
    public DateTime FireTime(int hourTarget, bool isNextMonth) =>
        new(dateValue.Year, dateValue.Month, dateValue.Day, hourTarget, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Without a record for the type, the slot is dropped silently. Later failures are caught and
    /// logged for each slot, so one bad notification does not end the loop.
    /// </summary>
    public void SendNotification(NotiType notiType, DateTime fireTime)
    {
        var record = data?.FindByType(notiType);
        if (record == null) return;
        try
        {
            var bodies = record.content;
            if (bodies == null || bodies.Length == 0)
                throw new InvalidOperationException($"the {notiType} record of channel \"{record.channelID}\" has no body to send");
            // Pick must return an index below the length. Each slot draws anew, so the same body
            // can come up twice in a row.
            string body = bodies[Pick(bodies.Length)];
            SendNotification(record.title, body, fireTime, null, false, record.channelID, record.smallIconName, record.largeIconName);
        }
        catch (Exception e)
        {
            Log.Error($"Notification at {fireTime:yyyy-MM-dd HH:mm} skipped: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Fills in and schedules one notification; it does nothing when the service is missing or
    /// creates none.
    /// </summary>
    public void SendNotification(string title, string body, DateTime deliveryTime, int? badgeNumber, bool reschedule,
        string channelId, string smallIcon, string largeIcon)
    {
        var notification = manager?.CreateNotification();
        if (notification == null) return;
        notification.Title = title;
        notification.Body = body;
        // The parameter hides the field of the same name, so the default needs "this".
        notification.Group = !string.IsNullOrEmpty(channelId) ? channelId : this.channelId;
        notification.DeliveryTime = deliveryTime;
        notification.SmallIcon = smallIcon;
        notification.LargeIcon = largeIcon;
        // Without a number, the badge stays as the service created it.
        if (badgeNumber.HasValue) notification.BadgeNumber = badgeNumber;
        // The service cannot be null here, since the notification came from it.
        manager!.ScheduleNotification(notification);
    }

    public void CancelPendingNotificationItem(GameNotification pending) => manager?.CancelNotification(pending.Id);
}
