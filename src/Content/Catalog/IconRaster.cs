using Fizzwell.Content.Art;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Content.Catalog;

/// <summary>
/// Sprites from composed SVG text. Pictures are composed as they are asked for and drawn together
/// in <see cref="Flush"/>, spread over the cores, because start-up waits for them. Without a window
/// only the size matters, so nothing is composed or drawn; a picture that fails is logged and shown
/// as a placeholder.
/// </summary>
public sealed class IconRaster
{
    readonly bool _rasterize;
    readonly List<(string Name, int Pixels, string? Svg, Action<Sprite> Assign)> _pending = new();
    Texture2D? _placeholder;

    public IconRaster(bool rasterize) => _rasterize = rasterize;

    /// <summary>Queues a picture; <paramref name="assign"/> receives its sprite at the next <see cref="Flush"/>.</summary>
    public void Request(Func<string> svg, int pixels, string name, Action<Sprite> assign)
    {
        string? text = null;
        if (_rasterize)
        {
            try { text = svg(); }
            catch (Exception e) { Log.Error($"Icon {name} could not be composed ({e.Message}); drawing a placeholder."); }
        }
        _pending.Add((name, pixels, text, assign));
    }

    public void Flush()
    {
        var images = new RasterImage?[_pending.Count];
        var errors = new string?[_pending.Count];
        if (_rasterize)
        {
            Parallel.For(0, _pending.Count, i =>
            {
                var p = _pending[i];
                if (p.Svg == null) return;
                try { images[i] = SvgRasterizer.RasterizeString(p.Svg, p.Pixels, p.Pixels, p.Name); }
                catch (Exception e) { errors[i] = e.Message; }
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
                if (errors[i] != null) Log.Error($"Icon {p.Name} could not be drawn ({errors[i]}); drawing a placeholder.");
                tex = _placeholder ??= Texture2D.Solid(new Color(1, 0, 1, 0.6f), "placeholder");
            }
            p.Assign(Sprite.Create(tex, 100f, null, p.Name));
        }
        _pending.Clear();
    }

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
