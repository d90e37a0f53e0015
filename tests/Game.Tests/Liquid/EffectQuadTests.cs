/*
 * Checks the rig that draws liquid as one quad: an effect camera renders the drops into a texture,
 * and ResizeQuadEffectController sizes that texture, picks the shader and fits the quad around the
 * drops. Tests make the main camera first, derive the liquid rig from it, add spawners, run frames
 * and then read textures, mesh vertices or logged errors. The remaining tests cover the fallback
 * for a shader that cannot be built and the camera bounds helper. The results appear only after
 * frames have run, so the frame counts between steps matter.
 */
using System.Numerics;
using Fizzwell.Content.Liquid;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game.Tests.Liquid;

public sealed class EffectQuadTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the texture size test swaps in a rig with another screen size.
    /// </summary>
    LiquidTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    LiquidRig Rig(int sampleSize, bool withBackground = false)
    {
        // The main camera has to exist first, since CreateRig takes it as its model.
        var main = _rig.MainCamera();
        return _rig.Kit.CreateRig(main, sampleSize, withBackground);
    }

    /// <summary>
    /// Height is sampleSize * sh / sw with the fraction dropped: 256 * 2340 / 1080 = 554.67 gives
    /// 554, and 100 * 1920 / 1080 = 177.8 gives 177.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 256, 256, 554)]
    [InlineData(540, 960, 270, 270, 480)]
    [InlineData(1080, 1920, 100, 100, 177)]
    public void Both_render_textures_are_sampleSize_wide_and_as_tall_as_the_screens_shape_asks(int sw, int sh, int sampleSize, int w, int h)
    {
        // The screen size is fixed in the rig's constructor, so the default rig is disposed and
        // replaced before anything is built on it. The test class's own Dispose then cleans up the
        // replacement.
        _rig.Dispose();
        _rig = new LiquidTestRig(sw, sh);
        var rig = Rig(sampleSize, withBackground: true);
        _rig.Run.Frame();

        var fx = rig.EffectCamera.targetTexture!;
        var bg = rig.BackgroundCamera!.targetTexture!;
        Assert.Equal((w, h), (fx.width, fx.height));
        Assert.Equal((w, h), (bg.width, bg.height));
        var mat = rig.QuadRenderer.sharedMaterial!;
        Assert.Same(fx, mat.GetTexture("_MainTex"));
        Assert.Same(fx, mat.GetTexture("_EffectTex"));
        Assert.Same(bg, mat.GetTexture("_BackgroundTex"));
        Assert.Equal(0f, mat.GetFloat("_FlipTex"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_sample_size_of_zero_or_less_makes_no_texture_and_says_so(int sampleSize)
    {
        var rig = Rig(sampleSize);
        _rig.Run.Frame(3);

        Assert.Null(rig.EffectCamera.targetTexture);
        Assert.True(_rig.Errors("Sample tex is size 0") >= 1);
    }

    [Fact]
    public void After_a_resize_the_effect_images_take_the_new_shape_once_the_size_has_held_not_every_frame_of_the_drag()
    {
        var rig = Rig(270, withBackground: true);
        _rig.Run.Frame();
        var made = new List<RenderTexture> { rig.EffectCamera.targetTexture! };
        // Collects distinct textures by reference, so a rebuilt image counts as new even when its
        // size is unchanged.
        void Note()
        {
            var t = rig.EffectCamera.targetTexture!;
            if (!made.Any(m => ReferenceEquals(m, t))) made.Add(t);
        }

        // A drag from 540 x 960 to a square window, one size per frame.
        for (int i = 1; i <= 10; i++)
        {
            // The last step gives 540 + 42 * 10 = 960 wide and, as 10 is even, 960 high. Odd steps
            // are 968 high, so both dimensions change on each frame and the size never holds
            // during the drag.
            _rig.Run.Backend.ScreenWidth = 540 + 42 * i;
            _rig.Run.Backend.ScreenHeight = 960 + (i % 2) * 8;
            _rig.Run.Frame();
            Note();
        }
        Assert.Single(made);
        // The screen size now stays put, which lets the controller settle on it and rebuild once:
        // 270 wide on a square screen makes 270 x 270.
        _rig.Run.Frame(30);
        Note();

        Assert.Equal(2, made.Count);
        Assert.Equal((270, 270), (made[1].width, made[1].height));
        Assert.Equal((270, 270), (rig.BackgroundCamera!.targetTexture!.width, rig.BackgroundCamera.targetTexture.height));
        Assert.Same(made[1], rig.QuadRenderer.sharedMaterial!.GetTexture("_MainTex"));
        // The effect camera now sees what the main camera sees.
        var (fxMin, fxMax) = CameraVisibility.ViewRect(rig.EffectCamera);
        var (mainMin, mainMax) = CameraVisibility.ViewRect(Camera.main!);
        Assert.Equal(mainMin.X, fxMin.X, 3);
        Assert.Equal(mainMax.X, fxMax.X, 3);
    }

    [Fact]
    public void A_quad_whose_parent_has_no_camera_says_so_once_and_makes_no_images()
    {
        _rig.MainCamera();
        var quad = _rig.Run.Runtime.Build(() =>
        {
            var parent = new GameObject("1-EffectCamera");
            var go = new GameObject("EffectQuad", parent.transform);
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>().sharedMaterial = _rig.Kit.Material;
            var q = go.AddComponent<ResizeQuadEffectController>();
            // A valid sample size, which leaves the missing parent camera as the reason that no
            // image is made.
            q.sampleSize = 128;
            return q;
        });
        _rig.Run.Frame();
        var first = quad.EffectTexture;
        // Twenty more frames would repeat the error if it were logged per frame; the count below
        // must still be 1.
        _rig.Run.Frame(20);

        Assert.Null(first);
        Assert.Null(quad.EffectTexture);
        Assert.Null(_rig.Kit.Material.GetTexture("_MainTex"));
        Assert.Equal(1, _rig.Errors("ResizeQuadEffectController on EffectQuad: its parent (effectCamera) has no Camera; the liquid is not drawn."));
    }

    public enum Looks { OneRegular, ThreeRegular, OneToon, RegularAndGlossyMixed, LinearColour }

    [Theory]
    [InlineData(Looks.OneRegular, "single")]
    [InlineData(Looks.ThreeRegular, "regular")]
    [InlineData(Looks.OneToon, "all")]
    [InlineData(Looks.RegularAndGlossyMixed, "all")]
    [InlineData(Looks.LinearColour, "all")]
    public void The_quad_draws_with_the_leanest_program_that_covers_the_looks_in_use(Looks looks, string program)
    {
        var rig = Rig(128);
        var kit = _rig.Kit;
        // One spawner for OneRegular, OneToon and LinearColour, so those three differ by style or
        // material setting and not by the number of liquids.
        int count = looks switch { Looks.ThreeRegular => 3, Looks.RegularAndGlossyMixed => 2, _ => 1 };
        for (int i = 0; i < count; i++)
        {
            var style = (looks, i) switch { (Looks.OneToon, _) => EnumTypes.Toon, (Looks.RegularAndGlossyMixed, 1) => EnumTypes.Glossy, _ => EnumTypes.Regular };
            // Gives each spawner its own colour, with red at 0, 1/3 and 2/3, so three regular
            // spawners really are three liquids.
            float v = i / 3f;
            _rig.Spawner(0, s => { s.FillColor = new Color(v, 1f - v, 0.3f, 1f); s.PourixType = style; });
        }
        _rig.Run.Frame();
        if (looks == Looks.RegularAndGlossyMixed)
        {
            SpawnersManager.ReloadAllSpawners();
            _rig.Run.Frame();
        }
        // The scene is otherwise the same as OneRegular, which gets the single-liquid program;
        // this one value is what moves the quad to the full shader.
        if (looks == Looks.LinearColour) kit.Material.SetFloat("isGammaColor", 0f);
        _rig.Run.Frame();

        // Attribute arguments must be constants, so the cases name the program and the name is
        // turned into the kit's shader here. The null check matters because Assert.Same would
        // accept two nulls.
        var expected = program switch { "single" => kit.SingleLiquidShader, "regular" => kit.RegularLookShader, _ => kit.Shader };
        Assert.NotNull(expected);
        Assert.Same(expected, rig.QuadRenderer.sharedMaterial!.shader);
    }

    [Fact]
    public void When_a_second_liquid_goes_the_quad_goes_back_to_the_single_liquid_program()
    {
        var rig = Rig(128);
        _rig.Spawner(0, s => s.FillColor = Color.red);
        var second = _rig.Spawner(0, s => s.FillColor = Color.blue);
        _rig.Run.Frame(2);
        Assert.Same(_rig.Kit.RegularLookShader, rig.QuadRenderer.sharedMaterial!.shader);

        // The first spawner stays, so the choice has to be made again while the scene is running
        // and not just when the rig is built.
        EngineObject.Destroy(second.gameObject);
        _rig.Run.Frame(2);
        Assert.Same(_rig.Kit.SingleLiquidShader, rig.QuadRenderer.sharedMaterial!.shader);
    }

    /// <summary>
    /// Marks a side whose expected value is the view's edge, known only once the camera exists. NaN
    /// equals nothing, itself included, so it has to be tested with float.IsNaN.
    /// </summary>
    const float ViewEdge = float.NaN;

    /// <summary>
    /// The margin is 0.45 * 0.12 = 0.054. A view of orthographic size 5 on a 540 x 960 screen
    /// reaches 5 * 540 / 960 = 2.8125 to either side, so a drop at -2.79 would need -2.844 and the
    /// quad stops at the edge instead. Drops at -2.0 and -1.2 give -2.054 to -1.146 with no
    /// clipping.
    /// </summary>
    [Theory]
    // drops' x positions, quad x from, quad x to (NaN: the view's edge on that side)
    [InlineData(new[] { -2.0f, -1.2f }, -2.0f - 0.054f, -1.2f + 0.054f)]
    [InlineData(new[] { -2.79f, -1.0f }, ViewEdge, -1.0f + 0.054f)]
    [InlineData(new[] { 1.0f, 2.79f }, 1.0f - 0.054f, ViewEdge)]
    public void The_quad_covers_the_visible_drops_plus_their_margin_and_never_leaves_the_view(float[] xs, float from, float to)
    {
        var rig = Rig(128);
        _rig.Weightless();
        var s = _rig.ReadySpawner(xs.Length, x => { x.DelayBetweenParticles = 0f; x.Speed = 0f; x.initSpeed = Vector2.Zero; x.LifeTime = -1f; });
        s.Restore();
        s.Spawn();
        // Physics stops stepping before the drops are placed, so they are still at these exact
        // positions when the quad is fitted.
        Physics2D.simulationMode = SimulationMode2D.Script;
        for (int i = 0; i < xs.Length; i++) s.WaterDropsObjects![i].transform.position = new Vector3(xs[i], 1f, 0);
        _rig.Run.Frame(3);

        var q = rig.Quad;
        var (viewMin, viewMax) = CameraVisibility.ViewRect(rig.EffectCamera);
        if (float.IsNaN(from)) from = viewMin.X;
        if (float.IsNaN(to)) to = viewMax.X;
        float margin = 0.45f * 0.12f;
        Assert.Equal(margin, q.radius, 4);
        var v = rig.Quad.GetComponent<MeshFilter>()!.mesh!.Vertices;
        Assert.Equal(4, v.Length);
        // The vertices run bottom left, top left, top right, bottom right, so 0 and 1 share the
        // left x while 2 and 3 share the right.
        Assert.Equal(from, v[0].X, 3);
        Assert.Equal(from, v[1].X, 3);
        Assert.Equal(to, v[2].X, 3);
        Assert.Equal(to, v[3].X, 3);
        Assert.Equal(1f - margin, v[0].Y, 3);
        Assert.Equal(1f + margin, v[1].Y, 3);
        // The quad's transform adds no offset in x or y, which lets the vertices be compared with
        // world positions.
        Assert.Equal(new Vector3(0, 0, 10), rig.Quad.transform.position);
    }

    [Fact]
    public void Drops_above_and_below_the_view_are_clipped_to_its_top_and_bottom()
    {
        var rig = Rig(128);
        _rig.Weightless();
        var s = _rig.ReadySpawner(2, x => { x.DelayBetweenParticles = 0f; x.Speed = 0f; x.initSpeed = Vector2.Zero; x.LifeTime = -1f; });
        s.Restore();
        s.Spawn();
        Physics2D.simulationMode = SimulationMode2D.Script;
        // With the 0.054 margin this drop reaches y = 5.044, past the view's top at 5; the other
        // one mirrors it at the bottom.
        s.WaterDropsObjects![0].transform.position = new Vector3(0, 4.99f, 0);
        s.WaterDropsObjects![1].transform.position = new Vector3(0.5f, -4.99f, 0);
        _rig.Run.Frame(3);

        var v = rig.Quad.GetComponent<MeshFilter>()!.mesh!.Vertices;
        Assert.Equal(-5f, v[0].Y, 3);
        Assert.Equal(5f, v[1].Y, 3);
        Assert.Equal(5f, v[2].Y, 3);
        Assert.Equal(-5f, v[3].Y, 3);
    }

    [Fact]
    public void Without_a_camera_drawing_the_drops_nothing_moves_the_quad()
    {
        var rig = Rig(128);
        // Switched off before any drop spawns, so the quad's culling rectangle must still hold its
        // default value after the frames.
        rig.EffectCamera.enabled = false;
        _rig.Weightless();
        var s = _rig.ReadySpawner(1, x => { x.DelayBetweenParticles = 0f; x.Speed = 0f; x.initSpeed = Vector2.Zero; x.LifeTime = -1f; });
        s.Restore();
        s.Spawn();
        _rig.Run.Frame(3);

        Assert.Equal(default, rig.Quad.cullingRect);
    }

    [Fact]
    public void The_quad_is_drawn_through_the_metaball_material_over_the_drops_image()
    {
        var rig = Rig(128);
        var s = _rig.ReadySpawner(20, x => { x.DelayBetweenParticles = 0f; x.LifeTime = -1f; });
        s.Restore();
        s.Spawn();
        _rig.Run.Frame(3);

        Assert.True(rig.Quad.GetComponent<MeshRenderer>()!.sharedMaterial!.shader!.isSupported);
        // A quad is two triangles, so two is the least that shows it was drawn.
        Assert.True(_rig.Run.Backend.NullRenderer.TrianglesDrawn >= 2);
        Assert.Equal(Fizzwell.Engine.Backend.BlendMode.Additive, rig.EffectCamera.blendMode);
        // Masks out the particle layer's bit; a result of zero means that the effect camera
        // renders no other layer.
        Assert.Equal(0, rig.EffectCamera.cullingMask & ~(1 << LiquidKit.ParticleLayer));
        Assert.False(Camera.main!.Sees(LiquidKit.ParticleLayer));
    }

    [Fact]
    public void A_shader_that_cannot_be_built_is_reported_once_and_the_liquid_is_drawn_plainly()
    {
        // This kit is separate from the rig's own. It is built after the rig has registered its
        // log sink, which is how the error raised here gets counted.
        var kit = new LiquidKit(Path.Combine(Path.GetTempPath(), "no-such-metaball.fs"));

        Assert.False(kit.Shader.isSupported);
        Assert.Equal(1, _rig.Logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("Shader metaball could not be built")));
        // The fallback blends with premultiplied alpha and draws in more than one plain pass,
        // where a working rig uses the metaball shader.
        Assert.Equal(Fizzwell.Engine.Backend.BlendMode.PremultipliedAlpha, kit.Material.blendMode);
        Assert.True(kit.Material.plainPasses > 1);
    }

    [Fact]
    public void The_camera_bounds_helper_spans_the_screen_shape_at_twice_the_orthographic_size()
    {
        // Size 4 gives a height of 2 * 4 = 8 and a width of 8 * 540 / 960 = 4.5. The centre is the
        // camera's own position and the depth is zero.
        var cam = _rig.MainCamera(size: 4f);
        var b = PourixCameraManager.OrthographicBounds(cam);

        Assert.Equal(new Vector3(0, 0, -10), b.center);
        Assert.Equal(8f * 540f / 960f, b.size.X, 4);
        Assert.Equal(8f, b.size.Y, 4);
        Assert.Equal(0f, b.size.Z);
    }
}
