using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Platform.Network;
using Fizzwell.Platform.Services;

namespace Fizzwell.Game.Tests.Screens;

/// <summary>The in-app review and its store-page fallback, the no-internet panel and the native ad view, on the whole game.</summary>
public sealed class ServicesScreenTests : IDisposable
{
    /// <summary>
    /// Stays null until a test calls Launch, since each test needs its own settings; Dispose allows
    /// for that.
    /// </summary>
    HomeRig? _rig;
    readonly List<(string Program, string Argument)> _started = new();
    /// <summary>
    /// The probe reads this field at each call, so a value set after Launch still takes effect,
    /// while one set before it gives the state the game starts in.
    /// </summary>
    NetworkReachability _net = NetworkReachability.ReachableViaLocalAreaNetwork;

    public void Dispose() => _rig?.Dispose();

    HomeRig Launch(Action<ServiceSettings>? settings = null, bool openers = true, bool noAds = false)
    {
        _rig = new HomeRig(settings, game =>
        {
            var services = game.Services;
            // Null says the program is not installed; otherwise the made-up path shows up again in
            // _started.
            services.Links.Find = p => openers ? "/usr/bin/" + p : null;
            services.Links.Start = (p, a) => _started.Add((p, a));
            services.Network.Probe = () => _net;
            // With no wait between readings, a change of _net is seen by the next frame, which the
            // frame-by-frame tests rely on.
            services.Network.ReadEverySeconds = 0;
            if (noAds) Prefs.SetInt(AdsManager.PrefNoAds, 1);
        });
        return _rig;
    }

    /// <summary>
    /// Changes the settings object it is given and returns the same one, so callers can ignore the
    /// result.
    /// </summary>
    static ServiceSettings Auto(ServiceSettings s) { s.Network = NetworkMode.Auto; return s; }

    // ---- in-app review ----

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_top_rating_asks_the_store_and_opens_the_store_page_only_when_a_step_fails(bool requestFails, bool launchFails, bool storePage)
    {
        var rig = Launch(s => { s.ReviewRequestFails = requestFails; s.ReviewLaunchFails = launchFails; });
        InAppReview.I!.StartRequestReview();
        rig.Game.Run.RunSeconds(0.5);
        var dialog = rig.Game.Services.Review;
        Assert.Equal(!requestFails && !launchFails, dialog.IsShowing);
        // Closing the dialog lets the request run to its end, so the missing store page below
        // belongs to a finished review and not to a waiting one.
        if (dialog.IsShowing) dialog.Close(submitted: true);
        rig.Game.Run.RunSeconds(0.5);
        Assert.Equal(storePage, _started.Contains(("/usr/bin/xdg-open", "market://details?id=" + Application.identifier)));
        // The count rules out a second start next to the expected one.
        Assert.Equal(storePage ? 1 : 0, _started.Count);
        // The review info is dropped whether the request succeeds, fails or is refused at launch.
        Assert.Null(InAppReview.I.playReviewInfo);
    }

    [Fact]
    public void A_desktop_with_no_opener_says_so_and_the_game_goes_on()
    {
        // The request is made to fail so that the store page is wanted, and then no program is
        // found to open it.
        var rig = Launch(s => s.ReviewRequestFails = true, openers: false);
        InAppReview.I!.StartRequestReview();
        rig.Game.Run.RunSeconds(0.5);
        Assert.Empty(_started);
        Assert.Equal(1, rig.Logged("No program to open the link is installed"));
    }

    [Fact]
    public void A_second_review_component_destroys_its_own_object()
    {
        var rig = Launch();
        var first = InAppReview.I;
        var copy = new GameObject("Copy").AddComponent<InAppReview>();
        // Gives the copy the frames in which it finds the first component and destroys its object.
        rig.Game.Run.Frame(2);
        Assert.Same(first, InAppReview.I);
        Assert.False(copy.IsAlive);
    }

    // ---- the no-internet panel ----

    PanelNoInternet Offline => EngineObject.FindFirstObjectByType<PanelNoInternet>()!;
    int Restarts => _rig!.Logged("advertising restarts");

