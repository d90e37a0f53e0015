using System.Numerics;
using Fizzwell.Content.Catalog;
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Glass;

public sealed class ToppingTests : IDisposable
{
    readonly GlassTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    ToppingController T => _rig.Toppings;

    [Theory]
    [InlineData(TypeTopping.kivi, TypeSound.SFX_Fruit)]
    [InlineData(TypeTopping.banana, TypeSound.SFX_Fruit)]
    [InlineData(TypeTopping.ejevika, TypeSound.SFX_Fruit)]
    [InlineData(TypeTopping.ice, TypeSound.SFX_Ice)]
    [InlineData(TypeTopping.ice_5, TypeSound.SFX_Ice)]
    public void A_topping_sounds_once_at_the_glass_then_once_at_the_liquid(TypeTopping type, TypeSound glassSound)
    {
        _rig.Glass.Init(TypeGlass.Glass_1);
        // A range of zero width at x = 0 drops the topping through the middle of the mouth.
        T._rangeXSpawn = Vector2.Zero;
        T.Spawn(type);
        _rig.Run.RunSeconds(1.5);
        Assert.Equal(new[] { glassSound }, _rig.Sounds.Sequence);

        var topping = T._toppings.Single();
        var at = topping.transform.position;
        // Six drops from 0.25 left to 0.25 right of the topping, let go 0.8 above it, so that some
        // land on it.
        for (int i = 0; i < 6; i++) _rig.Drop(new Vector2(at.X - 0.25f + i * 0.1f, at.Y + 0.8f), weightless: false);
        _rig.Run.RunSeconds(1);
        Assert.Equal(new[] { glassSound, TypeSound.SFX_Drop }, _rig.Sounds.Sequence);
        // Later contacts with both stay silent: more liquid, and a knock against the wall.
        for (int i = 0; i < 6; i++) _rig.Drop(new Vector2(at.X - 0.25f + i * 0.1f, at.Y + 0.8f), weightless: false);
        topping.GetComponent<Rigidbody2D>()!.linearVelocity = new Vector2(4f, 2f);
        _rig.Run.RunSeconds(2);
        Assert.Equal(new[] { glassSound, TypeSound.SFX_Drop }, _rig.Sounds.Sequence);
    }

    [Fact]
    public void A_topping_that_meets_the_liquid_first_sounds_the_drop_then_the_glass()
    {
        // Weightless and with no glass active, the topping can only meet the drop at first.
        var topping = _rig.Topping(TypeTopping.apple, new Vector2(0, 0), weightless: true);
        _rig.Run.Frame();
        _rig.Drop(new Vector2(0, 0.25f));
        _rig.Run.Frame(3);
        Assert.Equal(new[] { TypeSound.SFX_Drop }, _rig.Sounds.Sequence);
        _rig.Glass.Init(TypeGlass.Glass_0);
        // With its weight back and a glass around it, the topping now falls onto the glass. The
        // second sound shows that the two are remembered apart and may come in either order.
        topping.GetComponent<Rigidbody2D>()!.gravityScale = 1f;
        topping.transform.position = new Vector3(0, -1.5f, 0);
        _rig.Run.RunSeconds(1);
        Assert.Equal(new[] { TypeSound.SFX_Drop, TypeSound.SFX_Fruit }, _rig.Sounds.Sequence);
    }

    [Fact]
    public void A_topping_riding_the_belt_makes_no_sound()
    {
        var topping = _rig.Topping(TypeTopping.kivi, new Vector2(0, 0));
        topping.SpawnInConveyor();
        _rig.Run.Frame();
        _rig.Drop(new Vector2(0, 0.45f), weightless: false);
        _rig.Run.RunSeconds(0.5);
        Assert.Empty(_rig.Sounds.Plays);
        // The flag is still unset, so touching liquid on the belt does not use up the one drop
        // sound.
        Assert.False(topping._isPlayedSoundWater);
    }

