namespace Fizzwell.Engine;

public struct GradientColorKey(Color color, float time)
{
    public Color color = color;
    /// <summary>Position of the key, 0 to 1.</summary>
    public float time = time;
}

public struct GradientAlphaKey(float alpha, float time)
{
    public float alpha = alpha;
    public float time = time;
}

/// <summary>
/// Colours along the positions 0 to 1: colour and alpha keys, each blended linearly between its
/// neighbours and held flat beyond the first and last key. Without keys it is opaque white.
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] _colorKeys = Array.Empty<GradientColorKey>();
    GradientAlphaKey[] _alphaKeys = Array.Empty<GradientAlphaKey>();

    /// <summary>The colour keys, kept sorted by position.</summary>
    public GradientColorKey[] colorKeys
    {
        get => _colorKeys;
        set
        {
            // A stable sort, so two keys at one position keep their order and make a step.
            _colorKeys = value == null ? Array.Empty<GradientColorKey>() : value.OrderBy(k => k.time).ToArray();
        }
    }

    /// <summary>The alpha keys, kept sorted by position; without any, the colour keys' alpha counts.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => _alphaKeys;
        set
        {
            _alphaKeys = value == null ? Array.Empty<GradientAlphaKey>() : value.OrderBy(k => k.time).ToArray();
        }
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors;
        alphaKeys = alphas;
    }

    public Color Evaluate(float time)
    {
        if (float.IsNaN(time)) time = 0f;
        var c = _colorKeys.Length == 0 ? Color.white : ColorAt(time);
        if (_alphaKeys.Length > 0) c.a = AlphaAt(time);
        return c;
    }

    Color ColorAt(float t)
    {
        var k = _colorKeys;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            float f = span > 0f ? (t - k[i - 1].time) / span : 1f;
            return Color.LerpUnclamped(k[i - 1].color, k[i].color, f);
        }
        return k[^1].color;
    }

    float AlphaAt(float t)
    {
        var k = _alphaKeys;
        if (t <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            float f = span > 0f ? (t - k[i - 1].time) / span : 1f;
            return k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * f;
        }
        return k[^1].alpha;
    }
}
