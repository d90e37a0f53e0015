/*
 * Checks the table of looks that SpawnersManager keeps, one slot per registered spawner, and the
 * arrays it sends to the liquid material. A spawner registers before its first frame and keeps its
 * slot index in HashID; its look values stand at that index in parallel lists. Changes reach the
 * material through SetWaterParams or through a rebuild requested with ReloadAllSpawners. Most
 * tests register spawners with chosen looks, then read both the lists and the material.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game.Tests.Liquid;

public sealed class SpawnersManagerTests : IDisposable
{
    readonly LiquidTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Asks for no drops, since only the slot matters here. Slots are given in the order of these
    /// calls, because each one runs its own frame before returning.
    /// </summary>
    Pourix_Spawner Registered(Action<Pourix_Spawner>? configure = null)
    {
        var s = _rig.Spawner(0, configure);
        _rig.Run.Frame(); // registration happens before the spawner's first frame
        return s;
    }

    Material Material => _rig.Kit.Material;

    /// <summary>
    /// The first two rows differ from 0.5 by at most 0.009 on each channel, so the colour is
    /// replaced, whatever the opacity. In the last two a single channel, off by 0.02 or 0.011, is
    /// enough to keep it.
    /// </summary>
    [Theory]
    // second fill colour and its opacity, replaced
    [InlineData(0.505f, 0.5f, 0.5f, 1f, true)]
    [InlineData(0.5f, 0.509f, 0.491f, 0.3f, true)]
    [InlineData(0.52f, 0.5f, 0.5f, 0.3f, false)]
    [InlineData(0.5f, 0.5f, 0.511f, 1f, false)]
    public void A_fill_colour_within_a_hundredth_of_another_slot_on_every_channel_is_replaced_and_keeps_its_opacity(float r, float g, float b, float a, bool replaced)
    {
        var first = Registered(s => s.FillColor = new Color(0.5f, 0.5f, 0.5f, 1f));
        var asked = new Color(r, g, b, a);
        var second = Registered(s => s.FillColor = asked);

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), first.FillColor);
        if (replaced)
        {
            Assert.NotEqual(asked, second.FillColor);
            // Drops below full opacity would add less density than colour and brighten the liquid.
            Assert.Equal(a, second.FillColor.a);
            // The replacement may step past the usual 0 to 1 range, but by no more than a
            // hundredth.
            foreach (var c in new[] { second.FillColor.r, second.FillColor.g, second.FillColor.b }) Assert.InRange(c, -0.01f, 1.01f);
        }
        else Assert.Equal(asked, second.FillColor);
        // The slot must hold the colour the spawner ended up with, not the one it asked for.
        Assert.Equal(second.FillColor, SpawnersManager.instance!.FillColorByID[second.HashID]);
    }

    [Fact]
    public void A_removed_slot_moves_the_later_ones_down_and_their_spawner_finds_its_new_index()
    {
        var a = Registered(s => s.FillColor = Color.red);
        var b = Registered(s => s.FillColor = Color.green);
        var c = Registered(s => { s.FillColor = Color.blue; s.AlphaCutOff = 0.33f; });
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.HashID, b.HashID, c.HashID });

        EngineObject.Destroy(b.gameObject);
        _rig.Run.Frame();
        var m = SpawnersManager.instance!;
        Assert.Equal(2, m.spawnersID.Count);
        Assert.Equal(new[] { a.GetInstanceID(), c.GetInstanceID() }, m.spawnersID);
        // The lists are read by one shared index, so a removal has to shorten all of them. One
        // left at three entries would give C the look of the destroyed spawner.
        Assert.All(new System.Collections.IList[] { m.FillColorByID, m.CuttOffByID, m.MultiplierByID, m.FresnelColorByID, m.StyleByID,
            m.LensSizeByID, m.MagnitudeByID, m.SpeedByID, m.GlossOffsetByID }, list => Assert.Equal(2, list.Count));

        c.AlphaCutOff = 0.44f;
        // C was slot 2 and its index is checked only after this call, which must write the new
        // cut-off to slot 1 in both the list and the material.
        c.SetWaterParams(c.FillColor, c.StrokeColor, c.AlphaCutOff, 0f);
        Assert.Equal(1, c.HashID);
        Assert.Equal(0.44f, m.CuttOffByID[1]);
        Assert.Equal(0.44f, Material.GetFloatArray("_cutoffs")![1]);
    }

    [Fact]
    public void The_material_always_gets_ten_entries_and_slots_past_the_tenth_are_not_passed()
    {
        var spawners = new List<Pourix_Spawner>();
        for (int i = 0; i < 11; i++)
        {
            float v = i / 11f;
            // Neighbouring colours differ by 1/11, about 0.09, so none is replaced for being too
            // close. Cut-offs rise by 0.01 per spawner, which makes each slot recognisable.
            spawners.Add(Registered(s => { s.FillColor = new Color(v, 1f - v, 0.3f, 1f); s.AlphaCutOff = 0.1f + i * 0.01f; }));
        }

        Assert.Equal(11, SpawnersManager.instance!.spawnersID.Count);
        Assert.Equal(10, spawners[10].HashID);
        var cutoffs = Material.GetFloatArray("_cutoffs")!;
        Assert.Equal(10, cutoffs.Length);
        // The tenth spawner's value, 0.1 + 9 * 0.01. The eleventh has a slot in the lists, but its
        // 0.2 does not reach the material.
        Assert.Equal(0.19f, cutoffs[9], 5);
        foreach (var name in new[] { "_cutoffs", "_multipliers", "_styles", "_lens", "_mags", "_speeds", "_glossOffset" })
            Assert.Equal(10, Material.GetFloatArray(name)!.Length);
        foreach (var name in new[] { "_colors", "_fresnels" })
            Assert.Equal(10, Material.GetColorArray(name)!.Length);
    }

    [Fact]
    public void Entries_past_the_slots_in_use_arrive_as_minus_one_and_opaque_black()
    {
        // White strokes differ from the black expected in unused entries, so a stroke colour that
        // spilled past its slot would show.
        Registered(s => { s.FillColor = Color.red; s.StrokeColor = Color.white; });
        Registered(s => { s.FillColor = Color.blue; s.StrokeColor = Color.white; });

        var colors = Material.GetColorArray("_colors")!;
        var fresnels = Material.GetColorArray("_fresnels")!;
        Assert.Equal(Color.red, colors[0]);
        Assert.Equal(Color.blue, colors[1]);
        for (int i = 2; i < 10; i++)
        {
            Assert.Equal(new Color(0, 0, 0, 1), colors[i]);
            Assert.Equal(new Color(0, 0, 0, 1), fresnels[i]);
            foreach (var name in new[] { "_cutoffs", "_multipliers", "_styles", "_lens", "_mags", "_speeds", "_glossOffset" })
                Assert.Equal(-1f, Material.GetFloatArray(name)![i]);
        }
    }

    [Theory]
    [InlineData(EnumTypes.Regular, 0.2f)]
    [InlineData(EnumTypes.Refracting, 0.5f)]
    [InlineData(EnumTypes.Toon, 0.2f)]
    [InlineData(EnumTypes.Glossy, 0.2f)]
    [InlineData(EnumTypes.Refract_Glossy, 0.5f)]
    public void The_multiplier_is_the_intensity_for_refracting_styles_and_the_edge_strength_for_the_others(EnumTypes style, float multiplier)
    {
        // Intensity and AlphaStroke get different values so that the multiplier tells which was
        // used: 0.5 for the two refracting styles, 0.2 for the other three.
        var s = Registered(x => { x.PourixType = style; x.Intensity = 0.5f; x.AlphaStroke = 0.2f; });

        Assert.Equal(multiplier, SpawnersManager.instance!.MultiplierByID[s.HashID]);
        Assert.Equal(multiplier, Material.GetFloatArray("_multipliers")![s.HashID]);
        Assert.Equal((float)style, Material.GetFloatArray("_styles")![s.HashID]);
        Assert.Equal((float)style, Material.GetFloat("_toon"));
        Assert.Equal(1f, Material.GetFloat("isGammaColor"));
        // One spawner cannot mix styles, so the flag stays 0 and _toon carries that spawner's
        // style.
        Assert.Equal(0f, Material.GetFloat("useMultipleStylesPerScene"));
    }

    [Fact]
    public void A_changed_look_value_reaches_the_material_through_the_spawners_refresh_and_unchanged_ones_do_not_resend()
    {
        var s = Registered(x => x.FillColor = Color.red);
        // This first refresh brings the slot up to date, so the next one finds nothing changed.
        s.SetWaterParams(s.FillColor, s.StrokeColor, s.AlphaCutOff, 0f);
        Material.SetFloatArray("_cutoffs", new float[10]); // a stand-in that only a resend would overwrite
        s.SetWaterParams(s.FillColor, s.StrokeColor, s.AlphaCutOff, 0f);
        Assert.Equal(0f, Material.GetFloatArray("_cutoffs")![0]);

        // Distortion is not among the arguments of SetWaterParams, yet the refresh must notice it.
        // The cut-offs come back as well, so one changed value resends the other arrays too.
        s.Distortion = 7f;
        s.SetWaterParams(s.FillColor, s.StrokeColor, s.AlphaCutOff, 0f);
        Assert.Equal(7f, Material.GetFloatArray("_mags")![0]);
        Assert.Equal(s.AlphaCutOff, Material.GetFloatArray("_cutoffs")![0]);
    }

    [Fact]
    public void A_rebuild_request_refills_the_slots_next_frame_and_flags_mixed_styles()
    {
        Registered(x => { x.FillColor = Color.red; x.PourixType = EnumTypes.Regular; });
        Registered(x => { x.FillColor = Color.blue; x.PourixType = EnumTypes.Toon; });
        SpawnersManager.ReloadAllSpawners();
        // The request only raises this flag. The next frame does the rebuild and lowers it again,
        // so the slots should not be relied on in between.
        Assert.True(SpawnersManager.instance!.forceToClearColorBuffers);
        _rig.Run.Frame();

        var m = SpawnersManager.instance!;
        Assert.False(m.forceToClearColorBuffers);
        Assert.Equal(2, m.spawnersID.Count);
        Assert.True(m.useMultipleStylesPerScene);
    }

    /// <summary>
    /// Mixed means more than different styles: two Regular spawners with cut-offs of 0.2 and 0.35
    /// set the flag too. It stays 0 only when style and cut-off both match.
    /// </summary>
    [Theory]
    [InlineData(EnumTypes.Toon, 0.2f, 1f)]
    [InlineData(EnumTypes.Regular, 0.35f, 1f)]
    [InlineData(EnumTypes.Regular, 0.2f, 0f)]
    public void After_a_rebuild_the_material_gets_the_recomputed_mixed_styles_flag(EnumTypes secondStyle, float secondCutOff, float flag)
    {
        Registered(x => { x.FillColor = Color.red; x.PourixType = EnumTypes.Regular; x.AlphaCutOff = 0.2f; });
        Registered(x => { x.FillColor = Color.blue; x.PourixType = secondStyle; x.AlphaCutOff = secondCutOff; });
        SpawnersManager.ReloadAllSpawners();
        _rig.Run.Frame();

        Assert.Equal(flag == 1f, SpawnersManager.instance!.useMultipleStylesPerScene);
        Assert.Equal(flag, Material.GetFloat("useMultipleStylesPerScene"));
    }

    [Fact]
    public void Cleaning_the_scene_cache_removes_particle_holders_and_the_manager()
    {
        var s = _rig.ReadySpawner(5);
        var holder = s.Parent!;
        SpawnersManager.CleanSceneCache();

        // Both checks come straight after the call with no frame between, so the clean-up has to
        // be immediate. Code that reads the manager afterwards must expect null.
        Assert.False(holder.IsAlive);
        Assert.Null(SpawnersManager.instance);
    }
}
