/*
 * Picks the text font at run time by trying files in order and keeping the first for which the
 * renderer returns a non-zero handle. The renderer comes from Runtime.Current, so a runtime with a
 * backend must exist before the call. When no file yields a font, the renderer's default handle is
 * wrapped instead.
 */
namespace Fizzwell.Engine.Rendering;

/// <summary>Finds a TTF font: a configured file, then common system fonts, then the backend's own.</summary>
public static class Fonts
{
    /// <summary>
    /// Order is preference: the first entry that exists and loads wins, so a bold DejaVu is taken
    /// before the regular one.
    /// </summary>
    public static readonly string[] SystemCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/opentype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    /// <summary>Loads the first font that exists, logging which one; the built-in font as a last resort.</summary>
    public static Font LoadDefault(string? configuredPath, int baseSize = 64)
    {
        var r = Runtime.Current.Backend.Renderer;
        // A null or empty path goes straight to the system fonts without a warning.
        if (!string.IsNullOrEmpty(configuredPath))
        {
            if (File.Exists(configuredPath))
            {
                int h = r.LoadFont(configuredPath, baseSize);
                if (h != 0) { Log.Info($"Font: {configuredPath}"); return new Font(h, configuredPath, false); }
            }
            // Reached both when the file is missing and when the renderer returned handle 0 for
            // it.
            Log.Warning($"Font file {configuredPath} could not be loaded; looking for a system font.");
        }
        foreach (var path in SystemCandidates)
        {
            if (!File.Exists(path)) continue;
            int h = r.LoadFont(path, baseSize);
            if (h != 0) { Log.Info($"Font: {path}"); return new Font(h, path, false); }
        }
        Log.Warning("No TTF font found (install fonts-dejavu-core or pass --font FILE); using the built-in font.");
        // The empty path and the true flag mark the built-in font; baseSize plays no part here.
        return new Font(r.DefaultFont, "", true);
    }
}
