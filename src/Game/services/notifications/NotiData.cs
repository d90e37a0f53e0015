/*
 * Carries one authored notification record from NotificationConfig to NotificationManager, which
 * registers a channel from it and draws titles, bodies and icons from it.
 */
namespace Fizzwell.Game;

/// <summary>One record of the notification configuration: a channel, its title and candidate bodies, and the days it serves.</summary>
[Serializable]
public class NotiData
{
    /// <summary>
    /// Identifies the channel and also becomes the notification's group; when empty, the group
    /// falls back to the manager's default.
    /// </summary>
    public string channelID = "";
    public string channelName = "";
    public string channelDes = "";
    public bool canShowBadge;
    public bool canBypassDnd;
    public bool enableLights;
    public bool enableVibration;
    public long[] virationPattern = Array.Empty<long>();
    public int explicitID;
    public string title = "";
    /// <summary>
    /// One body is drawn for each notification; an empty array makes the manager log an error and
    /// skip it.
    /// </summary>
    public string[] content = Array.Empty<string>();
    public string group = "";
    public string smallIconName = "";
    public string largeIconName = "";
    /// <summary>
    /// FindByType takes the first match, so a second record of the same type adds a channel but no
    /// texts.
    /// </summary>
    public NotiType notiType;

    /// <summary>
    /// The properties share the public fields' storage: Content, for one, hands out the same array.
    /// </summary>
    public string ChannelID { get => channelID; set => channelID = value; }
    public string ChannelName { get => channelName; set => channelName = value; }
    public string ChannelDes { get => channelDes; set => channelDes = value; }
    public string Title { get => title; set => title = value; }
    public string[] Content { get => content; set => content = value; }
    public string Group { get => group; set => group = value; }
    public string SmallIconName { get => smallIconName; set => smallIconName = value; }
    public string LargeIconName { get => largeIconName; set => largeIconName = value; }
    public NotiType NotiType { get => notiType; set => notiType = value; }
}