    /// <summary>
    /// Age and direction must both fit. Ice refuses at 2.0 s and kivi at 2.3 s, and both pass at
    /// 3.0 s. At that age a drop beside the ice or below the kivi still changes nothing.
    /// </summary>
    public static TheoryData<TypeTopping, float, float, float, bool> PassCases() => new()
    {
        // type, age when the drop arrives, drop x and y relative to the topping, whether it lets liquid pass
        { TypeTopping.ice, 2.0f, 0f, 0.4f, false },
        { TypeTopping.ice, 3.0f, 0f, 0.4f, true },
        { TypeTopping.ice, 3.0f, 0.4f, 0.1f, false },
        { TypeTopping.kivi, 2.3f, 0f, 0.45f, false },
        { TypeTopping.kivi, 3.0f, 0f, 0.45f, true },
        { TypeTopping.kivi, 3.0f, 0f, -0.45f, false },
    };

    [Theory]
    [MemberData(nameof(PassCases))]
    public void Only_a_settled_topping_with_liquid_above_lets_it_pass_for_half_a_second(TypeTopping type, float age, float dx, float dy, bool passes)
    {
        var topping = _rig.Topping(type, Vector2.Zero, weightless: true);
        _rig.Run.Frame();
        double created = topping._timeCreate;
        // The wait is measured from the topping's own creation time, so frames already run do not
        // shift its age.
        _rig.Run.RunUntil(() => _rig.Now >= created + age);
        _rig.Drop(new Vector2(dx, dy));
        _rig.Run.Frame(2);
        var collider = topping._collider2D!;
        // Letting liquid pass means that the topping's collider becomes a trigger, so drops are
        // noticed but no longer blocked.
        Assert.Equal(passes, collider.isTrigger);
        Assert.Equal(passes, topping._isWaterInUp);
        if (!passes) return;
        double from = _rig.Now;
        _rig.Run.RunUntil(() => !collider.isTrigger, 60);
        // The clock starts up to two frames after the change, so the measured time may fall a
        // little short of 0.5 s. That is why the lower margin is the wider one.
        Assert.InRange(_rig.Now - from, 0.5 - 0.05, 0.5 + 0.02);
        Assert.False(topping._isWaterInUp);
    }

    [Theory]
    [InlineData(TypeTopping.ice, 0.4f, true)]
    [InlineData(TypeTopping.ice_4, 0.4f, true)]
    [InlineData(TypeTopping.kivi, 0.45f, false)]
    public void Ice_rises_while_liquid_passes_it_and_fruit_does_not(TypeTopping type, float dropAbove, bool rises)
    {
        var topping = _rig.Topping(type, Vector2.Zero, weightless: true);
        // Old enough for both kinds to count as settled.
        _rig.Run.RunSeconds(2.6);
        _rig.Drop(new Vector2(0, dropAbove));
        _rig.Run.Frame(2);
        Assert.True(topping._isWaterInUp);
        float y = topping.transform.position.Y;
        _rig.Run.RunSeconds(0.3);
        var rb = topping.GetComponent<Rigidbody2D>()!;
        if (rises)
        {
            // Ice is given a steady upward speed of 1, so 0.3 s lifts it by about 0.3. Having no
            // weight here, the fruit would hold its place but for a small push from the drop.
            Assert.Equal(new Vector2(0f, 1f), rb.linearVelocity);
            Assert.InRange(topping.transform.position.Y - y, 0.25f, 0.35f);
        }
        else Assert.True(MathF.Abs(topping.transform.position.Y - y) < 0.1f);
    }

    /// <summary>
    /// The topping's collider is a trigger while liquid passes and could not hold it up. The Shell
    /// child, on a layer of its own, stays solid against the glass.
    /// </summary>
    [Fact]
    public void A_topping_letting_liquid_through_still_rests_on_the_glass_floor()
    {
        _rig.Glass.Init(TypeGlass.Glass_1);
        T._rangeXSpawn = Vector2.Zero;
        T.Spawn(TypeTopping.apple);
        _rig.Run.RunSeconds(3);
        var topping = T._toppings.Single();
        float floor = topping.transform.position.Y;
        var top = topping._collider2D!.bounds.max;
        _rig.Drop(new Vector2(topping.transform.position.X, top.Y + 0.3f), weightless: false);
        Assert.True(_rig.Run.RunUntil(() => topping._isWaterInUp, 60));
        // Longer than the half second of passing, so the collider is solid again when the height
        // is checked.
        _rig.Run.RunSeconds(0.6);
        // The drop that fell through lies under it now, so it may stand a drop higher, never lower.
        Assert.True(topping.Alive());
        Assert.InRange(topping.transform.position.Y, floor - 0.05f, floor + 0.2f);
        Assert.False(topping._isWaterInUp);
    }

