/*
 * Drives the glass controller through picking, changing and resetting a glass, tints, straws and
 * the holder's moves, and checks what each call leaves behind. Tests act on a fresh GlassTestRig,
 * then read the controller's fields, the rig's counters and _changes, which goes up with each
 * OnChangeGlass. They keep two ways of picking a glass apart: Init switches quietly and keeps tint
 * and straw, while ChangeGlass also clears liquid and raises the event. That event is static, so
 * the handler must come off in Dispose or it would outlive its test.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Glass;

public sealed class GlassControllerTests : IDisposable
{
    readonly GlassTestRig _rig = new();
    int _changes;
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added; a second lambda
    /// would not match it.
    /// </summary>
    readonly Action _onChange;

    public GlassControllerTests()
    {
        _onChange = () => _changes++;
        GlassController.OnChangeGlass += _onChange;
    }

    public void Dispose()
    {
        GlassController.OnChangeGlass -= _onChange;
        _rig.Dispose();
    }

    GlassController G => _rig.Glass;

    /// <summary>
    /// A copy of the colours at this moment, so a test can compare them with those after a later
    /// call.
    /// </summary>
    static Color[] Colours(GlassBase g) => g._renders.Select(r => r.color).ToArray();

    void FillBothZones()
    {
        foreach (var z in _rig.Zones) _rig.Drop(_rig.Center(_rig.Current, z.name));
        // Liquid counts once it has stood in a zone for a moment.
        _rig.Run.RunSeconds(CheckFillIn.StandSeconds + 0.05);
        // Makes sure there is something to clear; otherwise a test of emptied zones would pass
        // without proving anything.
        Assert.True(G.IsFillIn());
    }

    /// <summary>
    /// Counts straws on an inactive glass as well, but not destroyed ones.
    /// </summary>
    static int StrawsOn(GlassBase g) => GlassTestRig.Under<StrawsBase>(g, includeInactive: true).Count;

    [Fact]
    public void Before_any_init_no_glass_is_active_and_none_is_full()
    {
        Assert.Null(G._curGlass);
        // CurGlass reads Glass_0 even with no glass picked, so only _curGlass tells the two cases
        // apart.
        Assert.Equal(TypeGlass.Glass_0, G.CurGlass);
        Assert.False(G.IsFillIn());
        Assert.All(G._glassDict.Values, g => Assert.False(g.gameObject.activeSelf));
    }

    [Fact]
    public void Init_leaves_exactly_the_chosen_glass_active_and_raises_nothing()
    {
        G.Init(TypeGlass.Glass_3);
        // The second call shows that the glass picked before is switched off again.
        G.Init(TypeGlass.Glass_5);
        Assert.Equal(TypeGlass.Glass_5, G.CurGlass);
        Assert.Same(_rig.GlassOf(TypeGlass.Glass_5), G._curGlass);
        Assert.Equal(new[] { TypeGlass.Glass_5 }, G._glassDict.Where(p => p.Value.gameObject.activeSelf).Select(p => p.Key));
        Assert.Equal(0, _changes);
        Assert.Equal(0, _rig.ClearWaterCalls);
    }

    [Fact]
    public void Changing_to_the_current_glass_clears_liquid_toppings_tint_and_zones_and_raises_the_event()
    {
        G.Init(TypeGlass.Glass_1);
        G.ChangeColor(0.5f);
        _rig.Toppings.Spawn(TypeTopping.apple);
        FillBothZones();

        G.ChangeGlass(TypeGlass.Glass_1);

        Assert.Equal(TypeGlass.Glass_1, G.CurGlass);
        Assert.True(_rig.Current.gameObject.activeSelf);
        Assert.All(Colours(_rig.Current), c => Assert.Equal(Color.white, c));
        Assert.Empty(_rig.Toppings._toppings);
        // No frame has run since the change, so the zones must empty within the call itself.
        Assert.All(_rig.Zones, z => Assert.False(z.IsFill));
        Assert.False(G.IsFillIn());
        Assert.Equal(1, _rig.ClearWaterCalls);
        Assert.Equal(1, _changes);
        _rig.Run.Frame();
        Assert.Empty(GlassTestRig.Under<ToppingBase>(_rig.Toppings));
    }

    [Fact]
    public void Changing_glass_switches_the_old_one_off_and_its_straw_with_it()
    {
        G.Init(TypeGlass.Glass_1);
        G.ChangeStraw(TypeStraws.Straws_3);
        var old = _rig.Current;
        G.ChangeGlass(TypeGlass.Glass_6);
        Assert.False(old.gameObject.activeSelf);
        Assert.True(_rig.GlassOf(TypeGlass.Glass_6).gameObject.activeSelf);
        // A straw belongs to the glass it was put on: Glass_6 has none, and Glass_1 still has its
        // own when it returns.
        Assert.Equal(0, StrawsOn(_rig.Current));
        G.ChangeGlass(TypeGlass.Glass_1);
        Assert.Equal(1, StrawsOn(_rig.Current));
        Assert.Equal(2, _changes);
    }

    [Fact]
    public void Reset_keeps_tint_and_straw_clears_liquid_and_toppings_and_raises_no_event()
    {
        G.Init(TypeGlass.Glass_2);
        G.ChangeColor(0.8f);
        var tint = Colours(_rig.Current);
        G.ChangeStraw(TypeStraws.Straws_2);
        _rig.Toppings.Spawn(TypeTopping.kivi);

        G.ResetGlass();

        Assert.Equal(tint, Colours(_rig.Current));
        // Without this, a tint that was never applied would pass the comparison above as white
        // against white.
        Assert.NotEqual(Color.white, tint[0]);
        Assert.Equal(1, StrawsOn(_rig.Current));
        Assert.Empty(_rig.Toppings._toppings);
        Assert.Equal(1, _rig.ClearWaterCalls);
        Assert.Equal(0, _changes);
    }

    [Fact]
    public void A_glass_tinted_in_an_earlier_drink_starts_the_next_drink_tinted()
    {
        G.Init(TypeGlass.Glass_4);
        G.ChangeColor(0.3f);
        G.ChangeStraw(TypeStraws.Straws_5);
        var tint = Colours(_rig.Current);
        G.Init(TypeGlass.Glass_2);
        G.Init(TypeGlass.Glass_4);
        Assert.Equal(tint, Colours(_rig.Current));
        Assert.Equal(1, StrawsOn(_rig.Current));
    }

    /// <summary>
    /// The second value picks a colour key, with negatives counted from the end: of n keys, -1 is
    /// number n - 1. The values -0.5 and 7 lie outside 0 to 1 and must land on the nearest end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, -1)]
    [InlineData(-0.5f, 0)]
    [InlineData(7f, -1)]
    public void Tint_ends_are_the_gradients_end_colours_on_every_sprite(float val, int key)
    {
        G.Init(TypeGlass.Glass_1);
        G.ChangeColor(val);
        var keys = G._gradient.colorKeys;
        var expected = keys[key < 0 ? keys.Length + key : key].color;
        Assert.All(Colours(_rig.Current), c => Assert.Equal(expected, c));
    }

    [Fact]
    public void The_tint_gradient_starts_clear_so_the_slider_at_zero_is_an_untinted_glass()
    {
        Assert.Equal(Color.white, G._gradient.Evaluate(0f));
        Assert.NotEqual(Color.white, G._gradient.Evaluate(1f));
        Assert.Equal(1f, G._gradient.Evaluate(0.55f).a);
    }

    [Fact]
    public void Two_straws_in_a_row_leave_one_straw_at_the_anchor()
    {
        G.Init(TypeGlass.Glass_8);
        G.ChangeStraw(TypeStraws.Straws_1);
        G.ChangeStraw(TypeStraws.Straws_7);
        _rig.Run.Frame();
        var straws = GlassTestRig.Under<StrawsBase>(_rig.Current);
        var straw = Assert.Single(straws);
        Assert.Equal(TypeStraws.Straws_7, straw.InfoSO.Type);
        Assert.Same(_rig.Current.transform, straw.transform.parent);
        Assert.True(Vector3.Distance(_rig.Current._strawPos!.position, straw.transform.position) < 1e-4f);
        // The straw keeps the rotation of its catalogue template, relative to the glass.
        Assert.Equal(_rig.Catalog.Straws[(int)TypeStraws.Straws_7].transform.localRotation, straw.transform.localRotation);
    }

    [Fact]
    public void A_straw_before_any_glass_is_refused_with_a_warning()
    {
        G.ChangeStraw(TypeStraws.Straws_1);
        Assert.Equal(1, _rig.LogCount(LogLevel.Warning, "no glass is active"));
    }

    [Fact]
    public void A_glass_type_without_an_object_is_reported_and_the_glass_stays()
    {
        G.Init(TypeGlass.Glass_2);
        // Leaves a valid type with no object behind it. Init and ChangeGlass are both tried, which
        // makes two errors in the log.
        G._glassDict.Remove(TypeGlass.Glass_7);
        G.ChangeGlass(TypeGlass.Glass_7);
        G.Init(TypeGlass.Glass_7);
        Assert.Equal(TypeGlass.Glass_2, G.CurGlass);
        Assert.True(_rig.Current.gameObject.activeSelf);
        Assert.Equal(2, _rig.LogCount(LogLevel.Error, "no glass object for Glass_7"));
        Assert.Equal(0, _changes);
    }

    [Fact]
    public void Moving_the_holder_stands_the_physics_still_for_half_a_second()
    {
        G.Init(TypeGlass.Glass_1);
        // Free to fall from a height of 4, so its position shows whether physics is stepping.
        var topping = _rig.Topping(TypeTopping.apple, new Vector2(0, 4));
        _rig.Run.Frame();
        G.MoveDown();
        float y = topping.transform.position.Y;
        _rig.Run.RunSeconds(0.45);
        // Exact equality is meant: at 0.45 seconds, just short of the half second, not one step
        // may have moved it.
        Assert.Equal(y, topping.transform.position.Y);
        Assert.Equal(SimulationMode2D.Script, Physics2D.simulationMode);
        // Brings the total to 0.55 seconds, past the end of the move, when stepping must be back
        // on.
        _rig.Run.RunSeconds(0.1);
        Assert.Equal(GlassController.HolderDownY, _rig.Parts.Holder.position.Y, 4);
        Assert.Equal(SimulationMode2D.FixedUpdate, Physics2D.simulationMode);
        _rig.Run.Frame(3);
        Assert.True(topping.transform.position.Y < y);
        G.ModeUp();
        _rig.Run.RunSeconds(0.6);
        Assert.Equal(GlassController.HolderUpY, _rig.Parts.Holder.position.Y, 4);
    }

    [Fact]
    public void The_tilt_reads_upright_until_the_source_says_otherwise()
    {
        var tilt = AccelerationController.I!;
        Assert.Equal(new Vector2(0, -1), tilt.GetAccleration());
        tilt.SetAcceleration(new Vector2(0.7f, -0.2f));
        // A reading with NaN in it is dropped whole, so the one before it stands.
        tilt.SetAcceleration(new Vector2(float.NaN, 0));
        Assert.Equal(new Vector2(0.7f, -0.2f), tilt.GetAccleration());
    }
}
