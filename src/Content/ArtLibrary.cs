using System.Numerics;
using Fizzwell.Content.Art;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Content;

/// <summary>
/// Sprites from the game's SVG art, rasterised once per file and scale. Without a window only the
/// sizes matter, so the pixels are skipped; a missing or broken file is logged and drawn as a
/// placeholder so the game keeps running.
/// </summary>
public sealed class ArtLibrary
{
    readonly SvgRasterCache _cache;
    readonly Dictionary<string, Sprite> _sprites = new();
    readonly bool _rasterize;
    static readonly Dictionary<string, (float W, float H)> _sizes = new();
    Texture2D? _placeholder;

    public ArtLibrary(string? root = null, bool? rasterize = null)
    {
        _cache = new SvgRasterCache(root ?? SvgRasterCache.DefaultArtRoot);
        _rasterize = rasterize ?? !Runtime.Current.Backend.IsHeadless;
    }

    /// <summary>The sprite of an SVG (path under Art/), at <paramref name="scale"/> pixels per SVG unit.</summary>
    public Sprite Get(string path, float scale = 1f, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        string key = $"{path}@{scale}@{pivot}@{pixelsPerUnit}";
        if (_sprites.TryGetValue(key, out var s)) return s;
        Texture2D tex;
        try
        {
            if (_rasterize)
            {
                var img = _cache.GetScaled(path, scale);
                tex = new Texture2D(img.Width, img.Height, img.Rgba, smooth: true, name: path);
            }
            else
            {
                var size = Measure(path);
                tex = new SizedTexture((int)MathF.Ceiling(size.W * scale), (int)MathF.Ceiling(size.H * scale), path);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Art {path} could not be loaded ({e.Message}); drawing a placeholder.");
            tex = _placeholder ??= Texture2D.Solid(new Color(1, 0, 1, 0.6f), "placeholder");
        }
        s = Sprite.Create(tex, pixelsPerUnit * scale, pivot, path);
        _sprites[key] = s;
        return s;
    }

    (float W, float H) Measure(string path)
    {
        lock (_sizes)
        {
            if (_sizes.TryGetValue(path, out var v)) return v;
            v = _cache.Measure(path);
            _sizes[path] = v;
            return v;
        }
    }

    /// <summary>A texture that only knows its size, for runs without a window.</summary>
    sealed class SizedTexture : Texture2D
    {
        public SizedTexture(int w, int h, string name)
        {
            width = Math.Max(1, w);
            height = Math.Max(1, h);
            this.name = name;
            Handle = 0;
        }
    }
}
