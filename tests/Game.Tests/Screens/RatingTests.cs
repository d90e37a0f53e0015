/*
 * Drives PanelRating in a running game and checks what it shows, logs and stores. The star and
 * button tests open it with ShowFirst, press buttons through onClick, step time by fractions of a
 * second, and read star sprites and counts of log lines. The answer lives in the preferences, so a
 * test that follows it to disk first points Prefs.Current at a file of its own and later reads
 * that file through a new Preferences object.
 */
using Fizzwell.Engine.Storage;
using Fizzwell.Game.Tests.Play;

namespace Fizzwell.Game.Tests.Screens;

/// <summary>The rating prompt over a DIY drink: its showing rule, the star fill, Rate, Later and Never, and its timings.</summary>
public sealed class RatingTests : IDisposable
{
    readonly PlayRig _rig = new(ratingPrompt: true);
    public void Dispose() => _rig.Dispose();

    PanelRating Prompt => UIManager.I!.Get<PanelRating>();
    bool Shown => Prompt.gameObject.activeSelf;
    /// <summary>
    /// Counting log lines tells one hide from two, which the panel's active state cannot.
    /// </summary>
    int Hides => _rig.Logged("PanelRating hidden");
    int Reviews => _rig.Logged("In-app review: requested");

    /// <summary>
    /// A star counts as gold when its button's target image holds the panel's gold sprite; the
    /// result follows the order of the button array.
    /// </summary>
    bool[] Gold()
    {
        var p = Prompt;
        return p._btnArray.Select(b => ((Engine.UI.Image)b!.targetGraphic!).sprite == p._goldStar).ToArray();
    }

    void ShowFirst()
    {
        // CheckShow both answers whether to ask and starts the showing, so a true result already
        // changes the panel's state.
        Assert.True(Prompt.CheckShow());
        _rig.Run.Seconds(0.25);
        Assert.True(Shown);
    }

    [Fact]
    public void A_finished_drink_shows_the_prompt_instead_of_the_drink_done_interstitial()
    {
        _rig.FillGlass();
        // Emptying the filled glass directly is enough for the game to take it for a finished
        // drink.
        _rig.Water.ClearWater();
        Assert.True(_rig.Run.Until(() => _rig.Logged("Drink done") > 0, 120));
        Assert.True(Shown);
        Assert.Equal(0, _rig.Logged("interstitial \"drink_done\""));
    }

    [Fact]
    public void Rate_at_once_asks_for_the_review_stores_the_answer_and_hides_after_0_9_s_for_every_later_launch()
    {
        var path = Path.Combine(_rig.Game.DataDir, "prefs-test.json");
        Prefs.Current = new Preferences(path);
        ShowFirst();
        // RateCount is a star's index, so 4 means five stars. That is the starting choice, and
        // Rate pressed untouched therefore asks for a review.
        Assert.Equal(4, Prompt.RateCount);
        Assert.All(Gold(), Assert.True);
        Assert.True(Prompt._btnRate!.interactable);
        Prompt._btnRate.onClick.Invoke();
        Assert.Equal(1, Reviews);
        Assert.Equal(1, Prefs.GetInt(PanelRating.PrefIsShowRate));
        // A new object reads the file afresh, which proves the answer was saved at the press and
        // not only held in memory.
        Assert.Equal(1, new Preferences(path).GetInt(PanelRating.PrefIsShowRate));
        // 0.85 s lies just before the 0.9 s pause ends, and the further 0.1 s just after.
        _rig.Run.Seconds(0.85);
        Assert.Equal(0, Hides);
        _rig.Run.Seconds(0.1);
        Assert.Equal(1, Hides);
        _rig.Run.Seconds(0.3);
        Assert.False(Shown);
        Assert.False(Prompt.CheckShow());
        // Reloading from the file stands for the next launch.
        Prefs.Current = new Preferences(path);
        Assert.False(Prompt.CheckShow());
    }

    [Fact]
    public void The_third_star_then_Rate_fills_three_stars_a_tenth_apart_asks_no_review_and_hides_after_0_7_s()
    {
        ShowFirst();
        Prompt._btnArray[2]!.onClick.Invoke();
        // The first star turns gold in the press itself, the second at 0.1 s and the third at 0.2
        // s. The longer wait after that shows the filling stops at the chosen star.
        Assert.Equal(new[] { true, false, false, false, false }, Gold());
        _rig.Run.Seconds(0.1);
        Assert.Equal(new[] { true, true, false, false, false }, Gold());
        _rig.Run.Seconds(0.1);
        Assert.Equal(new[] { true, true, true, false, false }, Gold());
        _rig.Run.Seconds(0.2);
        Assert.Equal(new[] { true, true, true, false, false }, Gold());
        Prompt._btnRate!.onClick.Invoke();
        Assert.Equal(0, Reviews);
        _rig.Run.Seconds(0.65);
        Assert.Equal(0, Hides);
        _rig.Run.Seconds(0.1);
        Assert.Equal(1, Hides);
    }

