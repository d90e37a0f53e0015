using SkiaSharp;
using Svg.Skia;

namespace Fizzwell.Content.Art;

/// <summary>Pixels of one rasterised SVG: straight (non-premultiplied) RGBA8, rows top to bottom.</summary>
public sealed record RasterImage(int Width, int Height, byte[] Rgba);

/// <summary>An SVG file or string that is missing, unreadable or draws nothing usable.</summary>
public sealed class SvgLoadException(string path, string reason, Exception? inner = null)
    : Exception($"SVG '{path}': {reason}", inner)
{
    /// <summary>The file path, or the name given for an SVG string.</summary>
    public string Path { get; } = path;
}

/// <summary>
/// Straight RGBA8 pixels in native memory, rows top to bottom, for handing to a texture upload:
/// no managed copy is made, and <see cref="Dispose"/> gives the memory back at once.
/// </summary>
public sealed unsafe class RasterPixels : IDisposable
{
    SKBitmap? _bitmap;
    byte* _native;

    internal RasterPixels(SKBitmap bitmap)
    {
        _bitmap = bitmap;
        Width = bitmap.Width;
        Height = bitmap.Height;
    }

    RasterPixels(int width, int height)
    {
        Width = width;
        Height = height;
        _native = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)ByteCount);
    }

    /// <summary>Room for pixels that are filled by hand (read back from a file), without Skia.</summary>
    public static RasterPixels Allocate(int width, int height)
    {
        if (width < 1 || height < 1 || width > SvgRasterizer.MaxSide || height > SvgRasterizer.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", $"each side must be 1..{SvgRasterizer.MaxSide} pixels");
        return new RasterPixels(width, height);
    }

    public int Width { get; }
    public int Height { get; }
    public int ByteCount => Width * Height * 4;

    public ReadOnlySpan<byte> Rgba
    {
        get
        {
            if (_bitmap is { } b) return new ReadOnlySpan<byte>((void*)b.GetPixels(), ByteCount);
            if (_native != null) return new ReadOnlySpan<byte>(_native, ByteCount);
            throw new ObjectDisposedException(nameof(RasterPixels));
        }
    }

    /// <summary>The pixels to fill, for pixels made with <see cref="Allocate"/>.</summary>
    public Span<byte> Fill => _native != null ? new Span<byte>(_native, ByteCount) : throw new InvalidOperationException("only allocated pixels are filled by hand");

    public RasterImage ToImage() => new(Width, Height, Rgba.ToArray());

    public void Dispose()
    {
        _bitmap?.Dispose();
        _bitmap = null;
        if (_native != null) System.Runtime.InteropServices.NativeMemory.Free(_native);
        _native = null;
    }
}

/// <summary>An SVG document parsed once: its size, and its drawing at any pixel size.</summary>
public sealed class SvgDocument : IDisposable
{
    readonly SKSvg _svg;
    readonly SKRect _bounds;

    SvgDocument(SKSvg svg, SKRect bounds, string source)
    {
        _svg = svg;
        _bounds = bounds;
        Source = source;
    }

    /// <summary>The file path, or the name given for an SVG string.</summary>
    public string Source { get; }
    /// <summary>The document's own size in SVG units (its width/height, or its viewBox).</summary>
    public float Width => _bounds.Width;
    public float Height => _bounds.Height;

