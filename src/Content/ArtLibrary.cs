using System.Collections.Concurrent;
using System.Numerics;
using Fizzwell.Content.Art;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Content;

/// <summary>
/// Sprites from the game's SVG art: one texture per file and scale, each file parsed once. The
/// pixels live only in the texture: they are given back as soon as they are uploaded. Art can be
/// rasterised ahead on another thread (<see cref="AddTexture"/>); what was not is rasterised when
/// first asked for. Without a window only the sizes matter, so the pixels are skipped; a missing or
/// broken file is logged and drawn as a placeholder so the game keeps running.
/// Scales are given for the 1080 x 1920 reference screen; the pictures are drawn at
/// <see cref="Detail"/> times that, the size the window shows them at, so a small window neither
/// keeps nor samples four times the pixels it shows. A sprite keeps its world size whatever its
/// detail, and <see cref="SetDetail"/> draws every picture again when the window's size changes.
/// </summary>
public sealed class ArtLibrary
{
    /// <summary>The height of the reference screen the art is made for.</summary>
    public const float ReferenceHeight = 1920f;

    readonly string _root;
    readonly Dictionary<string, ArtSprite> _sprites = new();
    // Keyed by the scale the picture is drawn at (the reference scale times the detail).
    readonly Dictionary<(string Path, float Scale), Texture2D> _textures = new();
    readonly bool _rasterize;
    static readonly ConcurrentDictionary<string, (float W, float H)> _sizes = new();
    Texture2D? _placeholder;
    float _detail;

    sealed record ArtSprite(Sprite Sprite, string Path, float Scale, float PixelsPerUnit);

    public ArtLibrary(string? root = null, bool? rasterize = null, float detail = 1f)
    {
        _root = Path.GetFullPath(root ?? DefaultArtRoot);
        _rasterize = rasterize ?? !Runtime.Current.Backend.IsHeadless;
        _detail = ValidDetail(detail);
    }

    /// <summary>Texture pixels per reference pixel.</summary>
    public float Detail => _detail;

    /// <summary>The scale a picture asked for at <paramref name="scale"/> is drawn at.</summary>
    public float RasterScale(float scale) => scale * _detail;

    /// <summary>
    /// The detail for a window <paramref name="screenHeight"/> pixels high: the world is fitted to the
    /// height and the UI's reference rectangle never drawn larger than that, rounded up to a quarter
    /// so that a window dragged to another size draws its art again only a few times.
    /// </summary>
    public static float DetailFor(int screenHeight)
        => screenHeight <= 0 ? 1f : Math.Clamp(MathF.Ceiling(screenHeight / ReferenceHeight * 4f - 1e-3f) / 4f, 0.25f, 2f);

    internal static float ValidDetail(float d) => float.IsFinite(d) && d > 0f ? Math.Clamp(d, 0.25f, 2f) : 1f;

    /// <summary>
    /// Draws every picture in use again at <paramref name="detail"/>. A sprite's texture takes the new
    /// picture in place, so what holds the texture itself (a raw image) shows it too; the textures no
    /// sprite uses are given back. Returns how many pictures were drawn.
    /// </summary>
    public int SetDetail(float detail)
    {
        detail = ValidDetail(detail);
        if (detail == _detail) return 0;
        _detail = detail;
        int before = RasterizedOnDemand;
        var old = new List<Texture2D>(_textures.Values);
        var kept = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        _textures.Clear();
        foreach (var a in _sprites.Values)
        {
            float rs = RasterScale(a.Scale);
            var drawn = Texture(a.Path, rs);
            var mine = a.Sprite.texture;
            // The placeholder is shared by every failed picture: it neither takes a picture nor gives one.
            if (!ReferenceEquals(drawn, mine) && !ReferenceEquals(drawn, _placeholder) && !ReferenceEquals(mine, _placeholder) && kept.Add(mine))
            {
                mine.TakeOver(drawn);
                _textures[(a.Path, rs)] = drawn = mine;
            }
            a.Sprite.Retexture(drawn, a.PixelsPerUnit * rs);
        }
        foreach (var t in old)
            if (!ReferenceEquals(t, _placeholder) && !kept.Contains(t)) t.Release();
        return RasterizedOnDemand - before;
    }

