using System.Numerics;
using System.Text.Json;
using Fizzwell.Engine;
using Fizzwell.Game;

namespace Fizzwell.Content.Catalog;

/// <summary>One glass as its art describes it, in SVG units (y down).</summary>
public sealed class GlassArt
{
    /// <summary>
    /// The TypeGlass value as a number, used as the index into Glasses. An entry that leaves it out
    /// reads as 0 and so competes for the first slot.
    /// </summary>
    public int type { get; set; }
    public string name { get; set; } = "";
    public string back { get; set; } = "";
    public string front { get; set; } = "";
    public float[] viewBox { get; set; } = Array.Empty<float>();
    public float[] pivot { get; set; } = Array.Empty<float>();
    public float[][] innerWall { get; set; } = Array.Empty<float[]>();
    public float[][] outerHull { get; set; } = Array.Empty<float[]>();
    /// <summary>x, y, width, height.</summary>
    public float[] mouth { get; set; } = Array.Empty<float>();
    /// <summary>Each x, y, width, height.</summary>
    public float[][] fillZones { get; set; } = Array.Empty<float[]>();
    public float[] strawPos { get; set; } = Array.Empty<float>();
    /// <summary>
    /// May be null even on a validated glass, so check it before converting it with GlassPoint.
    /// </summary>
    public float[]? strawBottom { get; set; }
    public bool isDefault { get; set; }
}

/// <summary>One straw as its art describes it.</summary>
public sealed class StrawArt
{
    public int type { get; set; }
    public string name { get; set; } = "";
    public string file { get; set; } = "";
    public float[] viewBox { get; set; } = Array.Empty<float>();
    public float[] pivot { get; set; } = Array.Empty<float>();
}

/// <summary>One topping as its art describes it; shape sizes are relative to the picture's centre.</summary>
public sealed class ToppingArt
{
    public string name { get; set; } = "";
    /// <summary>
    /// Plays the part that type has for glasses and straws: the TypeTopping value and the index
    /// into Toppings.
    /// </summary>
    public int value { get; set; }
    public string displayName { get; set; } = "";
    public string file { get; set; } = "";
    public float[] viewBox { get; set; } = Array.Empty<float>();
    /// <summary>"circle", "box" or "polygon".</summary>
    public string shape { get; set; } = "circle";
    /// <summary>
    /// The shape decides which sizes are checked: radius for a circle, w and h for a box, points
    /// for a polygon. The others may stay at their defaults.
    /// </summary>
    public float radius { get; set; }
    public float w { get; set; }
    public float h { get; set; }
    public float[][]? points { get; set; }
}

/// <summary>
/// The art descriptors (glasses.json, straws.json, toppings.json), one entry per type. A missing,
/// unreadable or incomplete file is logged and the missing types get plain stand-ins, so the
/// catalogue stays complete and the game keeps running.
/// </summary>
public sealed class ArtDescriptors
{
    public const float DefaultUnitsPerWorldUnit = 100f;

    public float GlassUnits { get; private set; } = DefaultUnitsPerWorldUnit;
    public float StrawUnits { get; private set; } = DefaultUnitsPerWorldUnit;
    public float ToppingUnits { get; private set; } = DefaultUnitsPerWorldUnit;
    /// <summary>
    /// Indexed by enum value: the constructor puts the entry whose type is i at Glasses[i], and a
    /// slot is never left null. Straws and Toppings follow the same rule.
    /// </summary>
    public GlassArt[] Glasses { get; }
    public StrawArt[] Straws { get; }
    public ToppingArt[] Toppings { get; }

    static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The root objects of the three files. A scale left out stays 0, which Units takes as not
    /// given.
    /// </summary>
    sealed class GlassFile { public float unitsPerWorldUnit { get; set; } public GlassArt[]? glasses { get; set; } }
    sealed class StrawFile { public float unitsPerWorldUnit { get; set; } public StrawArt[]? straws { get; set; } }
    sealed class ToppingFile { public float unitsPerWorldUnit { get; set; } public ToppingArt[]? toppings { get; set; } }

