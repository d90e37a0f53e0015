/*
 * Times the in-game ad loop and its warning strip in game seconds, and checks when the banner
 * shows and how its failed loads are retried. Each loop test sets inter_ad_loop_time first and
 * then calls CooldownAdsIngame, which starts the cycle; the strip's text and position and the
 * count of logged loop_ads requests show how far it has come. Moments are sampled once a frame, so
 * most are compared with a slack of two frames at 60 a second.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Game.Tests.Ads;

public sealed class BannerAndLoopTests
{
    /// <summary>
    /// Runs one loop and returns, in seconds from its start, when the strip was first seen sliding
    /// in and when loop_ads was first asked for. NaN means it was not seen before the limit.
    /// </summary>
    static (double Shown, double Requested) Cycle(AdsRig rig, int loopTime, double limit)
    {
        rig.Config.inter_ad_loop_time = loopTime;
        double start = rig.Now;
        rig.Ads.CooldownAdsIngame();
        double shown = double.NaN, requested = double.NaN;
        var strip = rig.Ads._adsWarning!;
        var rt = (RectTransform)strip.transform;
        // Only a rise above this count is a request of this cycle.
        int requestsBefore = rig.LoggedContaining("interstitial \"loop_ads\"");
        rig.Until(() =>
        {
            // The text alone would not prove that the strip had left its hidden place, so its y
            // must also be more than 1 unit below _posHide.
            if (double.IsNaN(shown) && strip._tmpContent!.text == AdsWarning.Prefix + "3s" && rt.anchoredPosition.Y < strip._posHide.Y - 1) shown = rig.Now - start;
            if (double.IsNaN(requested) && rig.LoggedContaining("interstitial \"loop_ads\"") > requestsBefore) requested = rig.Now - start;
            // The run ends on time alone, so a NaN stands for the whole window and not for an
            // early stop.
            return rig.Now - start > limit;
        }, 100000);
        return (shown, requested);
    }

    /// <summary>
    /// A loop of 20 s brings the strip at 20 - 3 = 17 s. A loop of 3 s leaves no room for that
    /// lead, so the request comes without a strip. Zero and negative lengths give neither.
    /// </summary>
    [Theory]
    [InlineData(20, 17.0, 20.0)]
    [InlineData(3, double.NaN, 3.0)]
    [InlineData(0, double.NaN, double.NaN)]
    [InlineData(-5, double.NaN, double.NaN)]
    public void The_loop_slides_the_strip_in_3_s_before_its_end_then_asks_for_loop_ads(int loopTime, double stripAt, double requestAt)
    {
        using var rig = new AdsRig(drinkDone: false);
        // The window is at least 5.5 s, which gives the zero and negative lengths time to show
        // something: 20 gives 20.5 s, -5 gives 5.5 s.
        var (shown, requested) = Cycle(rig, loopTime, Math.Max(loopTime, 5) + 0.5);
        if (double.IsNaN(stripAt)) Assert.True(double.IsNaN(shown), $"the strip slid in at {shown}");
        else Assert.InRange(shown, stripAt, stripAt + 2.0 / 60);
        if (double.IsNaN(requestAt)) Assert.True(double.IsNaN(requested), $"loop_ads was asked for at {requested}");
        else Assert.InRange(requested, requestAt, requestAt + 2.0 / 60);
    }

    [Fact]
    public void Before_any_drink_no_loop_ad_shows_and_the_next_cycle_begins_at_once()
    {
        using var rig = new AdsRig(drinkDone: false);
        rig.UntilLoaded();
        rig.Config.inter_ad_loop_time = 5;
        rig.Ads.CooldownAdsIngame();
        // Requests are due at 5, 10 and 15 s; the half second more takes up the frames lost
        // between cycles.
        rig.Seconds(15.5);
        Assert.Equal(3, rig.LoggedContaining("interstitial \"loop_ads\""));
        Assert.False(rig.Screen.IsShowing);
    }

    [Fact]
    public void The_strip_counts_3_2_1_0_a_second_each_then_slides_out_and_finishes_even_when_the_loop_stops()
    {
        using var rig = new AdsRig();
        rig.Config.inter_ad_loop_time = 20;
        var strip = rig.Ads._adsWarning!;
        var texts = new List<(double At, string Text)>();
        rig.Ads.CooldownAdsIngame();
        rig.Seconds(17);
        double start = rig.Now;
        // A drink starts while the strip counts: the loop stops, the strip goes on.
        rig.Ads.StopCooldownAdsIngame();
        rig.Until(() =>
        {
            var t = strip._tmpContent!.text;
            // Keeps only changes of text, so each entry is the first frame on which that text was
            // seen.
            if (texts.Count == 0 || texts[^1].Text != t) texts.Add((rig.Now - start, t));
            return rig.Now - start > 5;
        });
        Assert.Equal(new[] { "3s", "2s", "1s", "0s" }.Select(s => AdsWarning.Prefix + s), texts.Select(t => t.Text));
        for (int i = 1; i < texts.Count; i++) Assert.InRange(texts[i].At - texts[i - 1].At, 1 - 2.0 / 60, 1 + 2.0 / 60);
        Assert.Equal(strip._posHide.Y, ((RectTransform)strip.transform).anchoredPosition.Y, 3);
        // The stopped loop would have ended 3 s into these 5 s, so a count of zero shows that the
        // stop held.
        Assert.Equal(0, rig.LoggedContaining("interstitial \"loop_ads\""));
    }

    [Fact]
    public void With_a_drink_finished_the_loop_ad_shows_and_its_close_starts_the_next_cycle()
    {
        using var rig = new AdsRig();
        rig.UntilLoaded();
        rig.Config.inter_ad_loop_time = 5;
        rig.Ads.CooldownAdsIngame();
        Assert.True(rig.Until(() => rig.Screen.IsShowing, 60 * 6));
        // Two loop lengths pass with the ad open, and the count must stay at one: the next cycle
        // waits for the close.
        rig.Seconds(10);
        Assert.Equal(1, rig.LoggedContaining("interstitial \"loop_ads\""));
        rig.Screen.Close();
        rig.Frame(2);
        double closed = rig.Now;
        // the next cycle: its own 5 s, then a request that now misses time
        Assert.True(rig.Until(() => rig.LoggedContaining("interstitial \"loop_ads\"") == 2, 60 * 10));
        // The close was timed two frames late, so the wait may come out that much short of 5 s.
        Assert.InRange(rig.Now - closed, 5 - 2.0 / 60, 5 + 2.0 / 60);
        // Five seconds are well inside the default capping time of 30 s.
        Assert.Equal(1, rig.Logged("miss time"));
    }

    [Fact]
    public void The_banner_shows_in_the_menus_unless_ads_are_removed_and_hides_on_request()
    {
        using var rig = new AdsRig();
        Assert.True(rig.Until(() => rig.Placements("banner_ad").Contains("banner_loaded"), 300));
        rig.Ads.ShowBanner();
        Assert.True(rig.Network.BannerOnScreen);
        rig.Ads.HideBanner();
        Assert.False(rig.Network.BannerOnScreen);
        // Set while a banner is loaded and ready, so only the preference can keep the next
        // ShowBanner off the screen.
        Prefs.SetInt(AdsManager.PrefNoAds, 1);
        rig.Ads.ShowBanner();
        Assert.False(rig.Network.BannerOnScreen);
        rig.Frame(2);
        // The refused ShowBanner must not pay a second impression.
        Assert.Single(rig.Events(), e => e.Event == "ad_impression");
    }

    [Fact]
    public void A_banner_that_keeps_failing_is_made_again_after_2_4_8_16_32_64_64_s()
    {
        // No load is ever filled and each fails without delay, so the gaps between failures are
        // the retry waits alone.
        using var rig = new AdsRig(settings: s => { s.AdFillRate = 0; s.AdLoadDelay = 0; });
        var failedAt = new List<double>();
        rig.Until(() =>
        {
            // The attempt count goes up with each failure, so comparing it with the list's length
            // records every failure once.
            if (rig.Ads.bannerRetryAttempt > failedAt.Count) failedAt.Add(rig.Now);
            // Eight failures give seven gaps, 2 + 4 + 8 + 16 + 32 + 64 + 64 = 190 s, inside the
            // 200 s of frames allowed.
            return failedAt.Count == 8;
        }, 60 * 200);
        var gaps = failedAt.Zip(failedAt.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, gaps);
        Assert.Equal(8, rig.Events().Count(e => e.Placement == "banner_load_fail"));
    }
}
