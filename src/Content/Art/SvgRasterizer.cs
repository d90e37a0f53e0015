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

/// <summary>Turns SVG art into RGBA pixels with Svg.Skia and SkiaSharp; knows nothing of the engine.</summary>
public static class SvgRasterizer
{
    // Beyond this a single texture is surely a mistake (and would cost hundreds of MB).
    public const int MaxSide = 8192;

    /// <summary>The document's own size in SVG units (its width/height, or its viewBox).</summary>
    public static (float Width, float Height) MeasureFile(string path) => Measure(LoadFile(path), path);

    public static (float Width, float Height) MeasureString(string svg, string sourceName = "<string>") =>
        Measure(LoadString(svg, sourceName), sourceName);

    /// <summary>Stretches the document to exactly <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static RasterImage RasterizeFile(string path, int width, int height) =>
        Render(LoadFile(path), path, width, height);

    /// <summary>Rasterises at <paramref name="scale"/> pixels per SVG unit, rounding the size up.</summary>
    public static RasterImage RasterizeFile(string path, float scale) => RenderScaled(LoadFile(path), path, scale);

    public static RasterImage RasterizeString(string svg, int width, int height, string sourceName = "<string>") =>
        Render(LoadString(svg, sourceName), sourceName, width, height);

    public static RasterImage RasterizeString(string svg, float scale, string sourceName = "<string>") =>
        RenderScaled(LoadString(svg, sourceName), sourceName, scale);

    private static SKSvg LoadFile(string path)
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
        return LoadString(text, path);
    }

    private static SKSvg LoadString(string svg, string source)
    {
        if (string.IsNullOrWhiteSpace(svg))
            throw new SvgLoadException(source, "empty document");
        var doc = new SKSvg();
        Exception? error = null;
        try
        {
            // Svg.Skia returns null for some malformed input instead of throwing.
            if (doc.FromSvg(svg) is not null)
                return doc;
        }
        catch (Exception e)
        {
            error = e;
        }
        doc.Dispose();
        throw new SvgLoadException(source, error is null ? "not a valid SVG document" : "not a valid SVG document: " + error.Message, error);
    }

    private static (float Width, float Height) Measure(SKSvg doc, string source)
    {
        using (doc)
        {
            var r = Bounds(doc, source);
            return (r.Width, r.Height);
        }
    }

    private static SKRect Bounds(SKSvg doc, string source)
    {
        var rect = doc.Picture!.CullRect;
        if (!(rect.Width > 0 && rect.Height > 0) || float.IsInfinity(rect.Width) || float.IsInfinity(rect.Height))
            throw new SvgLoadException(source, "the document has no size (give it width/height or a viewBox)");
        return rect;
    }

    private static RasterImage RenderScaled(SKSvg doc, string source, float scale)
    {
        if (!(scale > 0) || float.IsInfinity(scale))
        {
            doc.Dispose();
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be a positive number");
        }
        SKRect r;
        try
        {
            r = Bounds(doc, source);
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return Render(doc, source, (int)MathF.Ceiling(r.Width * scale - 1e-3f), (int)MathF.Ceiling(r.Height * scale - 1e-3f));
    }

    private static RasterImage Render(SKSvg doc, string source, int width, int height)
    {
        using (doc)
        {
            if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
                throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", $"each side must be 1..{MaxSide} pixels");
            var bounds = Bounds(doc, source);

            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(doc.Picture);
                canvas.Flush();
            }

            var rgba = new byte[width * height * 4];
            System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), rgba, 0, rgba.Length);
            Unpremultiply(rgba);
            return new RasterImage(width, height, rgba);
        }
    }

    // Skia draws premultiplied; the engine wants straight alpha.
    private static void Unpremultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 0 || a == 255)
                continue;
            int half = a / 2;
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + half) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + half) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + half) / a);
        }
    }
}