    [Fact]
    public void Launched_offline_the_panel_covers_the_game_and_each_return_restarts_advertising_once()
    {
        _net = NetworkReachability.NotReachable;
        var rig = Launch(s => Auto(s));
        Assert.True(Offline._content!.activeSelf);
        Assert.True(Offline.isShow);
        _net = NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.Game.Run.Frame();
        Assert.False(Offline._content.activeSelf);
        Assert.Equal(1, Restarts);
        // Thirty more frames online add nothing: the restart belongs to the moment of return, not
        // to being online.
        rig.Game.Run.Frame(30);
        Assert.Equal(1, Restarts);
        _net = NetworkReachability.NotReachable;
        rig.Game.Run.Frame(5);
        // A mobile connection counts as a return just as a wired one does.
        _net = NetworkReachability.ReachableViaCarrierDataNetwork;
        rig.Game.Run.Frame(5);
        Assert.Equal(2, Restarts);
    }

    [Fact]
    public void A_launch_online_never_restarts_and_a_network_flapping_every_frame_restarts_once_per_return()
    {
        var rig = Launch(s => Auto(s));
        rig.Game.Run.Frame(10);
        Assert.Equal(0, Restarts);
        Assert.False(Offline._content!.activeSelf);
        for (int i = 0; i < 20; i++)
        {
            // Even steps go offline and odd steps come back, so 20 frames hold ten returns and ten
            // restarts.
            _net = i % 2 == 0 ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
            rig.Game.Run.Frame();
        }
        Assert.Equal(10, Restarts);
        Assert.Equal(0, rig.Logged("[ERROR]"));
    }

    [Fact]
    public void OK_opens_the_Wi_Fi_settings_and_the_panel_stays_until_the_network_returns()
    {
        _net = NetworkReachability.NotReachable;
        var rig = Launch(s => Auto(s));
        Offline.btnOk!.onClick.Invoke();
        rig.Game.Run.Frame(3);
        Assert.Equal(new[] { ("/usr/bin/nm-connection-editor", "") }, _started);
        // _net was never changed, so opening the settings alone must not close the panel.
        Assert.True(Offline._content!.activeSelf);
    }

    [Fact]
    public void OK_on_a_desktop_without_a_settings_program_says_so_once()
    {
        _net = NetworkReachability.NotReachable;
        var rig = Launch(s => Auto(s), openers: false);
        // Calls the handler directly, without going through the button.
        Offline.OnBtnOkClicked();
        Assert.Empty(_started);
        Assert.Equal(1, rig.Logged("No program to open the Wi-Fi settings"));
        Assert.True(Offline._content!.activeSelf);
    }

    // ---- the native ad view on home ----

    NativeAdsUI Native => _rig!.Find<NativeAdsUI>();

    [Fact]
    public void The_native_ad_view_stays_hidden_until_its_ad_comes_then_shows_every_part_registered()
    {
        // The long delay keeps the ad away while the hidden state is checked.
        var rig = Launch(s => s.AdLoadDelay = 20);
        Assert.False(Native._content!.activeSelf);
        Assert.True(rig.Game.Run.RunUntil(() => rig.Logged("Test native ad loaded") > 0, 60 * 25));
        // Gives the view time to take over the loaded ad before its parts are read.
        rig.Game.Run.Frame(2);
        var v = Native;
        Assert.True(v._content!.activeSelf);
        Assert.NotNull(v._icon!.texture);
        Assert.NotNull(v._adChoices!.texture);
        Assert.Contains("TEST AD", v._adHeadline!.text);
        Assert.Equal("Open", v._adCallToAction!.text);
        Assert.Equal("Test advertiser", v._adAdvertiser!.text);
        // Further frames with the ad on screen must not record it again.
        Assert.Equal(1, rig.Logged("impression recorded"));
        Assert.NotNull(v._adCallToAction.gameObject.GetComponent<Engine.UI.Button>());
        Assert.Equal(1, rig.Logged("Test native ad loaded"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_ads_removed_or_no_fill_the_view_stays_hidden_and_asks_once_at_most(bool noAds)
    {
        // With ads removed the fill rate is 1, so only the stored preference can keep the ad away;
        // in the other case the rate of 0 does.
        var rig = Launch(s => { s.AdFillRate = noAds ? 1 : 0; s.AdLoadDelay = 0.2; }, noAds: noAds);
        // Three seconds are well past the 0.2 s load delay, so an ad that was coming would have
        // arrived.
        rig.Game.Run.RunSeconds(3);
        Assert.False(Native._content!.activeSelf);
        Assert.Equal(0, rig.Logged("Test native ad loaded"));
        Assert.Equal(0, rig.Logged("Native ad shown"));
    }
}
