using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Platform.Ads;
using Fizzwell.Platform.Analytics;
using Fizzwell.Platform.Attribution;
using Fizzwell.Platform.Links;
using Fizzwell.Platform.Network;
using Fizzwell.Platform.Notifications;
using Fizzwell.Platform.RemoteConfig;
using Fizzwell.Platform.Review;
using Fizzwell.Platform.Social;
using Fizzwell.Platform.Toast;

namespace Fizzwell.Platform.Services;

/// <summary>
/// The desktop stand-ins of every phone service, made for one engine run and installed as
/// <see cref="PlatformServices"/>: test ads drawn in the window, analytics and attribution in the
/// event log, the remote configuration from a file, the social SDK's cover, the toast, the
/// machine's network, a test review dialog, the desktop's opener and the notification plan's file. All of them work in the frame loop, on the main thread.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    public ServiceSettings Settings { get; }
    public WindowOverlay Overlay { get; }
    public MachineReachability Network { get; }
    public EventLog EventLog { get; }
    public TestAdDice Dice { get; }
    public TestAdScreen AdScreen { get; }
    public TestAdNetwork Ads { get; }
    public TestMobileAds MobileAds { get; }
    public DesktopAnalytics Analytics { get; }
    public DesktopAttribution Attribution { get; }
    public FileRemoteConfig RemoteConfig { get; }
    public DesktopSocialSdk Social { get; }
    public WindowToast Toast { get; }
    public TestReviewService Review { get; }
    public DesktopLinks Links { get; }
    public FileNotifications Notifications { get; }

    /// <param name="dataFolder">where the event log and the remote configuration's file are</param>
    /// <param name="art">the game's sprites by art path, for the drawn stand-ins; none draws them flat</param>
    public DesktopServices(Runtime runtime, string dataFolder, ServiceSettings settings, Func<string, Sprite?>? art)
    {
        Settings = settings;
        foreach (var secret in settings.Keys.Configured) Log.Redact(secret);
        Func<double> now = () => runtime.Time.realtimeSinceStartup;
        Network = new MachineReachability(settings.Network, now);
        EventLog = new EventLog(dataFolder, settings.Keys.Configured);
        Overlay = new WindowOverlay(art);
        Dice = new TestAdDice(settings, Network);
        AdScreen = new TestAdScreen(Overlay, now, settings.RewardedSeconds);
        Ads = new TestAdNetwork(settings, Dice, AdScreen, Overlay, now);
        MobileAds = new TestMobileAds(Dice, AdScreen, now, Overlay);
        Analytics = new DesktopAnalytics(EventLog);
        Attribution = new DesktopAttribution(EventLog);
        RemoteConfig = new FileRemoteConfig(dataFolder, settings, Network, now);
        Social = new DesktopSocialSdk(Overlay);
        Toast = new WindowToast(Overlay, now);
        Review = new TestReviewService(Overlay, settings, now);
        Links = new DesktopLinks();
        Notifications = new FileNotifications(dataFolder);

        // The overlay is the first to see the input, so what covers the game takes it before anything else reads it.
        runtime.InputStages.Insert(0, Overlay);
        runtime.FrameSystems.Add(Ads);
        runtime.FrameSystems.Add(MobileAds);
        runtime.FrameSystems.Add(Attribution);
        runtime.FrameSystems.Add(RemoteConfig);
        runtime.FrameSystems.Add(Social);
        runtime.FrameSystems.Add(Toast);
        runtime.FrameSystems.Add(Review);
        runtime.FrameSystems.Add(Notifications);
        PlatformServices.Install(runtime, Ads, MobileAds, Analytics, RemoteConfig, Attribution, Social, Toast, Network, settings.Keys,
            Review, Links, Notifications);
        Log.Info("Phone services: desktop stand-ins (test ads, analytics to " + EventLog.FileName + ", remote configuration from "
            + FileRemoteConfig.FileName + (settings.Source != null ? $"; settings from {settings.Source})" : ")"));
    }

    public void Dispose()
    {
        Notifications.Flush();
        EventLog.Dispose();
    }
}