    /// <summary>
    /// The first row misses the glass and falls to the bottom wall. The others start above the
    /// glass and are pulled right, left and up, so each side of the ground zone is tried.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 0f, -9.81f)]
    [InlineData(0f, 9.81f, 0f)]
    [InlineData(0f, -9.81f, 0f)]
    [InlineData(0f, 0f, 9.81f)]
    public void A_dropped_topping_that_leaves_the_glass_any_way_is_destroyed_by_the_ground_zone(float x, float gx, float gy)
    {
        _rig.Glass.Init(TypeGlass.Glass_1);
        T._rangeXSpawn = new Vector2(x, x);
        T.Spawn(TypeTopping.apple);
        var topping = T._toppings.Single();
        Physics2D.gravity = new Vector2(gx, gy);
        Assert.True(_rig.Run.RunUntil(() => !topping.Alive(), 600));
        // Destruction also takes the topping out of the controller's list.
        Assert.Empty(T._toppings);
    }

    [Fact]
    public void A_belt_topping_in_the_ground_zone_stays_while_it_rides()
    {
        // One unit past the inner edge puts it inside the bottom wall from the start.
        var topping = _rig.Topping(TypeTopping.apple, new Vector2(0, GlassRig.GroundInnerBottom - 1f));
        topping.SpawnInConveyor();
        _rig.Run.Frame(5);
        Assert.True(topping.Alive());
        // Taken out of the zone for two frames, so that coming back after Drop is a new entry,
        // this time as a topping that no longer rides.
        topping.transform.position = new Vector3(0, 0, 0);
        _rig.Run.Frame(2);
        topping.Drop();
        topping.transform.position = new Vector3(0, GlassRig.GroundInnerBottom - 1f, 0);
        _rig.Run.Frame(3);
        Assert.False(topping.Alive());
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.2f)]
    public void Equal_spawn_range_ends_drop_every_topping_at_that_x(float x)
    {
        // With both ends equal the random pick can only give x, so exact equality holds. No frame
        // runs before the checks, so the toppings have not begun to fall.
        T._rangeXSpawn = new Vector2(x, x);
        for (int i = 0; i < 5; i++) T.Spawn((TypeTopping)i);
        Assert.Equal(5, T._toppings.Count);
        foreach (var t in T._toppings)
        {
            Assert.Equal(x, t.transform.position.X);
            Assert.Equal(GlassRig.ToppingSpawnPoint.Y, t.transform.position.Y, 4);
            Assert.Same(T.transform, t.transform.parent);
        }
    }

    // A draw at the very top or bottom of the generator lands on that end of the range itself.
    sealed class EdgeRandom(bool top) : System.Random
    {
        public override int Next(int minValue, int maxValue) => top ? maxValue - 1 : minValue;
    }

    [Theory]
    [InlineData(false, -0.3f)]
    [InlineData(true, 0.3f)]
    public void A_picker_drop_can_land_on_either_end_of_the_range(bool top, float expected)
    {
        T._rangeXSpawn = new Vector2(-0.3f, 0.3f);
        T._random = new EdgeRandom(top);
        T.Spawn(TypeTopping.aloe);
        Assert.Equal(expected, T._toppings.Single().transform.position.X, 5);
    }

    [Fact]
    public void Picker_drops_spread_over_the_range_at_any_angle()
    {
        for (int i = 0; i < 40; i++) T.Spawn(TypeTopping.aloe);
        var xs = T._toppings.Select(t => t.transform.position.X).ToArray();
        Assert.All(xs, x => Assert.InRange(x, GlassRig.ToppingSpawnRangeX.X, GlassRig.ToppingSpawnRangeX.Y));
        // The rig seeds the controller's random source, so these 40 picks and their spread are the
        // same on every run.
        Assert.True(xs.Max() - xs.Min() > 0.3f);
        var angles = T._toppings.Select(t => t.transform.eulerAngles.Z).ToArray();
        Assert.True(angles.Max() - angles.Min() > 180f);
    }

    [Fact]
    public void Clearing_skips_toppings_already_gone()
    {
        T.Spawn(TypeTopping.apple);
        T.Spawn(TypeTopping.kivi);
        T.Spawn(TypeTopping.banana);
        // Destroyed at once and not through the controller, so ClearTopping meets a list whose
        // middle topping no longer exists.
        EngineObject.DestroyImmediate(T._toppings[1].gameObject);
        T.ClearTopping();
        Assert.Empty(T._toppings);
        _rig.Run.Frame();
        Assert.Empty(GlassTestRig.Under<ToppingBase>(T));
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_topping_type_missing_from_the_catalogue_is_reported_and_nothing_drops()
    {
        // The type is looked up before anything is made, so a missing entry leaves one error
        // naming it and an unchanged list.
        ToppingConfig.I!._toppingDict.Remove(TypeTopping.new_3);
        T.Spawn(TypeTopping.new_3);
        Assert.Empty(T._toppings);
        Assert.Equal(1, _rig.LogCount(LogLevel.Error, "new_3"));
    }

    [Fact]
    public void Toppings_and_drops_have_their_own_layers_and_only_the_shell_meets_the_glass()
    {
        var topping = _rig.Topping(TypeTopping.apple, Vector2.Zero);
        Assert.Equal(CatalogLayers.Topping, topping.gameObject.layer);
        Assert.Equal(CatalogLayers.ToppingShell, topping.transform.Find("Shell")!.gameObject.layer);
        Assert.NotEqual(CatalogLayers.Drop, CatalogLayers.Topping);
        // Letting liquid pass switches _collider2D, so it has to be the topping's own collider and
        // not the one on the shell.
        Assert.Same(topping.GetComponent<Collider2D>(), topping._collider2D);
        (int a, int b, bool meet)[] matrix =
        {
            (CatalogLayers.Drop, CatalogLayers.Glass, true), (CatalogLayers.Drop, CatalogLayers.Drop, true),
            (CatalogLayers.Drop, CatalogLayers.Topping, true), (CatalogLayers.Drop, CatalogLayers.ToppingShell, false),
            (CatalogLayers.Topping, CatalogLayers.Glass, false), (CatalogLayers.Topping, CatalogLayers.Topping, true),
            (CatalogLayers.ToppingShell, CatalogLayers.Glass, true), (CatalogLayers.ToppingShell, CatalogLayers.ToppingShell, false),
            (CatalogLayers.Ground, CatalogLayers.Topping, true), (CatalogLayers.Ground, CatalogLayers.Drop, true),
            (CatalogLayers.Ground, CatalogLayers.ToppingShell, false),
            (CatalogLayers.GlassOutside, CatalogLayers.ToppingShell, true), (CatalogLayers.GlassOutside, CatalogLayers.Drop, false),
            (CatalogLayers.GlassOutside, CatalogLayers.Topping, false),
        };
        // GetIgnoreLayerCollision answers the opposite question, so the two values must differ:
        // Drop and Glass should meet (true), and ignoring them is false.
        foreach (var (a, b, meet) in matrix) Assert.True(meet != Physics2D.GetIgnoreLayerCollision(a, b), $"{a} and {b}");
    }

    [Fact]
    public void A_drop_pressed_into_a_glass_wall_falls_out_of_it_instead_of_staying_there_for_good()
    {
        // The goblet's bowl: between its inside chain and its outside at (60, 236) of its art.
        _rig.Glass.Init(TypeGlass.Glass_7);
        var glass = _rig.Current.transform.position;
        // The start point is inside the thickness of the wall, 1.0 left of and 0.16 above the
        // glass origin. The radius is less than half the rig's usual 0.08.
        var drop = _rig.Drop(new Vector2(glass.X - 1.0f, glass.Y + 0.16f), weightless: false, radius: 0.0375f);
        _rig.Run.RunSeconds(2);
        // Two outcomes pass: the drop is already gone, or it has fallen more than 0.5 below the
        // glass origin. One still held in the wall near its start fails.
        Assert.True(!drop.Alive() || drop.position.Y < glass.Y - 0.5f, $"the drop stays at {drop.position}");
    }
}
