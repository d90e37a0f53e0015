/*
 * Pins down what ShowAdUnit does with the action it is given: it runs once, within the call when
 * no ad appears, otherwise after the ad closes or fails to show. The usual path is to let the rig
 * load an ad, request it, close it through the test screen and run a frame or two for the
 * callbacks. The capping wait between ads is measured in real time, while the gaps between load
 * retries are read from the game time of the log lines. The last test covers input, which an open
 * ad must keep from the game.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Engine.UI;
using Fizzwell.Platform.Ads;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game.Tests.Ads;

public sealed class InterstitialTests
{
    [Theory]
    // drink done, no ads, fill: what a request does
    [InlineData(false, false, 1.0, "at once, no ad")]
    [InlineData(true, true, 1.0, "at once, no ad")]
    [InlineData(true, false, 0.0, "at once, not ready")]
    [InlineData(true, false, 1.0, "after the ad")]
    public void A_request_runs_its_action_once_at_once_unless_an_ad_shows_then_when_it_closes(bool drinkDone, bool noAds, double fill, string expected)
    {
        using var rig = new AdsRig(drinkDone, s => s.AdFillRate = fill);
        // Set after the services have started, so the preference has to be looked at later than
        // start-up.
        if (noAds) Prefs.SetInt(AdsManager.PrefNoAds, 1);
        // Start and load take 0.5 s each, so with a fill rate of 1 an ad is ready by now.
        rig.Seconds(3);
        int ran = 0;
        rig.Ads.ShowAdUnit(() => ran++, "play", false);
        // No frame has run since the request, so the "at once" rows must have run the action
        // inside the call itself.
        Assert.Equal(expected == "after the ad" ? 0 : 1, ran);
        Assert.Equal(expected == "after the ad", rig.Screen.IsShowing);
        // App-open ads are held back from the request until the interstitial closes, and not at
        // all when none shows.
        Assert.Equal(expected != "after the ad", rig.Ads.canShowAppOpenAds);
        Assert.Equal(expected == "at once, not ready" ? 1 : 0, rig.Logged("ad not ready"));
        rig.Frame(2);
        if (expected == "after the ad")
        {
            rig.Screen.Close();
            rig.Frame(2);
            Assert.True(rig.Ads.canShowAppOpenAds);
        }
        Assert.Equal(1, ran);
        Assert.Equal(0, rig.Logged("miss time"));
        var placements = rig.Placements("inter_ad");
        // A request without a ready ad sends two events: one that names the state of the internet
        // and a plain one.
        Assert.Equal(expected == "at once, not ready", placements.Contains("InterstitialNotReady_InternetReady"));
        Assert.Equal(expected == "at once, not ready", placements.Contains("InterstitialNotReady"));
        Assert.Equal(expected == "after the ad", placements.Contains("InterstitialAdClosedEvent_play"));
    }

    [Fact]
    public void Offline_nothing_fills_and_a_request_says_the_internet_is_not_ready()
    {
        using var rig = new AdsRig(settings: s => s.Network = NetworkMode.Offline);
        rig.Seconds(5);
        Assert.False(rig.Network.IsInitialized());
        int ran = 0;
        rig.Ads.ShowAdUnit(() => ran++, "diy", false);
        Assert.Equal(1, ran);
        Assert.Equal(new[] { "InterstitialNotReady_InternetNotReady", "InterstitialNotReady" }, rig.Placements("inter_ad"));
    }

    [Fact]
    public void After_a_shown_ad_every_request_misses_time_until_the_capping_time_has_passed_in_real_time_even_with_game_time_stopped()
    {
        using var rig = new AdsRig();
        rig.UntilLoaded();
        rig.Ads.ShowAdUnit(null, "back", false);
        Assert.True(rig.Screen.IsShowing);
        int ran = 0;
        // While the ad is open, and after it, until its capping wait ends.
        rig.Ads.ShowAdUnit(() => ran++, "home", false);
        // A request made under an open ad also counts as missing time and runs its action at once.
        Assert.Equal(1, ran);
        rig.Seconds(2);
        rig.Screen.Close();
        rig.Frame();
        double closed = rig.RealNow;
        // With game time stopped, a capping wait that used game time would never end.
        Time.timeScale = 0f;
        // 20 s is short of the 30 s capping time, so the next request must still miss.
        rig.Seconds(20);
        rig.Ads.ShowAdUnit(() => ran++, "home", false);
        Assert.Equal(2, ran);
        Assert.Equal(2, rig.Logged("miss time"));
        Assert.True(rig.Until(() => rig.Ads.doneAdsInterval, 60 * 20));
        double waited = rig.RealNow - closed;
        // The close was timed one frame late, hence the one frame of slack below 30 s.
        Assert.InRange(waited, 30 - 1.0 / 60, 30 + 2.0 / 60);
        Time.timeScale = 1f;
        rig.Seconds(2);
        rig.Ads.ShowAdUnit(() => ran++, "home", false);
        Assert.True(rig.Screen.IsShowing);
        // The third action stays unrun while its ad is open; the earlier two ran because their
        // requests missed time.
        Assert.Equal(2, ran);
        // ignore_ads_interval shows past the capping too (no caller passes it)
        rig.Screen.Close();
        // Two seconds are enough for the reload of 0.5 s but leave the new 30 s capping running,
        // so only the flag can let the next ad through.
        rig.Seconds(2);
        rig.Ads.ShowAdUnit(() => ran++, "home", true);
        Assert.True(rig.Screen.IsShowing);
    }

    [Fact]
    public void An_ad_that_fails_to_show_runs_the_action_restarts_the_capping_and_reloads()
    {
        using var rig = new AdsRig(settings: s => s.AdFailShows = 1);
        rig.UntilLoaded();
        int ran = 0;
        rig.Ads.ShowAdUnit(() => ran++, "select_glass", false);
        // The failure is reported on a later frame. Until then the request looks like a shown ad:
        // the action waits and app-open ads are held back.
        Assert.Equal(0, ran);
        Assert.False(rig.Ads.canShowAppOpenAds);
        rig.Frame(2);
        Assert.Equal(1, ran);
        Assert.True(rig.Ads.canShowAppOpenAds);
        Assert.Contains("InterstitialAdShowFailedEvent", rig.Placements("inter_ad"));
        // The failed show starts the capping as a shown ad does, so this request misses time and
        // runs its action within the call.
        rig.Ads.ShowAdUnit(() => ran++, "select_glass", false);
        Assert.Equal(2, ran);
        Assert.Equal(1, rig.Logged("miss time"));
        Assert.True(rig.Until(() => rig.Network.IsInterstitialReady(AdsManager.InterstitialAdUnitId), 120), "no reload after the failure");
    }

    [Fact]
    public void Before_the_sdk_starts_loads_retry_after_2_4_8_16_32_then_64_s()
    {
        using var rig = new AdsRig(settings: s => s.Network = NetworkMode.Offline);
        rig.Ads.ShowAdUnit(null, "play", false);
        // Tries fall at about 0, 2, 6, 14, 30, 62, 126 and 190 s, so 191 s take in eight lines and
        // end before a ninth. Each line names the wait that follows it, which is why 64 appears
        // three times.
        rig.Seconds(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        var waits = rig.Lines.Where(l => l.Message.StartsWith("Load Full Ads - the mediation SDK is not ready")).Select(l => l.Message).ToList();
        Assert.Equal(new[] { 2, 4, 8, 16, 32, 64, 64, 64 }.Select(s => $"Load Full Ads - the mediation SDK is not ready; trying again in {s} s"), waits);
    }

    [Fact]
    public void Failed_loads_retry_with_growing_waits_up_to_64_s_and_a_load_resets_the_count()
    {
        using var rig = new AdsRig(settings: s => { s.AdFillRate = 0; s.AdLoadDelay = 0; });
        // The seventh failure comes at about 126 s and the next is due at about 190 s; stopping at
        // 156 s, between the two, leaves the attempt count at 7.
        rig.Seconds(2 + 4 + 8 + 16 + 32 + 64 + 30);
        // Matched whole, because the "SDK is not ready" lines begin with the same words.
        var fails = rig.Lines.Where(l => l.Message == "Load Full Ads").Select(l => l.Game).ToList();
        var gaps = fails.Zip(fails.Skip(1), (a, b) => Math.Round(b - a)).ToList();
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64 }, gaps.Take(6));
        Assert.Equal(7, rig.Ads.interstitialRetryAttempt);
        // The running services take the new fill rate at their next load, due some 34 s from here;
        // the 70 s allowed below cover the full wait of 64 s.
        rig.Settings.AdFillRate = 1;
        Assert.True(rig.Until(() => rig.Ads.interstitialRetryAttempt == 0, 60 * 70));
        Assert.True(rig.Network.IsInterstitialReady(AdsManager.InterstitialAdUnitId));
        Assert.Contains("InterstitialAdLoadedEvent", rig.Placements("inter_ad"));
    }

    [Fact]
    public void Every_ad_shown_pays_one_impression_event_and_the_attribution_hears_of_it()
    {
        using var rig = new AdsRig();
        rig.UntilLoaded();
        rig.Ads.ShowAdUnit(null, "drink_done", false);
        rig.Frame(2);
        rig.Screen.Close();
        rig.Frame(2);
        var events = rig.Events();
        // The attribution events carry no placement, so they compare equal with null in the third
        // place. They mark three steps of one ad: eligible, called, displayed.
        Assert.Contains(("attribution", "af_inters_ad_eligible", (string?)null), events);
        Assert.Contains(("attribution", "af_inters_api_called", (string?)null), events);
        Assert.Contains(("attribution", "af_inters_displayed", (string?)null), events);
        // Filtered by source, so an impression logged under another source would not be counted
        // here.
        Assert.Single(events, e => e.Event == "ad_impression" && e.Source == "analytics");
        // The close is sent twice, first plain and then with the request's placement joined on.
        Assert.Equal(new[] { "InterstitialAdClosedEvent", "InterstitialAdClosedEvent_drink_done" },
            rig.Placements("inter_ad").Where(p => p.StartsWith("InterstitialAdClosed")));
    }

    [Fact]
    public void A_full_screen_ad_takes_every_pointer_and_key_and_the_game_underneath_gets_none()
    {
        using var rig = new AdsRig();
        // The phone's tilt as the window has it: a later input stage that reads the arrow keys.
        using var tilt = new Fizzwell.Platform.Tilt.DeviceTilt(null);
        rig.Runtime.InputStages.Add(tilt);
        rig.UntilLoaded();
        var backend = rig.Game.Run.Backend;
        // The feeder sets a held button, a pointer position and the Right key for the frames that
        // follow, so the ad has to swallow them on each frame and not just once.
        backend.InputFeeder = s => { s.Buttons[0] = true; s.PointerPosition = new System.Numerics.Vector2(270f, 480f); s.SetKey((int)KeyCode.Right, true); };
        rig.Ads.ShowAdUnit(null, "play", false);
        Assert.True(rig.Screen.IsShowing);
        for (int i = 0; i < 30; i++)
        {
            rig.Frame();
            Assert.False(Input.GetMouseButton(0));
            Assert.False(Input.GetKey(KeyCode.Right));
            // Right is held, yet the tilt points straight down: the ad must take the key before
            // the tilt's stage reads it.
            Assert.Equal(new System.Numerics.Vector3(0, -1, 0), Input.acceleration);
            Assert.Null(EventSystem.current.RaycastAt(Input.mousePosition));
        }
        // Escape closes the ad, as the phone's back gesture would; from the next frame on the game has the input again.
        backend.InputFeeder = s => s.SetKey((int)KeyCode.Escape, true);
        rig.Frame();
        Assert.False(rig.Screen.IsShowing);
        // The Escape that closed the ad must not reach the game on the same frame, or one press
        // would act twice.
        Assert.False(Input.GetKey(KeyCode.Escape));
        backend.InputFeeder = s => { s.SetKey((int)KeyCode.Escape, false); s.Buttons[0] = true; s.SetKey((int)KeyCode.Right, true); };
        // Thirty frames give the tilt time to lean past 0.1 with the key held.
        rig.Frame(30);
        Assert.True(Input.GetMouseButton(0));
        Assert.True(Input.acceleration.X > 0.1f, $"the tilt did not follow the key once the ad had closed ({Input.acceleration})");
    }
}
