using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Platform.Ads;
using Fizzwell.Platform.Analytics;
using Fizzwell.Platform.Attribution;
using Fizzwell.Platform.Network;
using Fizzwell.Platform.RemoteConfig;
using Fizzwell.Platform.Social;
using Fizzwell.Platform.Toast;

namespace Fizzwell.Platform.Services;

/// <summary>
/// The desktop stand-ins of every phone service, made for one engine run and installed as
/// <see cref="PlatformServices"/>: test ads drawn in the window, analytics and attribution in the
/// event log, the remote configuration from a file, the social SDK's cover, the toast, and the
/// machine's network. All of them work in the frame loop, on the main thread.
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
        MobileAds = new TestMobileAds(Dice, AdScreen, now);
        Analytics = new DesktopAnalytics(EventLog);
        Attribution = new DesktopAttribution(EventLog);
        RemoteConfig = new FileRemoteConfig(dataFolder, settings, Network, now);
        Social = new DesktopSocialSdk(Overlay);
        Toast = new WindowToast(Overlay, now);

        // The overlay is the first to see the input, so what covers the game takes it before anything else reads it.
        runtime.InputStages.Insert(0, Overlay);
        runtime.FrameSystems.Add(Ads);
        runtime.FrameSystems.Add(MobileAds);
        runtime.FrameSystems.Add(Attribution);
        runtime.FrameSystems.Add(RemoteConfig);
        runtime.FrameSystems.Add(Social);
        runtime.FrameSystems.Add(Toast);
        PlatformServices.Install(runtime, Ads, MobileAds, Analytics, RemoteConfig, Attribution, Social, Toast, Network, settings.Keys);
        Log.Info("Phone services: desktop stand-ins (test ads, analytics to " + EventLog.FileName + ", remote configuration from "
            + FileRemoteConfig.FileName + (settings.Source != null ? $"; settings from {settings.Source})" : ")"));
    }

    public void Dispose() => EventLog.Dispose();
}
