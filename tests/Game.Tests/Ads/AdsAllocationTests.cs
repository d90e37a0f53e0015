/*
 * Checks that 300 frames with a test ad open over a shown banner allocate no managed memory on the
 * test's thread, taken as the difference of two readings of its allocation counter.
 */
namespace Fizzwell.Game.Tests.Ads;

public sealed class AdsAllocationTests
{
    [Theory]
    [InlineData("rewarded")]
    [InlineData("interstitial")]
    public void A_test_ad_on_screen_over_the_banner_allocates_nothing_per_frame(string format)
    {
        using var rig = new AdsRig(settings: s => s.RewardedSeconds = 30);
        rig.UntilLoaded();
        Assert.True(rig.Until(() => rig.Placements("banner_ad").Contains("banner_loaded"), 120));
        rig.Ads.ShowBanner();
        if (format == "rewarded") rig.Ads.ShowRewardVideo(null, "unlock_glass");
        else rig.Ads.ShowAdUnit(null, "back", false);
        // the show's own callbacks and the reload after it
        rig.Seconds(2);
        // A closed ad or a hidden banner would let the zero below pass without measuring either.
        Assert.True(rig.Screen.IsShowing && rig.Network.BannerOnScreen);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frame(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
