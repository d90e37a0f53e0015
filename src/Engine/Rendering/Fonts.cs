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

    /// <summary>
    /// Loads the configured font, else the first system font that exists and passes the check, and
    /// logs the one really used; the built-in font as a last resort. Every file is checked before the
    /// font library sees it: a truncated font crashes the library, and a file that is no font it
    /// silently swaps for its built-in one.
    /// </summary>
    public static Font LoadDefault(string? configuredPath, int baseSize = 64)
    {
        var r = Runtime.Current.Backend.Renderer;
        string? refused = null;
        if (!string.IsNullOrEmpty(configuredPath))
        {
            var problem = FontCheck.Problem(configuredPath, out _);
            if (problem == null)
            {
                int h = r.LoadFont(configuredPath, baseSize);
                if (h != 0) { Log.Info($"Font: {configuredPath}"); return new Font(h, configuredPath, false); }
                problem = "the font library could not load it";
            }
            refused = $"The font file {configuredPath} is not used: {problem}";
        }
        foreach (var path in SystemCandidates)
        {
            if (!File.Exists(path)) continue;
            var problem = FontCheck.Problem(path, out _);
            if (problem != null)
            {
                Log.Warning($"The system font {path} is not used: {problem}.");
                continue;
            }
            int h = r.LoadFont(path, baseSize);
            if (h == 0) continue;
            if (refused != null) Log.Warning($"{refused}; using the system font {path} instead.");
            Log.Info($"Font: {path}");
            return new Font(h, path, false);
        }
        if (refused != null) Log.Warning($"{refused}; no system font was found either, so raylib's built-in font is used.");
        else Log.Warning("No TTF font found (install fonts-dejavu-core or pass --font FILE); using the built-in font.");
        Log.Info("Font: raylib's built-in font");
        return new Font(r.DefaultFont, "", true);
    }
}