    public ArtDescriptors(string artRoot)
    {
        var gf = Read<GlassFile>(artRoot, "glasses/glasses.json");
        var sf = Read<StrawFile>(artRoot, "straws/straws.json");
        var tf = Read<ToppingFile>(artRoot, "toppings/toppings.json");
        GlassUnits = Units(gf?.unitsPerWorldUnit ?? 0, "glasses/glasses.json");
        StrawUnits = Units(sf?.unitsPerWorldUnit ?? 0, "straws/straws.json");
        ToppingUnits = Units(tf?.unitsPerWorldUnit ?? 0, "toppings/toppings.json");
        // The path check runs first, and the check of the measurements only when it returns null,
        // so an entry is rejected with a single reason.
        Glasses = ByType<TypeGlass, GlassArt>(gf?.glasses, g => g.type, g => OutsideArt(artRoot, g.back, g.front) ?? ValidGlass(g), DefaultGlass, "glasses/glasses.json");
        Straws = ByType<TypeStraws, StrawArt>(sf?.straws, s => s.type, s => OutsideArt(artRoot, s.file) ?? ValidStraw(s), DefaultStraw, "straws/straws.json");
        Toppings = ByType<TypeTopping, ToppingArt>(tf?.toppings, t => t.value, t => OutsideArt(artRoot, t.file) ?? ValidTopping(t), DefaultTopping, "toppings/toppings.json");
    }

    static T? Read<T>(string root, string path) where T : class
    {
        string full = Path.Combine(root, path);
        try
        {
            var t = JsonSerializer.Deserialize<T>(File.ReadAllText(full), Json);
            if (t == null) Log.Error($"Art descriptor {full} is empty; plain stand-ins are used.");
            return t;
        }
        catch (Exception e)
        {
            Log.Error($"Art descriptor {full} could not be read ({e.Message}); plain stand-ins are used.");
            return null;
        }
    }

    /// <summary>
    /// Zero falls back silently, because it also stands for a file that failed to load or a scale
    /// left out. Negative, NaN and infinite values fall back with a warning.
    /// </summary>
    static float Units(float v, string path)
    {
        if (v > 0 && float.IsFinite(v)) return v;
        if (v != 0) Log.Warning($"Art descriptor {path}: unitsPerWorldUnit {v} is not usable; {DefaultUnitsPerWorldUnit} is used.");
        return DefaultUnitsPerWorldUnit;
    }

    /// <summary>One entry per enum value, in value order: the first valid entry of each type, else a stand-in.</summary>
    static TArt[] ByType<TEnum, TArt>(TArt[]? entries, Func<TArt, int> typeOf, Func<TArt, string?> problem, Func<int, TArt> fallback, string path)
        where TEnum : struct, Enum where TArt : class
    {
        // The number of enum values is both the array size and the upper bound for types, so the
        // enum must run from 0 without gaps and be backed by int for the casts below. With four
        // values, types 0 to 3 are accepted and -1 or 4 is skipped.
        var values = Enum.GetValues<TEnum>();
        var result = new TArt?[values.Length];
        foreach (var e in entries ?? Array.Empty<TArt>())
        {
            if (e == null) continue;
            int t = typeOf(e);
            if (t < 0 || t >= result.Length) { Log.Warning($"Art descriptor {path}: type {t} is not a {typeof(TEnum).Name}; entry skipped."); continue; }
            // Only an accepted entry occupies a slot. If the first entry for type 2 is invalid and
            // a second is valid, the second is used.
            if (result[t] != null) { Log.Warning($"Art descriptor {path}: {(TEnum)(object)t} is listed twice; the first entry is used."); continue; }
            var why = problem(e);
            if (why != null) { Log.Error($"Art descriptor {path}: {(TEnum)(object)t} {why}; a plain stand-in is used."); continue; }
            result[t] = e;
        }
        var done = new TArt[result.Length];
        for (int i = 0; i < result.Length; i++)
        {
            // With a null list the per-type messages are left out; a failed read has already been
            // logged once by Read.
            if (result[i] == null && entries != null) Log.Error($"Art descriptor {path} has no usable entry for {(TEnum)(object)i}; a plain stand-in is used.");
            done[i] = result[i] ?? fallback(i);
        }
        return done;
    }

    /// <summary>Art files are named relative to the art folder and must stay inside it.</summary>
    static string? OutsideArt(string root, params string?[] files)
    {
        // The trailing separator keeps a sibling folder from matching the prefix: with the root
        // /game/art, "../art2/x.svg" resolves to /game/art2/x.svg, which does not start with
        // /game/art/.
        string inside = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        foreach (var f in files)
        {
            // A missing name is no reason to reject the entry here.
            if (string.IsNullOrEmpty(f)) continue;
            if (Path.IsPathRooted(f) || !Path.GetFullPath(Path.Combine(inside, f)).StartsWith(inside, StringComparison.Ordinal))
                return $"names the art file \"{f}\" outside the art folder";
        }
        return null;
    }

