using Fizzwell.Engine.Rendering;

namespace Fizzwell.Content.Liquid;

/// <summary>
/// The soft images the particles are drawn with into the effect image. The effect camera adds them
/// with weight alpha, so a texel of value s adds colour x s² and density s²: the stored value is the
/// square root of the falloff wanted, (1 - r²)² times its peak.
/// </summary>
public static class LiquidTextures
{
    /// <summary>
    /// Peak density one drop adds; a packed liquid sums to about five times this, below the image's 1.0.
    /// Lower than a lone drop's threshold: the wide images make the liquid, not any one drop.
    /// </summary>
    public const float DropPeak = 0.13f;

    public static Texture2D DropFalloff(int size = 64)
    {
        var rgba = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            float r2 = dx * dx + dy * dy;
            float w = r2 >= 1f ? 0f : (1f - r2) * (1f - r2) * DropPeak;
            Put(rgba, (y * size + x) * 4, MathF.Sqrt(w));
        }
        return new Texture2D(size, size, rgba, smooth: true, name: "liquid-drop");
    }

    /// <summary>Across a trail (v) the same falloff as a drop; along it (u) even, so the streak stays joined.</summary>
    public static Texture2D TrailFalloff(int size = 32)
    {
        var rgba = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            float dy = (y - c) / c;
            float r2 = dy * dy;
            float w = r2 >= 1f ? 0f : (1f - r2) * (1f - r2) * DropPeak;
            for (int x = 0; x < size; x++) Put(rgba, (y * size + x) * 4, MathF.Sqrt(w));
        }
        return new Texture2D(size, size, rgba, smooth: true, name: "liquid-trail");
    }

    static void Put(byte[] rgba, int i, float s)
    {
        byte v = (byte)Math.Clamp(MathF.Round(s * 255f), 0, 255);
        rgba[i] = v; rgba[i + 1] = v; rgba[i + 2] = v; rgba[i + 3] = v;
    }
}
