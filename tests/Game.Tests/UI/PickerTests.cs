/*
 * Exercises the glass, straws and topping boards of the in-game panel by calling their item,
 * scroll and slider handlers on a running game, then reading the boards' internal fields, the ad
 * screen and the save data. xUnit builds a new instance for each test case, so each one gets its
 * own rig, with the frame step set and one frame run before the test body starts. Nothing moves by
 * itself: time passes only when a test runs frames, which lets it check the state on one exact
 * frame.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game.Tests.Play;
using Fizzwell.Platform.Ads;

namespace Fizzwell.Game.Tests.UI;

public sealed class PickerTests : IDisposable
{
    readonly PlayRig _rig = new();

    public PickerTests()
    {
        // A step that adds up exactly, so "exactly 5 s" is a frame the loop really reaches.
        _rig.Game.Run.FrameSeconds = 1.0 / 32.0;
        _rig.Run.Frame();
    }

    public void Dispose() => _rig.Dispose();

    PanelInGame Panel => _rig.Panel;
    UIGlassBoard GlassBoard => Panel.UIGlassBoard!;

    UIGlassItem LockedItem()
    {
        // Inactive slots are skipped before their ad badge is read, so a spare slot is never
        // returned. Throwing when nothing matches makes the calling test fail instead of passing
        // without checking a lock.
        foreach (var item in GlassBoard._uiGlassItems)
            if (item.gameObject.activeSelf && item._goAds!.activeSelf) return item;
        throw new InvalidOperationException("no locked glass on the board");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(14)]
    public void Slot_i_shows_type_i_spare_slots_go_off_and_extra_types_get_none(int types)
    {
        var all = Enum.GetValues<TypeGlass>();
        var given = new TypeGlass[types];
        // The modulo repeats glass types when more are asked for than the enum has, so any count
        // can be filled.
        for (int i = 0; i < types; i++) given[i] = all[i % all.Length];
        GlassBoard.InitUI(given);
        var items = GlassBoard._uiGlassItems;
        Assert.Equal(10, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            // With 3 types, slots 0 to 2 are on and 3 to 9 off; with 14, all ten are on and the
            // last four types have no slot.
            Assert.Equal(i < types, items[i].gameObject.activeSelf);
            if (i < types) Assert.Equal(given[i], items[i]._typeGlass);
        }
    }

    [Theory]
    [InlineData("glass", "open")]
    [InlineData("glass", "pick")]
    [InlineData("glass", "scroll")]
    [InlineData("glass", "slider")]
    [InlineData("straws", "pick")]
    [InlineData("topping", "pick")]
    public void A_board_stays_open_5_s_after_the_last_interaction_and_closes_on_the_next_frame(string kind, string interaction)
    {
        UIBoardBase board = kind switch { "glass" => GlassBoard, "straws" => Panel.UIStrawsBoard!, _ => Panel.UIToppingBoard! };
        board.ToogleShowHide();
        if (interaction != "open")
        {
            // Three seconds pass first so that a countdown still running from the opening would
            // end 2 s after the interaction, and the checks below would catch it.
            _rig.Run.Seconds(3);
            // The scroll and slider arms must stay first: ("scroll", "glass") also matches the
            // glass arm, which would pick an item instead.
            switch (interaction, kind)
            {
                case ("scroll", _): board.OnScroll(); break;
                case ("slider", _): GlassBoard.GetComponentInChildren<Slider>()!.value = 0.6f; break;
                case (_, "glass"): GlassBoard._uiGlassItems[0].Select_OnClick(); break;
                case (_, "straws"): Panel.UIStrawsBoard!._uIStrawsItems[0].Select_OnClick(); break;
                default: Panel.UIToppingBoard!._uIToppingItems[0].Select_OnClick(); break;
            }
        }
        double last = _rig.Now;
        // 160 frames of 1/32 s make exactly 5 s, with no rounding, so the times can be compared
        // for equality. The board is still open at that point and closes on frame 161.
        _rig.Run.Frame(160);
        Assert.Equal(last + 5.0, _rig.Now);
        Assert.True(board.IsShow);
        _rig.Run.Frame();
        Assert.False(board.IsShow);
    }

    [Fact]
    public void The_tint_slider_tints_the_current_glass_along_the_gradient()
    {
        GlassBoard.GetComponentInChildren<Slider>()!.value = 0.7f;
        var expected = _rig.Glass._gradient.Evaluate(0.7f);
        Assert.All(_rig.Glass._curGlass!._renders, r => Assert.Equal(expected, r.color));

        // Another glass comes untinted, and the slider goes back to its white end with it.
        var slider = GlassBoard.GetComponentInChildren<Slider>()!;
        // The target depends on the current glass so that this is always a real change.
        _rig.Glass.ChangeGlass(_rig.Glass.CurGlass == TypeGlass.Glass_2 ? TypeGlass.Glass_5 : TypeGlass.Glass_2);
        Assert.Equal(0f, slider.value);
        Assert.All(_rig.Glass._curGlass!._renders, r => Assert.Equal(Color.white, r.color));
    }

    [Fact]
    public void A_locked_glass_whose_video_is_closed_before_its_reward_changes_nothing()
    {
        var item = LockedItem();
        var before = _rig.Glass.CurGlass;
        var screen = _rig.Game.Services.AdScreen;
        item.Select_OnClick();
        _rig.Run.Frame();
        Assert.True(screen.IsShowing);
        Assert.Equal(TestAdScreen.Format.Rewarded, screen.Showing);
        _rig.Run.Seconds(2);
        screen.Close();
        // A second is longer than the reward delay, so a reward granted by mistake would show by
        // now.
        _rig.Run.Seconds(1);
        Assert.True(item._goAds!.activeSelf);
        Assert.Equal(before, _rig.Glass.CurGlass);
        Assert.DoesNotContain(item._typeGlass, DataManager.I!.SaveData.GlassUnlockeds);
        // The locked glass asked for no interstitial: the latest request is still the cocktail's.
        Assert.Equal("select_boba", AdsManager.forceAdsPosition);
    }

    [Fact]
    public void A_watched_video_unlocks_the_glass_for_good_a_fifth_of_a_second_of_real_time_after_its_reward()
    {
        var item = LockedItem();
        var screen = _rig.Game.Services.AdScreen;
        item.Select_OnClick();
        Assert.Equal("unlock_glass", AdsManager.rewardAdsPosition);
        Assert.True(_rig.Run.Until(() => screen.Rewarded, 400));
        // The game hears of the reward a frame later, and acts 0.2 s of real time after that, with game time stopped.
        Time.timeScale = 0f;
        _rig.Run.Frame();
        double heard = _rig.Game.Run.Runtime.Time.realtimeSinceStartup;
        Assert.True(_rig.Run.Until(() => !item._goAds!.activeSelf, 60));
        double waited = _rig.Game.Run.Runtime.Time.realtimeSinceStartup - heard;
        Time.timeScale = 1f;
        // The wait can end only on a frame, hence the extra 1/32 s. A 0.2 s delay is 6.4 frames,
        // so it is seen after 7, at about 0.219 s. The 1e-6 absorbs rounding.
        Assert.InRange(waited, AdsManager.RewardDelay - 1e-6, AdsManager.RewardDelay + 1.0 / 32 + 1e-6);
        Assert.True(screen.IsShowing, "the action does not wait for the video to close");

        Assert.Equal(item._typeGlass, _rig.Glass.CurGlass);
        Assert.True(item._imgSelected!.gameObject.activeSelf);
        Assert.Contains(item._typeGlass, DataManager.I!.SaveData.GlassUnlockeds);
        // The unlock counts as an interaction, stamped with the current time.
        Assert.Equal(_rig.Now, GlassBoard._timeInteract);
        Assert.Equal("select_boba", AdsManager.forceAdsPosition);

        screen.Close();
        _rig.Run.Frame(2);
        // Starting another cocktail checks that the unlock outlasts the round it was earned in.
        _rig.Start(TypeMode.DIY, PlayRig.Cocktail(1));
        Assert.False(item._goAds!.activeSelf);
    }

    [Fact]
    public void The_marker_of_every_enabled_glass_item_follows_a_glass_change_from_anywhere()
    {
        // Glass_2 comes twice so that its marker has to go off and come back on.
        foreach (var type in new[] { TypeGlass.Glass_2, TypeGlass.Glass_0, TypeGlass.Glass_2 })
        {
            _rig.Glass.ChangeGlass(type);
            foreach (var item in GlassBoard._uiGlassItems)
                if (item.gameObject.activeSelf)
                    Assert.Equal(item._typeGlass == type, item._imgSelected!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_toggle_on_an_inactive_board_flips_the_flag_without_moving_and_a_disabled_board_hears_no_picks()
    {
        var board = GlassBoard;
        var rt = (RectTransform)board.transform;
        var at = rt.anchoredPosition;
        board.gameObject.SetActive(false);
        board.ToogleShowHide();
        Assert.True(board.IsShow);
        double opened = board._timeInteract;
        // This second gives a slide time to show, and moves the clock on so that a pick the board
        // heard would change its stamp.
        _rig.Run.Seconds(1);
        Assert.Equal(at, rt.anchoredPosition);

        Panel.UIToppingBoard!._uIToppingItems[0].Select_OnClick();
        board._uiGlassItems[0].Select_OnClick();
        Assert.Equal(opened, board._timeInteract);
    }
}
