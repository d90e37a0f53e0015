/*
 * Runs real gameplay frames and checks the automatic fill of Drink mode: when the streams start
 * and stop, which toppings fall in what order, and what a tap, a Back, a missing catalogue entry
 * or the first-play tutorial does to it. A test starts a drink through the rig, and Watch then
 * steps the frame loop and reports what it saw. A second class covers leaving or reloading while
 * the tutorial still holds the fill back. Each test case has its own rig, disposed afterwards.
 * Tests that want the tutorial must delete the first-play preference before starting the drink.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Game.Tests.Play;

public sealed class AutoFillTests : IDisposable
{
    readonly PlayRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>Runs the frame loop for <paramref name="seconds"/>, noting when the streams start and stop and when each topping drops.</summary>
    (double Start, double Stop, List<(TypeTopping Type, double At)> Drops) Watch(double seconds)
    {
        // Times count from this call, not from the start of the drink, so a second Watch in the
        // same test has its own zero. A start or stop that is not seen stays at -1.
        double t0 = _rig.Now, start = -1, stop = -1;
        var drops = new List<(TypeTopping, double)>();
        // Toppings leave the list when they fall out of a brimming glass: each is noted once.
        var seen = new HashSet<object>();
        // Beginning at false means streams already running when the watch begins are reported as a
        // start on its first frame. That is why a Start of -1 after a Back also proves that
        // nothing was left pouring.
        bool was = false;
        while (_rig.Now - t0 < seconds)
        {
            _rig.Run.Frame();
            bool now = _rig.AnyPouring();
            // Only the first start and the first stop are kept; a later restart of the streams
            // changes neither. A stop needs a pouring frame seen earlier in the same watch.
            if (now && !was && start < 0) start = _rig.Now - t0;
            if (!now && was && stop < 0) stop = _rig.Now - t0;
            was = now;
            foreach (var t in _rig.Toppings._toppings)
                if (seen.Add(t)) drops.Add((t.InfoSO.Type, _rig.Now - t0));
        }
        return (start, stop, drops);
    }

    /// <summary>
    /// The pour times are 3000 ms divided by the number of colours and cut to whole milliseconds:
    /// seven colours give 428, not 428.57.
    /// </summary>
    [Theory]
    [InlineData(1, 3000)]
    [InlineData(2, 1500)]
    [InlineData(3, 1000)]
    [InlineData(4, 750)]
    [InlineData(7, 428)]
    public void Drink_mode_pours_half_a_second_after_the_start_for_three_seconds_shared_among_the_colours(int colours, int pourMs)
    {
        _rig.Start(TypeMode.Drink, PlayRig.Cocktail(colours));
        // Five seconds outlast the longest case, one colour, which waits 0.5 s and pours until 3.5
        // s.
        var w = Watch(5);
        const double frame = 1.0 / 60;
        // Times are read only after a whole frame, so the range is about 0.483 to 0.533 s, with
        // more room on the late side.
        Assert.InRange(w.Start, 0.5 - frame, 0.5 + 2 * frame);
        Assert.InRange(w.Stop - w.Start, pourMs / 1000.0 - frame, pourMs / 1000.0 + 2 * frame);
        Assert.Equal(colours, _rig.Water.GetWaterCount());
    }

    /// <summary>
    /// The second number is 10 / toppings in whole numbers: three toppings fall three times each,
    /// nine drops in all, six fall once each, and eleven give 0, so nothing drops.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 5)]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    [InlineData(6, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 0)]
    public void Drink_mode_drops_each_cocktail_topping_ten_by_count_times_in_order_half_a_second_apart(int toppings, int each)
    {
        var types = PlayRig.ToppingTypes(toppings);
        _rig.Start(TypeMode.Drink, PlayRig.Cocktail(3, types));
        // Adds up the wait, the 1.0 s that three colours pour, half a second for each drop and a
        // second to spare. Three toppings give 0.5 + 1.0 + 4.5 + 1.0 = 7 s. The spare second would
        // also show a drop too many.
        var w = Watch(0.5 + 1.0 + 0.5 * toppings * each + 1.0);
        var expected = new List<TypeTopping>();
        // The drops go topping by topping rather than in turns: two toppings give five of the
        // first and then five of the second.
        foreach (var t in types) for (int k = 0; k < each; k++) expected.Add(t);
        Assert.Equal(expected, w.Drops.Select(d => d.Type));
        for (int i = 1; i < w.Drops.Count; i++)
            Assert.InRange(w.Drops[i].At - w.Drops[i - 1].At, 0.5 - 0.02, 0.5 + 0.02);
        // The first drops as the pour ends.
        if (w.Drops.Count > 0) Assert.InRange(w.Drops[0].At - w.Stop, -0.02, 0.02);
    }

    [Theory]
    [InlineData(TypeMode.DIY)]
    [InlineData(TypeMode.Buffet)]
    public void DIY_and_Buffet_never_pour_or_drop_by_themselves(TypeMode mode)
    {
        // The cocktail has colours and toppings, so a fill started by mistake in these modes would
        // have something to pour and drop.
        _rig.Start(mode, PlayRig.Cocktail(2, TypeTopping.ice, TypeTopping.kivi));
        var w = Watch(6);
        Assert.Equal(-1, w.Start);
        Assert.Empty(w.Drops);
        Assert.Null(_rig.Play._cts);
    }

    /// <summary>
    /// Two colours pour for 1.5 s, from 0.5 to 2.0 s after the start, and toppings follow from 2.0
    /// s. The three times therefore land in the wait, the pour and the drops.
    /// </summary>
    [Theory]
    [InlineData(0.3)]   // waiting to pour
    [InlineData(1.2)]   // pouring
    [InlineData(2.7)]   // dropping toppings
    public void Back_during_the_automatic_fill_ends_it_at_its_wait_with_nothing_left_pouring(double backAt)
    {
        _rig.Start(TypeMode.Drink, PlayRig.Cocktail(2, TypeTopping.kivi, TypeTopping.apple));
        var before = Watch(backAt);
        // The source has to be taken before Back, which sets the field to null; the kept reference
        // is what shows that it was also cancelled.
        var cts = _rig.Play._cts;
        Assert.NotNull(cts);
        _rig.Panel.Back_OnClick();
        Assert.True(cts!.IsCancellationRequested);
        Assert.Null(_rig.Play._cts);
        Assert.False(_rig.Play._isPlay);
        Assert.Empty(_rig.Toppings._toppings);

        // The whole fill would take 0.5 + 1.5 s and then ten half seconds, 7 s in all, so eight
        // more seconds outlast whatever was left of it at any of the three times.
        var after = Watch(8);
        Assert.Equal(-1, after.Start);
        Assert.False(_rig.AnyPouring());
        Assert.Empty(after.Drops);
        // The pour buttons went with their liquid.
        Assert.All(_rig.Water.WaterSpawners!, w => Assert.False(w.Alive()));
        Assert.False(_rig.Panel.gameObject.activeSelf);
        Assert.Equal(1, _rig.Logged("interstitial \"back\""));
        // A cancelled wait is a normal end of the fill and must not turn up in the log as an
        // error.
        Assert.DoesNotContain(_rig.Game.Logs.Lines, l => l.Level >= LogLevel.Error);
        _ = before;
    }

    [Fact]
    public void A_tap_during_the_pour_stops_the_streams_and_the_fill_still_drops_its_toppings()
    {
        _rig.Start(TypeMode.Drink, PlayRig.Cocktail(1, TypeTopping.kivi));
        // One colour pours from 0.5 to 3.5 s, so one second in the streams are running and the tap
        // has something to stop.
        Watch(1.0);
        Assert.True(_rig.AnyPouring());
        var screen = new System.Numerics.Vector2(540, 960);
        // The press and the release each get a frame of their own, so the game sees a complete
        // tap.
        _rig.Game.Run.Backend.InputFeeder = s => { s.Buttons[0] = true; s.PointerPosition = screen; };
        _rig.Run.Frame();
        _rig.Game.Run.Backend.InputFeeder = s => s.Buttons[0] = false;
        _rig.Run.Frame();
        Assert.False(_rig.AnyPouring());
        var w = Watch(8);
        // A single topping gets all ten drops. On the untouched timetable the pour ends at 3.5 s
        // and the tenth drop falls nine half seconds later, at 8.0 s, inside a watch that ends
        // about 9 s after the start.
        Assert.Equal(10, w.Drops.Count);
    }

    [Fact]
    public void The_first_drink_shows_the_tutorial_for_three_seconds_and_pours_half_a_second_later_the_next_does_not()
    {
        Prefs.DeleteKey(GamePlayController.PrefIsFirstPlay);
        var tutorial = _rig.Panel._uiTutorial!;
        _rig.Start(TypeMode.Drink, PlayRig.Cocktail(2));
        Assert.True(tutorial.activeSelf);
        // The preference is already set while the tutorial is still on screen, so leaving before
        // it ends also uses up the first play.
        Assert.Equal(1, Prefs.GetInt(GamePlayController.PrefIsFirstPlay));
        _rig.Run.Seconds(2.95);
        Assert.True(tutorial.activeSelf);
        Assert.False(_rig.AnyPouring());
        _rig.Run.Seconds(0.1);
        Assert.False(tutorial.activeSelf);
        var w = Watch(3);
        // 2.95 + 0.1 s have passed, 0.05 s more than the tutorial's three, so 0.45 s of the
        // half-second wait remain.
        Assert.InRange(w.Start, 0.45 - 0.05, 0.45 + 0.05);

        _rig.Panel.Back_OnClick();
        // The panel's hide completes on the next frame; a pick on the selection screen comes later.
        _rig.Run.Frame(2);
        _rig.Start(TypeMode.Drink, PlayRig.Cocktail(2));
        Assert.False(tutorial.activeSelf);
        Assert.InRange(Watch(2).Start, 0.5 - 0.02, 0.5 + 0.04);
    }

    [Fact]
    public void The_automatic_fill_of_every_catalogue_cocktail_fills_its_glass()
    {
        // The fill pours about one drop a frame per colour for its pour time, so each glass's fill
        // zones must lie where that much liquid reaches, or the drink can never be finished.
        var missed = new List<string>();
        // One rig plays through the whole catalogue, so each round first goes back to the
        // selection and gives the panels two frames to settle before the next drink.
        foreach (var cocktail in CocktailConfig.I!.CocktailInfos)
        {
            _rig.Play.BackToSelect();
            _rig.Run.Frame(2);
            _rig.Start(TypeMode.Drink, cocktail);
            // The flag is set once a check finds the glass full, which is the sign that the fill
            // was enough. Misses are collected instead of asserted here, so one run names every
            // cocktail that falls short.
            if (!_rig.Run.Until(() => _rig.Play._isCanCheckDrinkDone, 60 * 12))
                missed.Add($"{cocktail.name} in {cocktail.Glass}");
        }
        Assert.Empty(missed);
    }

    [Fact]
    public void A_cocktail_naming_a_glass_and_a_topping_the_catalogue_lacks_is_logged_and_the_drink_goes_on()
    {
        var cocktail = PlayRig.Cocktail(2, TypeTopping.new_3, TypeTopping.apple);
        cocktail.Glass = TypeGlass.Glass_6;
        // The entries are taken out of the lookups after the rig is built and before the drink
        // starts, so the lookups fail while the cocktail still names both.
        _rig.Glass._glassDict.Remove(TypeGlass.Glass_6);
        ToppingConfig.I!._toppingDict.Remove(TypeTopping.new_3);
        var before = _rig.Glass.CurGlass;
        _rig.Start(TypeMode.Drink, cocktail);
        // Two colours pour until 2.0 s, and ten drops half a second apart would end at 6.5 s, so
        // seven seconds suffice even if the skipped ones keep their turns.
        var w = Watch(7);

        Assert.Equal(before, _rig.Glass.CurGlass);
        Assert.True(w.Start >= 0, "nothing was poured");
        // Ten drops shared by two toppings: the five of the missing one are skipped.
        Assert.Equal(Enumerable.Repeat(TypeTopping.apple, 5), w.Drops.Select(d => d.Type));
        var errors = _rig.Game.Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Contains(errors, m => m.Contains("Glass_6"));
        Assert.Contains(errors, m => m.Contains("new_3"));
    }
}

/// <summary>
/// Leaves the first drink while its tutorial is still up, before any fill has begun, and checks
/// that the pending fill does not start later, whether in the same scene or in a reloaded one.
/// </summary>
public sealed class TutorialLeaveTests : IDisposable
{
    readonly PlayRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_during_the_first_play_tutorial_starts_no_fill_of_its_own(bool startAnother)
    {
        Prefs.DeleteKey(GamePlayController.PrefIsFirstPlay);
        _rig.Start(TypeMode.Drink, PlayRig.Cocktail(1, TypeTopping.kivi));
        _rig.Run.Seconds(1);
        _rig.Panel.Back_OnClick();
        _rig.Run.Frame(2);
        // The first drink already used up the tutorial, so this one starts filling after the usual
        // half second. The different topping tells the two fills apart in the log.
        if (startAnother) _rig.Start(TypeMode.Drink, PlayRig.Cocktail(1, TypeTopping.apple));
        // The second fill makes its last drop at 0.5 + 3.0 + 4.5 = 8 s, and the first tutorial
        // would have ended about two seconds after the Back, so ten seconds cover both.
        _rig.Run.Seconds(10);
        Assert.False(_rig.Panel._uiTutorial!.activeSelf);
        // The second drink's own fill drops its ten (some may since have tumbled out of the brimming
        // glass); the first drink's never starts.
        Assert.Equal(0, _rig.Logged("Topping kivi dropped"));
        Assert.Equal(startAnother ? 10 : 0, _rig.Logged("Topping apple dropped"));
        Assert.All(_rig.Toppings._toppings, t => Assert.Equal(TypeTopping.apple, t.InfoSO.Type));
    }

    [Fact]
    public void A_reload_during_the_first_play_tutorial_starts_nothing_in_the_new_scene()
    {
        Prefs.DeleteKey(GamePlayController.PrefIsFirstPlay);
        _rig.Start(TypeMode.Drink, PlayRig.Cocktail(2, TypeTopping.kivi));
        _rig.Run.Seconds(1);
        // The reload creates a new controller, so the old reference is kept to recognise the
        // moment when another one has taken its place.
        var old = _rig.Play;
        old.ReloadGame();
        Assert.True(_rig.Run.Until(() => GamePlayController.I is { } p && !ReferenceEquals(p, old), 3000));
        // Well past the old tutorial's end and the whole fill it would have run; with no glass on
        // home a topping would fall straight out, so every frame is watched.
        int dropped = _rig.Logged("dropped into the glass");
        // One second into the tutorial, the old fill would have needed 2 + 0.5 + 1.5 + 4.5 = 8.5 s
        // to reach its last drop; these frames run for nine.
        for (int f = 0; f < 60 * 9; f++)
        {
            _rig.Run.Frame();
            Assert.Empty(_rig.Toppings._toppings);
        }
        Assert.Equal(dropped, _rig.Logged("dropped into the glass"));
        Assert.False(_rig.AnyPouring());
        Assert.False(_rig.Play._isPlay);
        Assert.True(UIManager.I!.Get<PanelHome>().isActiveAndEnabled);
        Assert.DoesNotContain(_rig.Game.Logs.Lines, l => l.Level >= LogLevel.Error);
    }
}