    /// <summary>The Art folder beside the running program, where the Content project copies the SVGs.</summary>
    public static string DefaultArtRoot => Path.Combine(AppContext.BaseDirectory, "Art");

    public string Root => _root;
    public bool Rasterizes => _rasterize;

    /// <summary>How many files were rasterised on the calling (main) thread because nobody had done it ahead.</summary>
    public int RasterizedOnDemand { get; private set; }

    public string Resolve(string path) => Path.GetFullPath(Path.Combine(_root, path));

    /// <summary>
    /// The sprite of an SVG (path under Art/), at <paramref name="scale"/> reference pixels per SVG
    /// unit; <paramref name="pixelsPerUnit"/> reference pixels make a world unit.
    /// </summary>
    public Sprite Get(string path, float scale = 1f, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        string key = $"{path}@{scale}@{pivot}@{pixelsPerUnit}";
        if (_sprites.TryGetValue(key, out var a)) return a.Sprite;
        float rs = RasterScale(scale);
        var s = Sprite.Create(Texture(path, rs), pixelsPerUnit * rs, pivot, path);
        _sprites[key] = new ArtSprite(s, path, scale, pixelsPerUnit);
        return s;
    }

    /// <summary>Whether the texture of the file at that drawing scale (<see cref="RasterScale"/>) is already made.</summary>
    public bool HasTexture(string path, float scale) => _textures.ContainsKey((path, scale));

    /// <summary>Uploads pixels rasterised elsewhere as the file's texture at that drawing scale (main thread); the caller keeps and frees the pixels.</summary>
    public void AddTexture(string path, float scale, RasterPixels pixels)
    {
        if (_textures.ContainsKey((path, scale))) return;
        _textures[(path, scale)] = new Texture2D(pixels.Width, pixels.Height, pixels.Rgba, smooth: true, name: path);
    }

    /// <summary>Records that the file could not be drawn: it shows as the placeholder.</summary>
    public void AddFailure(string path, float scale, string reason)
    {
        if (_textures.ContainsKey((path, scale))) return;
        _textures[(path, scale)] = Placeholder(path, reason);
    }

    Texture2D Texture(string path, float scale)
    {
        if (_textures.TryGetValue((path, scale), out var tex)) return tex;
        try
        {
            if (_rasterize)
            {
                using var doc = SvgDocument.FromFile(Resolve(path));
                using var px = doc.Rasterize(scale);
                tex = new Texture2D(px.Width, px.Height, px.Rgba, smooth: true, name: path);
                RasterizedOnDemand++;
            }
            else
            {
                if (!(scale > 0) || float.IsInfinity(scale))
                    throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be a positive number");
                var size = Measure(path);
                tex = new SizedTexture((int)MathF.Ceiling(size.W * scale - 1e-3f), (int)MathF.Ceiling(size.H * scale - 1e-3f), path);
            }
        }
        catch (Exception e)
        {
            tex = Placeholder(path, e.Message);
        }
        _textures[(path, scale)] = tex;
        return tex;
    }

    Texture2D Placeholder(string path, string reason)
    {
        Log.Error($"Art {path} could not be loaded ({reason}); drawing a placeholder.");
        return _placeholder ??= Texture2D.Solid(new Color(1, 0, 1, 0.6f), "placeholder");
    }

    (float W, float H) Measure(string path)
    {
        string full = Resolve(path);
        if (_sizes.TryGetValue(full, out var v)) return v;
        v = SvgRasterizer.MeasureFile(full);
        _sizes[full] = v;
        return v;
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
