/*
 * Plays rewarded videos against a simulated ad screen and checks when the reward action runs, what
 * gets logged, and what a video does to the two gates: doneAdsInterval, which caps interstitials,
 * and canShowAppOpenAds. Each test builds its own AdsRig, normally waits for the ads to load,
 * calls ShowRewardVideo and then advances frames itself. Time passes only through Frame, Seconds
 * and Until, so each state is read at a known frame. The reward, not the closing of the video, is
 * what starts the capping wait.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game.Tests.Ads;

public sealed class RewardedTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_watched_video_runs_its_action_once_a_fifth_of_a_second_of_real_time_after_the_reward_ads_removed_or_not(bool noAds)
    {
        using var rig = new AdsRig();
        // Both rows must pass the same assertions, so having ads removed takes nothing away from
        // rewarded videos.
        if (noAds) Prefs.SetInt(AdsManager.PrefNoAds, 1);
        rig.UntilLoaded();
        var ran = new List<double>();
        rig.Ads.ShowRewardVideo(() => ran.Add(rig.RealNow), "unlock_glass");
        // App-open ads are held back from the call itself, and let through again once the game has
        // heard of the reward.
        Assert.False(rig.Ads.canShowAppOpenAds);
        Assert.True(rig.Until(() => rig.Screen.Rewarded, 600));
        // the game hears of the reward in the next frame
        rig.Frame();
        double rewarded = rig.RealNow;
        Assert.True(rig.Ads.canShowAppOpenAds);
        Assert.False(rig.Ads.doneAdsInterval);
        Assert.True(rig.Until(() => ran.Count > 0, 60));
        // The action can only run on a frame, so it may come up to 1/60 s after the delay is over;
        // 1e-6 absorbs rounding.
        Assert.InRange(ran[0] - rewarded, AdsManager.RewardDelay - 1e-6, AdsManager.RewardDelay + 1.0 / 60 + 1e-6);
        rig.Screen.Close();
        // Two more seconds after the close would expose a second run of the action.
        rig.Seconds(2);
        Assert.Single(ran);
        // The order counts: the second load success, between display and reward, shows that the
        // next video is fetched while this one is still playing.
        Assert.Equal(new[] { "RewardedVideoAdLoadSuccessEvent", "RewardedVideoAdDisplayedEvent", "RewardedVideoAdLoadSuccessEvent",
            "RewardedVideoAdRewardedEvent", "RewardedVideoAdRewardedEvent_unlock_glass", "RewardedVideoAdDismissedEvent" }, rig.Placements("reward_ad"));
    }

    [Fact]
    public void A_video_closed_before_its_reward_runs_nothing_and_leaves_the_capping_as_it_was()
    {
        using var rig = new AdsRig();
        rig.UntilLoaded();
        int ran = 0;
        rig.Ads.ShowRewardVideo(() => ran++, "unlock_glass");
        // Half the video's length, so the close comes before the reward is earned.
        rig.Seconds(rig.Settings.RewardedSeconds / 2);
        rig.Screen.Close();
        rig.Seconds(rig.Settings.RewardedSeconds * 2);
        Assert.Equal(0, ran);
        Assert.True(rig.Ads.doneAdsInterval);
        Assert.True(rig.Ads.canShowAppOpenAds);
        Assert.DoesNotContain("RewardedVideoAdRewardedEvent", rig.Placements("reward_ad"));
        // and an interstitial may show at once
        rig.Ads.ShowAdUnit(null, "back", false);
        Assert.True(rig.Screen.IsShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_video_ready_nothing_runs_and_offline_the_toast_says_so(bool online)
    {
        // A fill rate of 0 keeps any video from becoming ready in both rows, so only the network
        // state differs.
        using var rig = new AdsRig(settings: s => { s.AdFillRate = 0; if (!online) s.Network = NetworkMode.Offline; });
        rig.Seconds(3);
        int ran = 0;
        rig.Ads.ShowRewardVideo(() => ran++, "unlock_glass");
        Assert.Equal(0, ran);
        Assert.True(rig.Ads.canShowAppOpenAds);
        Assert.Equal(online ? null : "No internet connection!", rig.Game.Services.Toast.Showing);
        Assert.Equal(new[] { online ? "RewardedVideoAdNotReady_InternetReady" : "RewardedVideoAdNotReady_InternetNotReady", "RewardedVideoAdNotReady" },
            rig.Placements("reward_ad").Where(p => p.Contains("NotReady")));
        rig.Seconds(2.5);
        Assert.Null(rig.Game.Services.Toast.Showing);
    }

    [Fact]
    public void A_reward_during_a_running_capping_wait_starts_a_second_one_and_the_first_to_end_opens_the_gate()
    {
        // A 3 s video started 10 s into the first wait earns its reward at about 13 s, while that
        // wait still has some 17 s to go.
        using var rig = new AdsRig(settings: s => s.RewardedSeconds = 3);
        rig.UntilLoaded();
        rig.Ads.ShowAdUnit(null, "back", false);
        rig.Frame();
        rig.Screen.Close();
        rig.Frame();
        double firstWaitFrom = rig.RealNow;
        rig.Seconds(10);
        rig.Ads.ShowRewardVideo(null, "unlock_glass");
        Assert.True(rig.Until(() => rig.Screen.Rewarded, 600));
        rig.Frame();
        rig.Screen.Close();
        rig.Frame();
        // The first wait ends 30 s after the interstitial, though the reward's runs on.
        Assert.True(rig.Until(() => rig.Ads.doneAdsInterval, 60 * 40));
        // The start was read a frame after the close and the gate is polled once a frame, hence
        // the slack of one frame below and two above.
        Assert.InRange(rig.RealNow - firstWaitFrom, 30 - 1.0 / 60, 30 + 2.0 / 60);
        rig.Frame(2);
        rig.Ads.ShowAdUnit(null, "home", false);
        Assert.True(rig.Screen.IsShowing);
    }

    [Fact]
    public void After_a_reward_an_interstitial_within_the_capping_time_misses_time()
    {
        using var rig = new AdsRig();
        rig.UntilLoaded();
        rig.Ads.ShowRewardVideo(null, "unlock_glass");
        Assert.True(rig.Until(() => rig.Screen.Rewarded, 600));
        rig.Frame();
        rig.Screen.Close();
        // 20 s is still inside the 30 s wait, so the interstitial is skipped, yet its callback
        // must run so the game can go on.
        rig.Seconds(20);
        int ran = 0;
        rig.Ads.ShowAdUnit(() => ran++, "back", false);
        Assert.Equal(1, ran);
        Assert.Equal(1, rig.Logged("miss time"));
    }
}
