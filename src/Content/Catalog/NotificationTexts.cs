/*
 * Builds one NotificationConfig in memory with two channel records, one marked NotiType.Friday and
 * one NotiType.Weekend. The first read of Config runs Make and keeps the result in a static field;
 * later reads return that same object, so a change made through one reader shows to the others.
 */
using Fizzwell.Engine;
using Fizzwell.Game;

namespace Fizzwell.Content.Catalog;

/// <summary>
/// The notification configuration: the channels the game registers and what its notifications say.
/// Fridays take the Friday record, every other day the weekend one.
/// </summary>
public static class NotificationTexts
{
    /// <summary>
    /// Null until Config is first read; nothing sets it back, so the asset stays for the life of
    /// the process.
    /// </summary>
    static NotificationConfig? _config;

    /// <summary>The one configuration asset, made on first use.</summary>
    public static NotificationConfig Config => _config ??= Make();

    /// <summary>
    /// Called only through Config: a direct call would give a second asset with its own records.
    /// </summary>
    static NotificationConfig Make()
    {
        var c = DataAsset.CreateInstance<NotificationConfig>("NotificationConfig");
        // Android knows a channel by its ID, so changing channelID makes a new channel instead of
        // renaming this one.
        c.dataList.Add(new NotiData
        {
            channelID = "fizzwell_happy_hour",
            channelName = "Happy hour",
            channelDes = "Friday evening reminders that the bar is open",
            canShowBadge = true,
            enableVibration = true,
            title = "Happy hour at Fizzwell!",
            content =
            [
                "It's Friday! Shake up something fizzy to start the weekend.",
                "The weekend starts with a Berry Blast. Come pour one!",
                "Friday night at the bar: which cocktail is yours tonight?",
                "Ice, fruit, a twist of lime... your Friday drink is waiting.",
            ],
            smallIconName = "icon_small",
            largeIconName = "icon_large",
            notiType = NotiType.Friday,
        });
        // Weekend covers Saturday to Thursday here, so a Tuesday takes this record too and its
        // lines name no day.
        c.dataList.Add(new NotiData
        {
            channelID = "fizzwell_daily",
            channelName = "Daily drinks",
            channelDes = "A nudge when it is a good time for a drink",
            canShowBadge = true,
            enableVibration = true,
            title = "Thirsty?",
            content =
            [
                "Your glass is empty! Pour yourself something colourful.",
                "The toppings belt is rolling. Catch a few for a Buffet drink!",
                "Boba, fruit or a tall tumbler? Mix today's drink your way.",
                "A fresh drink takes a minute. Tilt, sip, smile.",
                "New day, new colours. Come make a drink!",
            ],
            smallIconName = "icon_small",
            largeIconName = "icon_large",
            notiType = NotiType.Weekend,
        });
        return c;
    }
}