    public static SvgDocument FromFile(string path)
    {
        if (!File.Exists(path))
            throw new SvgLoadException(path, "file not found");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SvgLoadException(path, "cannot read the file", e);
        }
        return FromString(text, path);
    }

    public static SvgDocument FromString(string svg, string sourceName = "<string>")
    {
        if (string.IsNullOrWhiteSpace(svg))
            throw new SvgLoadException(sourceName, "empty document");
        var doc = new SKSvg();
        Exception? error = null;
        try
        {
            // Svg.Skia returns null for some malformed input instead of throwing.
            if (doc.FromSvg(svg) is not null)
            {
                var rect = doc.Picture!.CullRect;
                if (rect.Width > 0 && rect.Height > 0 && !float.IsInfinity(rect.Width) && !float.IsInfinity(rect.Height))
                    return new SvgDocument(doc, rect, sourceName);
                doc.Dispose();
                throw new SvgLoadException(sourceName, "the document has no size (give it width/height or a viewBox)");
            }
        }
        catch (SvgLoadException)
        {
            throw;
        }
        catch (Exception e)
        {
            error = e;
        }
        doc.Dispose();
        throw new SvgLoadException(sourceName, error is null ? "not a valid SVG document" : "not a valid SVG document: " + error.Message, error);
    }

    /// <summary>The pixel size at <paramref name="scale"/> pixels per SVG unit, rounded up.</summary>
    public (int Width, int Height) SizeAt(float scale)
    {
        if (!(scale > 0) || float.IsInfinity(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be a positive number");
        return ((int)MathF.Ceiling(Width * scale - 1e-3f), (int)MathF.Ceiling(Height * scale - 1e-3f));
    }

    public RasterPixels Rasterize(float scale)
    {
        var (w, h) = SizeAt(scale);
        return Rasterize(w, h);
    }

    /// <summary>Stretches the drawing to exactly <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public RasterPixels Rasterize(int width, int height)
    {
        if (width < 1 || height < 1 || width > SvgRasterizer.MaxSide || height > SvgRasterizer.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", $"each side must be 1..{SvgRasterizer.MaxSide} pixels");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        try
        {
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / _bounds.Width, height / _bounds.Height);
                canvas.Translate(-_bounds.Left, -_bounds.Top);
                canvas.DrawPicture(_svg.Picture);
                canvas.Flush();
            }
            Unpremultiply(bitmap);
            return new RasterPixels(bitmap);
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
    }

    // Skia draws premultiplied; the engine wants straight alpha.
    static unsafe void Unpremultiply(SKBitmap bitmap)
    {
        var px = new Span<byte>((void*)bitmap.GetPixels(), bitmap.Width * bitmap.Height * 4);
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 0 || a == 255)
                continue;
            int half = a / 2;
            px[i] = (byte)Math.Min(255, (px[i] * 255 + half) / a);
            px[i + 1] = (byte)Math.Min(255, (px[i + 1] * 255 + half) / a);
            px[i + 2] = (byte)Math.Min(255, (px[i + 2] * 255 + half) / a);
        }
    }

    public void Dispose() => _svg.Dispose();
}

/// <summary>Turns SVG art into RGBA pixels with Svg.Skia and SkiaSharp; knows nothing of the engine.</summary>
public static class SvgRasterizer
{
    // Beyond this a single texture is surely a mistake (and would cost hundreds of MB).
    public const int MaxSide = 8192;

    /// <summary>The document's own size in SVG units (its width/height, or its viewBox).</summary>
    public static (float Width, float Height) MeasureFile(string path)
    {
        using var doc = SvgDocument.FromFile(path);
        return (doc.Width, doc.Height);
    }

    public static (float Width, float Height) MeasureString(string svg, string sourceName = "<string>")
    {
        using var doc = SvgDocument.FromString(svg, sourceName);
        return (doc.Width, doc.Height);
    }

    /// <summary>Stretches the document to exactly <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static RasterImage RasterizeFile(string path, int width, int height)
    {
        using var doc = SvgDocument.FromFile(path);
        using var px = doc.Rasterize(width, height);
        return px.ToImage();
    }

    /// <summary>Rasterises at <paramref name="scale"/> pixels per SVG unit, rounding the size up.</summary>
    public static RasterImage RasterizeFile(string path, float scale)
    {
        using var doc = SvgDocument.FromFile(path);
        using var px = doc.Rasterize(scale);
        return px.ToImage();
    }

    public static RasterImage RasterizeString(string svg, int width, int height, string sourceName = "<string>")
    {
        using var doc = SvgDocument.FromString(svg, sourceName);
        using var px = doc.Rasterize(width, height);
        return px.ToImage();
    }

    public static RasterImage RasterizeString(string svg, float scale, string sourceName = "<string>")
    {
        using var doc = SvgDocument.FromString(svg, sourceName);
        using var px = doc.Rasterize(scale);
        return px.ToImage();
    }

    /// <summary>Gives Skia's font and glyph caches back once the art is drawn.</summary>
    public static void ReleaseCaches() => SKGraphics.PurgeAllCaches();
}
