/*
 * Plays the launched game through HomeRig and checks the boards' labels, scale and mask at chosen
 * moments of their animations. A test changes a balance, level or panel, runs a number of frames
 * or seconds, and then reads the components' own fields. The times are picked to fall inside an
 * animation or just past its end, so a changed duration will fail here.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Screens;

/// <summary>The day and coin boards on the home screen and the settings panel's rolling board.</summary>
public sealed class BoardTests : IDisposable
{
    readonly HomeRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up anew at each use, so it is not held across a scene reload.
    /// </summary>
    UIMoneyBoard Coins => _rig.Find<UIMoneyBoard>();
    string Shown => Coins._tmp!.text;
    GamePlayManager Manager => GamePlayManager.I!;

    [Fact]
    public void The_coin_board_pulses_and_counts_from_100_to_10100_in_a_second()
    {
        Assert.Equal("0", Shown);
        Manager.COIN = 100;
        _rig.Game.Run.RunSeconds(1.1);
        Assert.Equal("100", Shown);
        Manager.COIN = 10100;
        _rig.Game.Run.RunSeconds(0.15);
        Assert.InRange(Coins._coinObject!.localScale.X, 1.12f, 1.15f);
        _rig.Game.Run.RunSeconds(0.2);
        Assert.Equal(1f, Coins._coinObject.localScale.X, 3);
        // 0.35 seconds in, the pulse is over but the count is still running; the last wait brings
        // the total to 1.1 seconds, just past its end.
        int midway = int.Parse(Shown);
        Assert.InRange(midway, 101, 10099);
        _rig.Game.Run.RunSeconds(0.75);
        Assert.Equal("10100", Shown);
        Assert.Equal(10100, Coins._oldCoin);
    }

    [Fact]
    public void Coins_changed_while_a_count_runs_end_on_the_newest_balance()
    {
        Manager.COIN = 1000;
        _rig.Game.Run.RunSeconds(0.5);
        Manager.COIN = 5000;
        // The stored balance moves to the new target at once, while the label is still counting.
        Assert.Equal(5000, Coins._oldCoin);
        for (int i = 0; i < 70; i++)
        {
            _rig.Game.Run.Frame();
            // Once the newer count runs, the label never goes back toward the older target.
            Assert.True(int.Parse(Shown) <= 5000);
        }
        Assert.Equal("5000", Shown);
    }

    [Fact]
    public void A_balance_past_32_bits_is_shown_whole_plainly_and_counted_on_its_32_bit_value()
    {
        // The value is above int.MaxValue, 2,147,483,647. Its low 32 bits read as an int give
        // 3,000,000,000 - 4,294,967,296 = -1,294,967,296, the text on which the animated count
        // ends.
        DataManager.I!.SaveData.Coin = 3_000_000_000;
        Coins.UpdateText(false);
        Assert.Equal("3000000000", Shown);
        Coins.UpdateText(true);
        _rig.Game.Run.RunSeconds(1.1);
        Assert.Equal(unchecked((int)3_000_000_000L).ToString(), Shown);
    }

    [Fact]
    public void A_change_while_home_is_hidden_shows_with_the_next_change_counted_from_the_last_shown()
    {
        _rig.Ui.Hide<PanelHome>();
        _rig.Game.Run.RunSeconds(0.3);
        Manager.COIN = 700;
        Assert.Equal("0", Shown);
        _rig.Ui.Show<PanelHome>();
        _rig.Game.Run.RunSeconds(0.3);
        Manager.COIN = 900;
        _rig.Game.Run.Frame(2);
        // Two frames into the count the label is still near 0, which shows that it started from
        // the last number shown and not from the 700 set while hidden.
        Assert.InRange(int.Parse(Shown), 0, 100);
        _rig.Game.Run.RunSeconds(1.1);
        Assert.Equal("900", Shown);
    }

    [Fact]
    public void The_day_board_shows_the_level_plus_one_from_the_scene_it_starts_in()
    {
        Assert.Equal("DAY 1", _rig.Find<UILevelBoard>()._tmpLevel!.text);
        Manager.LEVEL = 4;
        Manager.ReloadGame();
        // The manager and panel are checked first because Find goes through the UI manager and
        // throws when there is not exactly one match, as can happen during the reload.
        Assert.True(_rig.Game.Run.RunUntil(() => UIManager.I != null && UIManager.I.TryGet<PanelHome>(out var h) && h.isActiveAndEnabled
            && _rig.Find<UILevelBoard>()._tmpLevel!.text == "DAY 5", 3000));
    }

    [Fact]
    public void The_setting_board_rolls_open_in_a_tenth_of_a_second_and_shut_again()
    {
        _rig.Ui.Show<PanelSetting>();
        _rig.Game.Run.RunSeconds(0.3);
        var board = _rig.Find<UISettingBoard>();
        var mask = board._rectMask2D!;
        Assert.False(board.IsShow);
        // Shut means a Y padding equal to the board's height; open means 0.
        Assert.Equal(board._height, mask.padding.Y);
        board.Setting_OnClick();
        Assert.True(board.IsShow);
        _rig.Game.Run.RunSeconds(0.12);
        Assert.Equal(0f, mask.padding.Y);
        board.Setting_OnClick();
        _rig.Game.Run.Frame(2);
        // A second press mid-roll starts the opposite roll from its own start.
        board.Setting_OnClick();
        Assert.True(board.IsShow);
        _rig.Game.Run.RunSeconds(0.3);
        Assert.Equal(0f, mask.padding.Y);
        Assert.Equal(new Vector4(0f, 0f, 0f, 0f), mask.padding);
    }
}
