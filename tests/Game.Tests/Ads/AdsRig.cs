using System.Text.Json;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Platform.Ads;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game.Tests.Ads;

/// <summary>
/// The services object on the headless frame loop with the desktop stand-ins, fresh preferences and
/// quick ads (start and loads of 0.5 s), online; optionally the whole game launched around it. Log
/// lines are kept with the real and game time they were written at.
/// </summary>
public sealed class AdsRig : IDisposable
{
    public readonly GameFixture Game;
    public readonly ServiceSettings Settings;
    readonly TimedLog _log;

    /// <param name="drinkDone">whether a drink was finished before ("IS_DRINK_DONE")</param>
    /// <param name="launch">the whole game, scenes and all; else only the services object</param>
    /// <param name="keepPrefs">the preferences of the launch before (a later launch of the same installation)</param>
    public AdsRig(bool drinkDone = true, Action<ServiceSettings>? settings = null, bool launch = false, string? dataDir = null, bool keepPrefs = false)
    {
        if (!keepPrefs) Prefs.Current = new Preferences(null);
        if (drinkDone) Prefs.SetInt(AdsManager.PrefIsDrinkDone, 1);
        Prefs.SetInt(PanelRating.PrefIsShowRate, 1);
        Settings = new ServiceSettings { Network = NetworkMode.Online, AdInitDelay = 0.5, AdLoadDelay = 0.5, FetchDelay = 0.5 };
        settings?.Invoke(Settings);
        Game = new GameFixture(dataDir, launch: false, services: Settings);
        _log = new TimedLog(Game.Run.Runtime);
        Log.AddSink(_log);
        if (launch) Game.Setup.Launch(Game.Run.Runtime);
        else Game.Setup.CreateServices(Game.Run.Runtime);
        Game.Run.Frame();
    }

    public Runtime Runtime => Game.Run.Runtime;
    public AdsManager Ads => AdsManager.instance!;
    public RemoteConfigControl Config => RemoteConfigControl.instance!;
    public TestAdScreen Screen => Game.Services.AdScreen;
    public TestAdNetwork Network => Game.Services.Ads;
    public double Now => Runtime.Time.time;
    public double RealNow => Runtime.Time.realtimeSinceStartup;

    public void Frame(int n = 1) => Game.Run.Frame(n);
    public void Seconds(double s) => Game.Run.RunSeconds(s);
    public bool Until(Func<bool> condition, int maxFrames = 10000) => Game.Run.RunUntil(condition, maxFrames);

    /// <summary>Runs until an interstitial and a rewarded video are loaded.</summary>
    public void UntilLoaded()
    {
        Assert.True(Until(() => Network.IsInterstitialReady(AdsManager.InterstitialAdUnitId) && Network.IsRewardedAdReady(AdsManager.RewardedAdUnitId), 600),
            "the test ads never loaded");
    }

    public int Logged(string message) => _log.Lines.Count(l => l.Message == message);
    public int LoggedContaining(string fragment) => _log.Lines.Count(l => l.Message.Contains(fragment));
    public IReadOnlyList<(double Game, double Real, LogLevel Level, string Message)> Lines => _log.Lines;

    /// <summary>The event log's lines so far: source, event name and its "placement" parameter, if any.</summary>
    public List<(string Source, string Event, string? Placement)> Events()
    {
        var path = Path.Combine(Game.DataDir, Fizzwell.Platform.Analytics.EventLog.FileName);
        var list = new List<(string, string, string?)>();
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            string? placement = e.GetProperty("params").TryGetProperty("placement", out var p) ? p.GetString() : null;
            list.Add((e.GetProperty("source").GetString()!, e.GetProperty("event").GetString()!, placement));
        }
        return list;
    }

    public List<string> Placements(string eventName) => Events().Where(e => e.Event == eventName).Select(e => e.Placement!).ToList();

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Time.timeScale = 1f;
        Game.Dispose();
        Prefs.Current = new Preferences(null);
    }

    sealed class TimedLog(Runtime rt) : ILogSink
    {
        public readonly List<(double Game, double Real, LogLevel Level, string Message)> Lines = new();
        public void Write(LogLevel level, string message) => Lines.Add((rt.Time.time, rt.Time.realtimeSinceStartup, level, message));
    }
}
