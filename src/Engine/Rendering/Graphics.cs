/*
 * Covers the current render target with one textured quad, taking blend mode, shader and pass
 * count from an optional material. The blend scope encloses the shader scope, and each is closed
 * before returning.
 */
using System.Numerics;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Engine.Rendering;

/// <summary>Whole-target drawing for image effects.</summary>
public static class Graphics
{
    /// <summary>Draws a texture over the whole current target, through the material's shader when it has a working one.</summary>
    public static void Blit(IRenderer r, Texture2D? source, Material? material = null)
    {
        var size = r.TargetSize;
        // Corners run bottom-left, top-left, top-right, bottom-right with y growing downwards: an
        // 800x600 target gives (0,600), (0,0), (800,0), (800,600).
        var p0 = new Vector2(0, size.Y);
        var p1 = Vector2.Zero;
        var p2 = new Vector2(size.X, 0);
        var p3 = size;
        int tex = source?.Handle ?? 0;
        var sh = material?.shader;
        var blend = material?.blendMode ?? BlendMode.Alpha;
        if (blend != BlendMode.Alpha) r.BeginBlend(blend);
        if (sh != null && sh.isSupported)
        {
            r.BeginShader(sh.Handle);
            material!.Apply(r);
            r.DrawQuad(tex, p0, p1, p2, p3, Vector2.Zero, Vector2.One, Color.white);
            r.EndShader();
        }
        else
        {
            // A plainPasses of zero or less still draws once; 3 lays the texture down three times.
            int passes = material == null ? 1 : Math.Max(1, material.plainPasses);
            for (int i = 0; i < passes; i++) r.DrawQuad(tex, p0, p1, p2, p3, Vector2.Zero, Vector2.One, Color.white);
        }
        if (blend != BlendMode.Alpha) r.EndBlend();
    }
}
