using System.Globalization;
using Fizzwell.Content;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Game;
using Fizzwell.Platform.Services;

namespace Fizzwell.Bench;

/// <summary>
/// What the test ads cost a frame: the whole game on the home screen without and with the banner,
/// then with a test interstitial and a rewarded test video (counting down) over it. Each phase
/// prints its frame time median and p99 and the managed bytes allocated per frame.
/// </summary>
public static class AdsBench
{
    const int PhaseFrames = 300;
    /// <summary>A frame of a 60 Hz display: the budget every phase's p99 is held to.</summary>
    const double BudgetMs = 1000.0 / 60.0;

    public static int Run(Runtime rt, bool headless, TextWriter output)
    {
        // A returning player who has finished a drink, kept in memory: interstitials may show, the player's own files are left alone.
        using var sandbox = new BenchSandbox(rt, "ads-bench");
        Prefs.SetInt(GamePlayController.PrefIsFirstPlay, 1);
        Prefs.SetInt(AdsManager.PrefIsDrinkDone, 1);
        var settings = new ServiceSettings { Network = NetworkMode.Online, AdInitDelay = 0.2, AdLoadDelay = 0.2, FetchDelay = 0.2, RewardedSeconds = 60 };
        GameSetup? game = null;
        try
        {
            game = new GameSetup(rt, services: settings);
            bool ready = false;
            game.Assets.SceneReady.OnEventRaised += () => ready = true;
            game.Launch(rt);
            for (int i = 0; i < 60 * 30 && !ready && !rt.App.quitRequested; i++) LiquidBench.TimedTick(rt);
            var ads = AdsManager.instance;
            if (!ready || ads == null) { output.WriteLine("ads: the game did not come to its home screen"); return 1; }
            var sdk = game.Services.Ads;
            for (int i = 0; i < 600 && !rt.App.quitRequested
                 && !(sdk.IsInterstitialReady(AdsManager.InterstitialAdUnitId) && sdk.IsRewardedAdReady(AdsManager.RewardedAdUnitId)); i++) LiquidBench.TimedTick(rt);
            // No loop ad in the middle of a phase, and no wait for the display: the frame's own time is measured.
            ads.StopCooldownAdsIngame();
            rt.Backend.SetTargetFps(0);

            output.WriteLine($"{"phase",-28} {"frames",6}  {"median",9} {"p99",8}  {"bytes/frame",12} {"allocating",10}");
            var rows = new List<(string Name, double P99)>();
            ads.HideBanner();
            rows.Add(Phase(rt, output, "home"));
            ads.ShowBanner();
            rows.Add(Phase(rt, output, "home, banner"));
            ads.ShowAdUnit(null, "bench", true);
            LiquidBench.Frames(rt, 30);
            rows.Add(Phase(rt, output, "test interstitial"));
            game.Services.AdScreen.Close();
            for (int i = 0; i < 120 && !sdk.IsRewardedAdReady(AdsManager.RewardedAdUnitId); i++) LiquidBench.TimedTick(rt);
            ads.ShowRewardVideo(null, "bench");
            LiquidBench.Frames(rt, 30);
            rows.Add(Phase(rt, output, "test rewarded, counting"));
            game.Services.AdScreen.Close();
            LiquidBench.Frames(rt, 2);
            if (!headless)
                foreach (var (name, p99) in rows)
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: p99 {p99:F2} ms {(p99 <= BudgetMs ? "within" : "OVER")} the {BudgetMs:F1} ms budget"));
            return 0;
        }
        finally
        {
            game?.Services.Dispose();
        }
    }

    static (string, double) Phase(Runtime rt, TextWriter output, string name)
    {
        var times = new List<double>(PhaseFrames);
        long bytes = 0;
        int allocating = 0;
        for (int i = 0; i < PhaseFrames && !rt.App.quitRequested; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            times.Add(LiquidBench.TimedTick(rt));
            long b = GC.GetAllocatedBytesForCurrentThread() - a;
            bytes += b;
            if (b > 0) allocating++;
        }
        double median = LiquidBench.Median(times), p99 = LiquidBench.P99(times);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-28} {times.Count,6}  {median,6:F2} ms {p99,6:F2}  {(times.Count == 0 ? 0 : (double)bytes / times.Count),12:F0} {allocating,10}"));
        return (name, p99);
    }
}
