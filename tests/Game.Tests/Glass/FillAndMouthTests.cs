/*
 * Puts liquid into a glass's fill zones and its mouth on the headless frame loop and reads what
 * they report after real physics steps. Each test builds a fresh GlassTestRig, picks a glass with
 * Init, places drops at the centre of a named child and then runs frames. The fill tests read
 * IsFill on single zones and IsFillIn on the controller; the mouth tests read the plays and stops
 * that the rig's SoundSpy records. Init has to come first, because Zones and Current go through
 * the active glass, which is null until then.
 */
using System.Numerics;
using Fizzwell.Content.Catalog;
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Glass;

public sealed class FillDetectionTests : IDisposable
{
    readonly GlassTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    GlassController G => _rig.Glass;

    /// <summary>
    /// The drop is weightless, so it stays at the zone's centre until a test moves or destroys it.
    /// </summary>
    Rigidbody2D DropIn(int zone, string tag = Tag.Water) => _rig.Drop(_rig.Center(_rig.Current, _rig.Zones[zone].name), tag: tag);

    /// <summary>Long enough for liquid to count as standing in a zone, with a step to spare.</summary>
    void Stand() => _rig.Run.RunSeconds(CheckFillIn.StandSeconds + 0.05);

    [Fact]
    public void A_glass_without_fill_zones_is_full_at_once()
    {
        _rig.GlassOf(TypeGlass.Glass_3)._fillInCheckers = Array.Empty<CheckFillIn>();
        G.Init(TypeGlass.Glass_3);
        Assert.True(G.IsFillIn());
    }

    /// <summary>
    /// The rows fill no zone, either one alone, then both, so a glass that asked for any zone, or
    /// just for the last, would fail.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 0 }, false)]
    [InlineData(new[] { 1 }, false)]
    [InlineData(new[] { 0, 1 }, true)]
    public void The_glass_is_full_only_when_every_zone_holds_liquid(int[] filled, bool full)
    {
        G.Init(TypeGlass.Glass_1);
        Assert.Equal(2, _rig.Zones.Length);
        foreach (var z in filled) DropIn(z);
        Stand();
        Assert.Equal(full, G.IsFillIn());
    }

    [Fact]
    public void Every_glass_reports_full_with_liquid_in_all_its_zones()
    {
        foreach (var t in Enum.GetValues<TypeGlass>())
        {
            G.Init(t);
            // ToArray creates the drops here. Select is lazy: without it no drop would exist
            // during Stand, and the loop below would make new ones.
            var drops = _rig.Zones.Select((_, i) => DropIn(i)).ToArray();
            Stand();
            Assert.True(G.IsFillIn(), t.ToString());
            foreach (var d in drops) EngineObject.Destroy(d.gameObject);
            _rig.Run.Frame(5);
            Assert.False(G.IsFillIn(), t.ToString());
        }
    }

    [Fact]
    public void Colliders_that_are_not_liquid_fill_nothing()
    {
        G.Init(TypeGlass.Glass_1);
        // Both drops are on the liquid layer, so their tag is what must keep them from counting.
        DropIn(0, tag: "Untagged");
        DropIn(1, tag: Tag.Glass);
        // Weightless, so it stays in the zone for the whole wait and cannot pass the test by
        // falling out.
        _rig.Topping(TypeTopping.apple, _rig.Center(_rig.Current, _rig.Zones[0].name), weightless: true);
        Stand();
        Assert.All(_rig.Zones, z => Assert.False(z.IsFill));
    }

    [Fact]
    public void A_zone_stays_full_while_any_drop_stands_in_it_and_empties_at_the_first_step_with_none()
    {
        G.Init(TypeGlass.Glass_1);
        // Two drops share zone 0 and one holds zone 1, so from here on a change in IsFillIn comes
        // down to zone 0.
        var leaving = DropIn(0);
        var staying = DropIn(0);
        DropIn(1);
        Stand();
        Assert.True(G.IsFillIn());
        // Drops come and go across a zone's edges all the time: one leaving with another inside changes nothing.
        leaving.transform.position = new Vector3(0, -20, 0);
        _rig.Run.Frame(3);
        Assert.True(G.IsFillIn());
        EngineObject.Destroy(staying.gameObject);
        // Read at the start of the second step after: the first still ran with the drop.
        _rig.Run.Frame(5);
        Assert.False(_rig.Zones[0].IsFill);
        Assert.False(G.IsFillIn());
    }

