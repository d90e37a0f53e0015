/*
 * Checks when a drink counts as finished and what follows from it. A periodic check must first
 * find the glass full, which arms a flag, and a later one must find it empty; only then does the
 * drink counter rise. RunToDone steps frames until that counter changes, so the tests can fill,
 * empty, swap or tilt the glass and see whether and when the drink is done. The later tests cover
 * the interstitial, the rating prompt and the HUD.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Game.Tests.Play;

public sealed class DrinkDoneTests : IDisposable
{
    readonly PlayRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>Runs frames until a drink is done or the limit; the frame counter its check saw, or -1.</summary>
    int RunToDone(int maxFrames)
    {
        // Compared with its value at the call instead of with zero, so one test can finish several
        // drinks in a row.
        int before = Static.CountDrinkBobaDone;
        for (int i = 0; i < maxFrames; i++)
        {
            int f = _rig.FrameCount;
            _rig.Run.Frame();
            if (Static.CountDrinkBobaDone != before) return f;
        }
        return -1;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(29)]
    public void A_full_glass_emptied_between_checks_is_done_at_the_next_thirtieth_frame(int emptiedAtMod)
    {
        _rig.FillGlass();
        // A full glass only arms the check; the drink is not done until the glass is empty.
        Assert.Equal(0, Static.CountDrinkBobaDone);
        _rig.ToFrameMod(emptiedAtMod);
        int emptiedAt = _rig.FrameCount;
        _rig.Water.ClearWater();
        int doneAt = RunToDone(60);
        // Counts on to the next multiple of the interval: emptied at 17 past a check, the drink is
        // done 13 frames later, and at 29 on the very next one.
        Assert.Equal(emptiedAt + GamePlayController.CheckEveryFrames - emptiedAtMod, doneAt);
        Assert.Equal(1, Static.CountDrinkBobaDone);
        Assert.False(_rig.Play._isCanCheckDrinkDone);
        Assert.True(_rig.Play._isPlay);
        Assert.Equal(1, _rig.Logged("Drink done"));
    }

    [Fact]
    public void An_empty_glass_that_was_never_full_is_never_done()
    {
        // Every pour button is clear from the start: only a full glass arms the check.
        Assert.True(_rig.Water.IsClearAll());
        Assert.Equal(-1, RunToDone(300));
        // Twenty frames of pouring put some liquid in without the glass being found full, so
        // emptying it must not finish a drink either.
        _rig.Water.AutoSpawn();
        _rig.Run.Frame(20);
        _rig.Water.StopSpawn();
        _rig.Water.ClearWater();
        Assert.Equal(-1, RunToDone(300));
        Assert.Equal(0, Static.CountDrinkBobaDone);
        Assert.False(AdsManager.IsDrinkDone);
    }

    [Fact]
    public void Changing_the_glass_between_full_and_empty_gives_no_finished_drink()
    {
        _rig.FillGlass();
        _rig.Glass.ChangeGlass(TypeGlass.Glass_2);
        Assert.False(_rig.Play._isCanCheckDrinkDone);
        // 120 frames contain four checks, each of which sees an empty glass that is no longer
        // armed.
        Assert.Equal(-1, RunToDone(120));
        Assert.Equal(0, Static.CountDrinkBobaDone);
    }

    [Fact]
    public void Tilting_the_full_glass_over_pours_it_out_and_finishes_the_drink()
    {
        _rig.FillGlass();
        // The tilt is scaled by 9.81 into gravity, so this one pulls straight sideways and the
        // liquid runs out over the rim.
        _rig.Tilt = new Vector3(1f, 0f, 0f);
        int doneAt = RunToDone(60 * 20);
        Assert.True(doneAt > 0, "the tilted glass never emptied");
        Assert.Equal(new Vector2(9.81f, 0f), Physics2D.gravity);
        Assert.True(AdsManager.IsDrinkDone);
        Assert.Equal(1, Prefs.GetInt(AdsManager.PrefIsDrinkDone));
        Assert.Equal(1, _rig.Logged("Drink done"));
    }

    [Theory]
    [InlineData(false, new[] { 2, 4 })]
    [InlineData(true, new int[0])]
    public void The_drink_done_interstitial_is_asked_for_every_second_drink_unless_the_rating_prompt_shows(bool promptShows, int[] askedOn)
    {
        // A stored 0 lets the rating prompt show and a 1 keeps it away. Where it shows, drinks 2
        // and 4 ask for no interstitial.
        Prefs.SetInt(PanelRating.PrefIsShowRate, promptShows ? 0 : 1);
        var asked = new List<int>();
        for (int drink = 1; drink <= 4; drink++)
        {
            int before = _rig.Logged("interstitial \"drink_done\"");
            _rig.FillGlass();
            _rig.Water.ClearWater();
            Assert.True(RunToDone(60) > 0);
            Assert.Equal(drink, Static.CountDrinkBobaDone);
            // Set after the first drink though it asked for no interstitial.
            Assert.True(AdsManager.IsDrinkDone);
            // The log keeps growing over the four drinks, so only a rise during this round counts
            // as a request.
            if (_rig.Logged("interstitial \"drink_done\"") > before) asked.Add(drink);
        }
        Assert.Equal(askedOn, asked);
    }

    [Fact]
    public void A_finished_drink_shows_a_hidden_HUD_again()
    {
        var panel = _rig.Panel;
        // True means that the HUD is now hidden, which is the state the finished drink has to
        // undo.
        Assert.True(panel.ToogleShowHideUI());
        Assert.False(panel._hideUI!.activeSelf);
        _rig.FillGlass();
        _rig.Water.ClearWater();
        Assert.True(RunToDone(60) > 0);
        Assert.False(panel._isHideUI);
        Assert.True(panel._hideUI.activeSelf);
        Assert.Equal(1f, panel._fadeUI!.alpha);
    }
}