    /// <summary>
    /// Null and short arrays give false, so callers can index 0 and 1 after a true result; further
    /// elements are ignored.
    /// </summary>
    static bool IsPair(float[]? a) => a is { Length: >= 2 } && float.IsFinite(a[0]) && float.IsFinite(a[1]);
    static bool IsRect(float[]? a) => a is { Length: >= 4 } && a[2] > 0 && a[3] > 0;

    /// <summary>
    /// Returns null for a usable glass, else the end of the log sentence. Lists are tested for null
    /// although they have initialisers, because an explicit null in the JSON replaces those. Fill
    /// zones, outer hull and straw bottom may be absent; if given, they must be well formed.
    /// </summary>
    static string? ValidGlass(GlassArt g)
    {
        if (!IsPair(g.viewBox) || g.viewBox[0] <= 0 || g.viewBox[1] <= 0) return "has no usable viewBox";
        if (!IsPair(g.pivot)) return "has no pivot";
        if (g.innerWall == null || g.innerWall.Length < 2 || !g.innerWall.All(IsPair)) return "has no usable inner wall";
        if (!IsRect(g.mouth)) return "has no usable mouth";
        if (!IsPair(g.strawPos)) return "has no straw position";
        if (g.fillZones != null && !g.fillZones.All(IsRect)) return "has a malformed fill zone";
        if (g.outerHull != null && g.outerHull.Length > 0 && !g.outerHull.All(IsPair)) return "has a malformed outer hull";
        if (g.strawBottom != null && !IsPair(g.strawBottom)) return "has a malformed straw bottom";
        return null;
    }

    static string? ValidStraw(StrawArt s)
    {
        if (!IsPair(s.viewBox) || s.viewBox[0] <= 0 || s.viewBox[1] <= 0) return "has no usable viewBox";
        if (!IsPair(s.pivot)) return "has no pivot";
        return null;
    }

    static string? ValidTopping(ToppingArt t)
    {
        if (!IsPair(t.viewBox) || t.viewBox[0] <= 0 || t.viewBox[1] <= 0) return "has no usable viewBox";
        // Matching is case-sensitive, so "Circle" is unknown. An entry without a shape counts as a
        // circle and still needs a radius above 0.
        return t.shape switch
        {
            "circle" => t.radius > 0 ? null : "has a circle without radius",
            "box" => t.w > 0 && t.h > 0 ? null : "has a box without size",
            "polygon" => t.points != null && t.points.Length >= 3 && t.points.All(IsPair) ? null : "has a polygon with fewer than 3 points",
            _ => $"has an unknown shape \"{t.shape}\"",
        };
    }

    // Stand-ins: a plain straight glass, a plain straw and a round topping, pointing at the usual file names.
    static GlassArt DefaultGlass(int i) => new()
    {
        type = i, name = $"Glass {i}",
        back = $"glasses/glass_{i}_back.svg", front = $"glasses/glass_{i}_front.svg",
        viewBox = new[] { 260f, 470f }, pivot = new[] { 130f, 418f },
        innerWall = new[] { new[] { 26f, 34f }, new[] { 32f, 418f }, new[] { 228f, 418f }, new[] { 234f, 34f } },
        outerHull = Array.Empty<float[]>(),
        mouth = new[] { 8f, -2f, 244f, 48f },
        fillZones = new[] { new[] { 58f, 80f, 64f, 30f }, new[] { 138f, 80f, 64f, 30f } },
        strawPos = new[] { 176f, 34f }, strawBottom = new[] { 138f, 402f },
        isDefault = i <= 3,
    };

    /// <summary>
    /// File numbers start at 1 while types start at 0, so type 0 uses straws/straw_1.svg. The pivot
    /// (20, 480) is the bottom centre of the 40 by 480 picture, as y points down.
    /// </summary>
    static StrawArt DefaultStraw(int i) => new()
    {
        type = i, name = $"Straw {i + 1}", file = $"straws/straw_{i + 1}.svg",
        viewBox = new[] { 40f, 480f }, pivot = new[] { 20f, 480f },
    };

    static ToppingArt DefaultTopping(int i)
    {
        string name = ((TypeTopping)i).ToString();
        return new ToppingArt
        {
            name = name, value = i, displayName = name, file = $"toppings/{name}.svg",
            viewBox = new[] { 80f, 80f }, shape = "circle", radius = 34f,
        };
    }

    /// <summary>An SVG point of a glass in the glass object's space: origin at the pivot, y up, world units.</summary>
    public Vector2 GlassPoint(GlassArt g, float x, float y) => new((x - g.pivot[0]) / GlassUnits, (g.pivot[1] - y) / GlassUnits);

    public Vector2 GlassPoint(GlassArt g, float[] p) => GlassPoint(g, p[0], p[1]);
}
