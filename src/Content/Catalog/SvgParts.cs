using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Fizzwell.Content.Catalog;

/// <summary>
/// Pieces of the game's SVG files for composing new pictures: a file's drawing without its root
/// element, with every id renamed so that several files can share one document.
/// </summary>
public sealed partial class SvgParts
{
    readonly string _root;
    readonly Dictionary<string, (float W, float H, string Body)> _files = new();
    int _embedCount;

    public SvgParts(string artRoot) => _root = artRoot;

    /// <summary>
    /// Starts the ids of a new picture afresh: they need only be unique within one document, and so a
    /// picture's text does not depend on what was composed before it (its cache key stays the same).
    /// </summary>
    public void NewPicture() => _embedCount = 0;

    /// <summary>The drawing of a file under the art folder, wrapped in a group with <paramref name="transform"/>.</summary>
    public string Embed(string path, string transform = "")
    {
        var (_, _, body) = Load(path);
        string prefix = $"e{++_embedCount}_";
        body = IdAttr().Replace(body, m => $"{m.Groups[1].Value}=\"{prefix}{m.Groups[2].Value}\"");
        body = UrlRef().Replace(body, m => $"url(#{prefix}{m.Groups[1].Value})");
        body = HrefRef().Replace(body, m => $"{m.Groups[1].Value}=\"#{prefix}{m.Groups[2].Value}\"");
        return transform.Length == 0 ? $"<g>{body}</g>" : $"<g transform=\"{transform}\">{body}</g>";
    }

    /// <summary>The file's own size in SVG units.</summary>
    public (float W, float H) Size(string path)
    {
        var (w, h, _) = Load(path);
        return (w, h);
    }

    (float W, float H, string Body) Load(string path)
    {
        if (_files.TryGetValue(path, out var f)) return f;
        string text = File.ReadAllText(Path.Combine(_root, path));
        var open = RootOpen().Match(text);
        int end = text.LastIndexOf("</svg>", StringComparison.Ordinal);
        if (!open.Success || end < open.Index + open.Length) throw new InvalidDataException($"{path} is not an SVG document");
        var (w, h) = RootSize(open.Value, path);
        f = (w, h, text.Substring(open.Index + open.Length, end - open.Index - open.Length));
        _files[path] = f;
        return f;
    }

    static (float, float) RootSize(string tag, string path)
    {
        var vb = Regex.Match(tag, "viewBox=\"([^\"]+)\"");
        if (vb.Success)
        {
            var n = vb.Groups[1].Value.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if (n.Length == 4) return (F(n[2]), F(n[3]));
        }
        var w = Regex.Match(tag, "width=\"([0-9.]+)");
        var h = Regex.Match(tag, "height=\"([0-9.]+)");
        if (w.Success && h.Success) return (F(w.Groups[1].Value), F(h.Groups[1].Value));
        throw new InvalidDataException($"{path} gives no size");
    }

    static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>A number as SVG wants it: invariant, at most two decimals.</summary>
    public static string N(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A closed path through the points.</summary>
    public static string Polygon(IReadOnlyList<(float X, float Y)> pts)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < pts.Count; i++) sb.Append(i == 0 ? 'M' : 'L').Append(N(pts[i].X)).Append(' ').Append(N(pts[i].Y));
        return sb.Append('Z').ToString();
    }

    [GeneratedRegex("<svg\\b[^>]*>")]
    private static partial Regex RootOpen();
    [GeneratedRegex("\\b(id)=\"([^\"]+)\"")]
    private static partial Regex IdAttr();
    [GeneratedRegex("url\\(#([^)\\s]+)\\)")]
    private static partial Regex UrlRef();
    [GeneratedRegex("((?:xlink:)?href)=\"#([^\"]+)\"")]
    private static partial Regex HrefRef();
}
