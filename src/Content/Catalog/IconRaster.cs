using Fizzwell.Content.Art;
using Fizzwell.Content.Loading;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Content.Catalog;

/// <summary>
/// Sprites from composed SVG text. Pictures are composed and drawn together in <see cref="Flush"/>:
/// spread over the cores there, or, given a content loader, on its workers, each sprite arriving on
/// the main thread in a later frame. Without a window only the size matters, so nothing is composed
/// or drawn; a picture that fails is logged and shown as a placeholder.
/// </summary>
public sealed class IconRaster
{
    readonly bool _rasterize;
    readonly ContentLoader? _loader;
    readonly List<(string Name, int Pixels, Func<string> Compose, Action<Sprite> Assign)> _pending = new();
    Texture2D? _placeholder;

    public IconRaster(bool rasterize, ContentLoader? loader = null)
    {
        _rasterize = rasterize;
        _loader = loader;
    }

    /// <summary>Queues a picture; <paramref name="assign"/> receives its sprite at (or, with a loader, after) the next <see cref="Flush"/>.</summary>
    public void Request(Func<string> svg, int pixels, string name, Action<Sprite> assign) => _pending.Add((name, pixels, svg, assign));

    public void Flush()
    {
        if (_rasterize && _loader != null)
        {
            _loader.RasterizeIcons(_pending.ToArray(), Placeholder);
            _pending.Clear();
            return;
        }
        var images = new RasterImage?[_pending.Count];
        var errors = new string?[_pending.Count];
        if (_rasterize)
        {
            // Composing shares state, so it runs in turn; the drawing is spread over the cores.
            var svgs = new string?[_pending.Count];
            for (int i = 0; i < _pending.Count; i++)
            {
                try { svgs[i] = _pending[i].Compose(); }
                catch (Exception e) { errors[i] = "could not be composed: " + e.Message; }
            }
            Parallel.For(0, _pending.Count, i =>
            {
                var p = _pending[i];
                if (svgs[i] is not { } svg) return;
                try { images[i] = SvgRasterizer.RasterizeString(svg, p.Pixels, p.Pixels, p.Name); }
                catch (Exception e) { errors[i] = "could not be drawn: " + e.Message; }
            });
        }
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            Texture2D tex;
            if (!_rasterize) tex = new SizeOnlyTexture(p.Pixels, p.Pixels, p.Name);
            else if (images[i] is { } img) tex = new Texture2D(img.Width, img.Height, img.Rgba, smooth: true, name: p.Name);
            else
            {
                Log.Error($"Icon {p.Name} {errors[i]}; drawing a placeholder.");
                tex = Placeholder();
            }
            p.Assign(Sprite.Create(tex, 100f, null, p.Name));
        }
        _pending.Clear();
    }

    Texture2D Placeholder() => _placeholder ??= Texture2D.Solid(new Color(1, 0, 1, 0.6f), "placeholder");

    sealed class SizeOnlyTexture : Texture2D
    {
        public SizeOnlyTexture(int w, int h, string name)
        {
            width = w;
            height = h;
            this.name = name;
        }
    }
}
