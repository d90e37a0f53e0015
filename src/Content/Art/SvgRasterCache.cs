using System.Collections.Concurrent;

namespace Fizzwell.Content.Art;

/// <summary>Rasterises each (file, pixel size) once; later requests get the same image.</summary>
/// <remarks>Images are shared: callers must not change their pixels. Failures are not cached, so a fixed file loads on the next try.</remarks>
public sealed class SvgRasterCache
{
    private readonly ConcurrentDictionary<(string Path, int Width, int Height), Lazy<RasterImage>> _images = new();
    private readonly ConcurrentDictionary<string, (float Width, float Height)> _sizes = new();
    private readonly string _root;

    /// <param name="root">Folder that relative paths are resolved against, e.g. the Art folder.</param>
    public SvgRasterCache(string root) => _root = Path.GetFullPath(root);

    public int Count => _images.Count;

    /// <summary>The Art folder beside the running program, where the Content project copies the SVGs.</summary>
    public static string DefaultArtRoot => Path.Combine(AppContext.BaseDirectory, "Art");

    public string Resolve(string path) => Path.GetFullPath(Path.Combine(_root, path));

    public RasterImage Get(string path, int width, int height)
    {
        string full = Resolve(path);
        var lazy = _images.GetOrAdd((full, width, height),
            key => new Lazy<RasterImage>(() => SvgRasterizer.RasterizeFile(key.Path, key.Width, key.Height)));
        try
        {
            return lazy.Value;
        }
        catch
        {
            _images.TryRemove(new KeyValuePair<(string, int, int), Lazy<RasterImage>>((full, width, height), lazy));
            throw;
        }
    }

    /// <summary>At <paramref name="scale"/> pixels per SVG unit; the document size is measured once per file.</summary>
    public RasterImage GetScaled(string path, float scale)
    {
        if (!(scale > 0) || float.IsInfinity(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be a positive number");
        var (w, h) = Measure(path);
        return Get(path, (int)MathF.Ceiling(w * scale - 1e-3f), (int)MathF.Ceiling(h * scale - 1e-3f));
    }

    public (float Width, float Height) Measure(string path)
    {
        string full = Resolve(path);
        if (_sizes.TryGetValue(full, out var size))
            return size;
        size = SvgRasterizer.MeasureFile(full);
        _sizes[full] = size;
        return size;
    }

    public void Clear()
    {
        _images.Clear();
        _sizes.Clear();
    }
}