    [Fact]
    public void The_top_star_after_the_second_turns_all_silver_then_all_gold_over_half_a_second()
    {
        ShowFirst();
        Prompt._btnArray[1]!.onClick.Invoke();
        _rig.Run.Seconds(0.3);
        Prompt._btnArray[4]!.onClick.Invoke();
        // The second star, gold a moment ago, is silver again: a new press restarts the filling
        // from the first star.
        Assert.Equal(new[] { true, false, false, false, false }, Gold());
        _rig.Run.Seconds(0.32);
        // Stars two to four come at 0.1, 0.2 and 0.3 s, so at 0.32 s four are gold and the fifth,
        // due at 0.4 s, is not.
        Assert.Equal(new[] { true, true, true, true, false }, Gold());
        _rig.Run.Seconds(0.1);
        Assert.All(Gold(), Assert.True);
        Assert.Equal(4, Prompt.RateCount);
    }

    [Fact]
    public void Later_hides_without_a_record_and_the_next_drink_shows_the_prompt_with_the_choice_kept()
    {
        ShowFirst();
        Prompt._btnArray[1]!.onClick.Invoke();
        _rig.Run.Seconds(0.3);
        Prompt._btnLater!.onClick.Invoke();
        _rig.Run.Seconds(0.3);
        Assert.False(Shown);
        Assert.False(Prefs.HasKey(PanelRating.PrefIsShowRate));
        // Later stores no key, so CheckShow still says yes.
        Assert.True(Prompt.CheckShow());
        _rig.Run.Seconds(0.3);
        Assert.Equal(1, Prompt.RateCount);
        Assert.Equal(new[] { true, true, false, false, false }, Gold());
    }

    [Fact]
    public void Never_stores_and_saves_the_answer_before_the_panel_hides()
    {
        var path = Path.Combine(_rig.Game.DataDir, "prefs-test.json");
        Prefs.Current = new Preferences(path);
        ShowFirst();
        Prompt._btnNever!.onClick.Invoke();
        // No time has run since the press, so the save cannot depend on the hide animation.
        Assert.Equal(1, new Preferences(path).GetInt(PanelRating.PrefIsShowRate));
        _rig.Run.Seconds(0.3);
        Assert.False(Shown);
        Assert.Equal(0, Reviews);
        Assert.False(Prompt.CheckShow());
    }

    [Fact]
    public void Rate_pressed_twice_within_the_pause_asks_twice_and_hides_twice()
    {
        ShowFirst();
        Prompt._btnRate!.onClick.Invoke();
        _rig.Run.Seconds(0.1);
        Prompt._btnRate.onClick.Invoke();
        Assert.Equal(2, Reviews);
        // Each press starts its own 0.9 s pause. The hides fall due at 0.9 and 1.0 s after the
        // first press, and 1.1 s have run by the end.
        _rig.Run.Seconds(1.0);
        Assert.Equal(2, Hides);
    }

    // "IS_SHOW_RATE" read from a damaged or missing preferences file: asked again, nothing lost.
    [Theory]
    [InlineData("{\"ints\":{\"IS_SHOW_RATE\":", true)]
    [InlineData("{\"ints\":{},\"strings\":{\"IS_SHOW_RATE\":\"yes\"}}", true)]
    [InlineData("{\"ints\":{\"IS_SHOW_RATE\":7},\"strings\":{}}", false)]
    [InlineData(null, true)]
    public void A_damaged_or_missing_answer_is_read_safely(string? file, bool asksAgain)
    {
        var path = Path.Combine(_rig.Game.DataDir, "prefs-hostile.json");
        if (file != null) File.WriteAllText(path, file);
        // CheckShow reads its answer through Prefs.Current, so the swap has to come first.
        Prefs.Current = new Preferences(path);
        // Only a number other than 0 is an answer; a text where the number belongs is none.
        Assert.Equal(asksAgain, Prompt.CheckShow());
    }
}