    [Fact]
    public void Liquid_falling_through_a_zone_or_there_for_a_moment_fills_nothing()
    {
        G.Init(TypeGlass.Glass_1);
        // A stream's drop falls through at the speed it is held to.
        var falling = DropIn(0);
        // With no gravity on it, the drop starts at 2.8 units a second and does not speed up on
        // the way down.
        falling.linearVelocity = new Vector2(0f, -2.8f);
        // A splash stops at the top of its arc for a step or two only.
        var splash = DropIn(1);
        _rig.Run.Frame(4);
        EngineObject.Destroy(splash.gameObject);
        for (int f = 0; f < 30; f++)
        {
            _rig.Run.Frame();
            Assert.False(_rig.Zones[1].IsFill);
            if (falling.Alive() && _rig.Zones[0].IsFill) Assert.Fail($"a falling drop filled the zone at frame {f}");
        }
    }

    [Fact]
    public void Switching_the_glass_off_and_on_starts_its_zones_empty()
    {
        G.Init(TypeGlass.Glass_1);
        DropIn(0);
        DropIn(1);
        Stand();
        G.Init(TypeGlass.Glass_2);
        // Read from Glass_1 itself, since Zones now means those of Glass_2.
        Assert.All(_rig.GlassOf(TypeGlass.Glass_1)._fillInCheckers, z => Assert.False(z.IsFill));
        G.Init(TypeGlass.Glass_1);
        // Init does not clear liquid, so both drops are still in place. The zones must
        // nevertheless count the standing time afresh: empty right after the switch, full after
        // another Stand.
        Assert.False(G.IsFillIn());
        Stand();
        Assert.True(G.IsFillIn());
    }

    [Fact]
    public void Poured_liquid_that_settles_in_a_glass_fills_it()
    {
        G.Init(TypeGlass.Glass_0);
        var mouth = _rig.Center(_rig.Current, "Mouth");
        // Makes 20 rows of 13 drops. Number 14 is column 1 of row 1, at x = -0.75 and 0.35 above
        // the mouth's centre. With a radius of 0.08 and a spacing of 0.15, neighbours start with a
        // slight overlap.
        for (int i = 0; i < 260; i++)
        {
            _rig.Drop(new Vector2(-0.9f + (i % 13) * 0.15f, mouth.Y + 0.2f + (i / 13) * 0.15f), weightless: false);
        }
        _rig.Run.RunSeconds(4);
        Assert.True(G.IsFillIn());
    }
}

public sealed class GlassMouthTests : IDisposable
{
    readonly GlassTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// One frame in seconds, used as slack on stop times because the mouth acts on frame steps.
    /// </summary>
    const float Frame = 1f / 60f;

    GlassMouth Mouth => _rig.Current.GetComponentInChildren<GlassMouth>()!;

    void Tilt(float x, float y) => AccelerationController.I!.SetAcceleration(new Vector2(x, y));

    /// <summary>A drop appearing in the mouth: it enters the trigger at the next physics step.</summary>
    void Pass() => _rig.Drop(_rig.Center(_rig.Current, "Mouth"));

    /// <summary>
    /// Gives NaN if no stop came after t. NaN sorts below every number, so Assert.InRange then
    /// fails as it should.
    /// </summary>
    double FirstStopAfter(double t) => _rig.Sounds.Stops.Where(s => s.At > t).Select(s => s.At).DefaultIfEmpty(double.NaN).First();

    /// <summary>
    /// Every test starts with Glass_1 switched on and its mouth silent.
    /// </summary>
    public GlassMouthTests()
    {
        _rig.Glass.Init(TypeGlass.Glass_1);
        _rig.Run.Frame();
    }

    /// <summary>
    /// The limit lies between y = -0.25, still silent, and y = -0.24, which sounds. A reading of
    /// (0, 0) counts as turned too.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, false)]
    [InlineData(0f, -0.25f, false)]
    [InlineData(0f, -0.24f, true)]
    [InlineData(1f, 0f, true)]
    [InlineData(-1f, 0f, true)]
    [InlineData(0f, 1f, true)]
    [InlineData(0f, 0f, true)]
    public void Liquid_in_the_mouth_sounds_only_when_the_phone_is_turned_from_upright(float x, float y, bool sounds)
    {
        Tilt(x, y);
        Pass();
        _rig.Run.Frame(3);
        Assert.Equal(sounds ? 1 : 0, _rig.Sounds.Count(TypeSound.SFX_WaterOut));
        Assert.Equal(sounds, Mouth._isPlaySound);
    }

