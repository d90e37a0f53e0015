/*
 * Checks MetaballCameraEffect on cameras wired by hand instead of through the liquid kit's own
 * rig. Build makes a background camera and a liquid camera carrying the effect, each test runs two
 * frames, and the cameras' target textures then show whether the effect took over. One test gives
 * it a working cut-out material, the other a material whose shader cannot be built.
 */
using Fizzwell.Content.Liquid;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game.Tests.Liquid;

public sealed class CameraEffectTests : IDisposable
{
    readonly LiquidTestRig _rig = new(1080, 1920);
    public void Dispose() => _rig.Dispose();

    (Camera Liquid, Camera Background, MetaballCameraEffect Effect) Build(Material material) => _rig.Run.Runtime.Build(() =>
    {
        var bg = new GameObject("Background").AddComponent<Camera>();
        var go = new GameObject("LiquidCamera");
        var cam = go.AddComponent<Camera>();
        cam.depth = 1;
        var fx = go.AddComponent<MetaballCameraEffect>();
        // Both fields are set inside the same Build call, so the effect has them before the first
        // frame runs.
        fx.bgCamera = bg;
        fx.cutOutMaterial = material;
        return (cam, bg, fx);
    });

    [Fact]
    public void The_effect_renders_the_background_and_its_camera_into_screen_sized_images_and_composes_them()
    {
        var (cam, bg, fx) = Build(_rig.Kit.Material);
        _rig.Run.Frame(2);

        Assert.True(fx.enabled);
        Assert.Same(fx.bgTargetTexture, bg.targetTexture);
        Assert.Same(fx.buffer, cam.targetTexture);
        Assert.Equal((1080, 1920), (fx.bgTargetTexture!.width, fx.bgTargetTexture.height));
        // The background image, then the liquid image through the cut-out material.
        Assert.Equal(2, _rig.Run.Backend.NullRenderer.QuadsDrawn);
    }

    [Fact]
    public void Without_a_supported_cut_out_shader_the_effect_turns_itself_off_and_the_camera_draws_to_the_screen()
    {
        // Nothing exists at this path, so the material comes with an unsupported shader.
        var broken = new LiquidKit(Path.Combine(Path.GetTempPath(), "missing-metaball.fs")).Material;
        var (cam, _, fx) = Build(broken);
        _rig.Run.Frame(2);

        Assert.False(fx.enabled);
        Assert.Null(cam.targetTexture);
        Assert.True(_rig.Logs.Contains(LogLevel.Warning, "cut-out shader is not supported"));
    }
}
