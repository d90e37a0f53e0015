namespace Fizzwell.Platform.Notifications;

/// <summary>A notification channel as the device registers it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, bool CanShowBadge, bool EnableLights,
    bool EnableVibration, bool HighPriority, int Importance, int LockScreenVisibility, long[]? VibrationPattern);

/// <summary>One local notification: made by the service, filled by the game, then scheduled.</summary>
public sealed class GameNotification
{
    public int Id { get; init; }
    public string Title = "";
    public string Body = "";
    /// <summary>On Android the channel the notification is delivered on.</summary>
    public string Group = "";
    /// <summary>Local date and time.</summary>
    public DateTime DeliveryTime;
    public string? SmallIcon, LargeIcon;
    public int? BadgeNumber;
}

/// <summary>
/// The device's local notifications as the notifications package gives them: channels, notifications
/// made, scheduled and cancelled, the pending list, and what launched the app.
/// </summary>
public interface INotificationService
{
    /// <summary>Registers the channels; the service refuses a second initialisation (false, with a warning).</summary>
    bool Initialize(NotificationChannel[] channels);
    /// <summary>A new notification to fill; none when the service cannot make one.</summary>
    GameNotification? CreateNotification();
    void ScheduleNotification(GameNotification notification);
    void CancelAllNotifications();
    void CancelNotification(int id);
    IReadOnlyList<GameNotification> PendingNotifications { get; }
    /// <summary>The identifier of the notification whose tap launched the app; none for any other launch.</summary>
    int? LaunchIntent { get; }
    /// <summary>Removes every notification of the app now shown on the device.</summary>
    void CancelAllDisplayedNotifications();
}