    [Fact]
    public void The_sound_starts_once_and_stops_one_and_a_half_seconds_after_the_last_drop()
    {
        Tilt(1f, 0f);
        Pass();
        Pass();
        _rig.Run.Frame();
        double entered = Mouth._timePlaySound;
        _rig.Run.RunSeconds(0.5);
        Pass();
        _rig.Run.Frame();
        double last = Mouth._timePlaySound;
        // The later drop must have moved the mouth's time on. About 0.5 seconds have passed, and
        // 0.4 leaves room for frame steps.
        Assert.True(last > entered + 0.4);
        _rig.Run.RunSeconds(2.5);

        var play = Assert.Single(_rig.Sounds.Plays);
        Assert.Equal(TypeSound.SFX_WaterOut, play.Sound);
        var stop = Assert.Single(_rig.Sounds.Stops);
        Assert.Equal(play.Key, stop.Key);
        Assert.InRange(stop.At, last + 1.5, last + 1.5 + 2 * Frame);
        Assert.False(Mouth._isPlaySound);
    }

    [Fact]
    public void A_drop_at_one_point_four_seconds_keeps_the_sound_going()
    {
        Tilt(0f, 0f);
        Pass();
        _rig.Run.Frame();
        double first = Mouth._timePlaySound;
        _rig.Run.RunSeconds(1.4);
        Pass();
        _rig.Run.Frame();
        // Now about 1.7 seconds after the first drop, past the point where that drop alone would
        // have let the sound stop.
        _rig.Run.RunSeconds(0.3);
        Assert.Empty(_rig.Sounds.Stops);
        _rig.Run.RunSeconds(1.5);
        Assert.InRange(FirstStopAfter(first), first + 1.4 + 1.5, first + 1.4 + 1.5 + 4 * Frame);
        Assert.Single(_rig.Sounds.Plays);
    }

    [Fact]
    public void Drops_passing_upright_do_not_extend_a_sound_started_tilted()
    {
        Tilt(0f, 0f);
        Pass();
        _rig.Run.Frame();
        double tilted = Mouth._timePlaySound;
        Tilt(0f, -1f);
        _rig.Run.RunSeconds(1);
        Pass();
        // Had the upright drop counted, the stop would be due about 2.5 seconds after the first
        // drop, beyond the 2 seconds run here, and FirstStopAfter would give NaN.
        _rig.Run.RunSeconds(1);
        Assert.InRange(FirstStopAfter(tilted), tilted + 1.5, tilted + 1.5 + 2 * Frame);
    }

    [Fact]
    public void Switching_the_glass_off_stops_the_sound_and_later_issues_one_harmless_repeat()
    {
        Tilt(1f, 0f);
        Pass();
        _rig.Run.Frame();
        var key = _rig.Sounds.Plays.Single().Key;
        _rig.Glass.Init(TypeGlass.Glass_2);
        Assert.Equal(key, _rig.Sounds.Stops.Single().Key);
        // Glass_1 is inactive by now, and Mouth would find the one in Glass_2.
        var mouth = _rig.GlassOf(TypeGlass.Glass_1).GetComponentInChildren<GlassMouth>(includeInactive: true)!;
        // Switching off stops the sound but leaves this flag set. Once the glass is back on, the
        // wait runs out and the same key is stopped again, hence the two stops below.
        Assert.True(mouth._isPlaySound);
        _rig.Glass.Init(TypeGlass.Glass_1);
        _rig.Run.RunSeconds(2);
        // Glass_2's mouth stops its never-started key as Init switches it off; only ours matter here.
        Assert.Equal(2, _rig.Sounds.Stops.Count(s => s.Key == key));
        Assert.False(mouth._isPlaySound);
    }

    [Fact]
    public void The_mouth_and_fill_zones_answer_only_to_the_liquid_layer()
    {
        // True means that the two layers do not touch at all, triggers included.
        Assert.True(Physics2D.GetIgnoreLayerCollision(CatalogLayers.GlassZone, CatalogLayers.Topping));
        Assert.True(Physics2D.GetIgnoreLayerCollision(CatalogLayers.GlassZone, CatalogLayers.ToppingShell));
        Assert.False(Physics2D.GetIgnoreLayerCollision(CatalogLayers.GlassZone, CatalogLayers.Drop));
        // Ties the layer pairs above to the mouth: they say nothing about it unless it is on this
        // layer.
        Assert.Equal(CatalogLayers.GlassZone, Mouth.gameObject.layer);
    }
}
