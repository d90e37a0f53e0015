/*
 * Checks the JSON catalogues of glasses, toppings and straws against their SVG drawings and
 * against the geometry the game relies on. The catalogue properties read their files below the Art
 * folder beside the test binaries, and P and R turn number arrays into points and rectangles.
 * AllSvgs, GlassTypes and ToppingCases feed the theories, so a failure names the file, glass or
 * topping at fault. Coordinates are in drawing units with Y growing downward, so a glass's rim has
 * the smallest Y and its floor the largest. The helpers at the end are pure functions on points.
 */
using System.Text.Json;
using Fizzwell.Content.Art;

namespace Fizzwell.Content.Tests.Art;

public class ArtTests
{
    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Art");

    // Particles are 8 units in radius; zones and the pivot must clear the wall by at least that.
    const float ParticleRadius = 8f;
    // Longer edges would cut visibly across the drawn curves of the glass.
    const float MaxWallSegment = 40f;

    /// <summary>
    /// Names without folder or extension; AllSvgs adds both. The UI drawings have no catalogue
    /// here, so a new one is checked only once its name is in this list.
    /// </summary>
    static readonly string[] UiFiles =
    [
        "background", "loading_bg", "spinner", "bar_bg", "bar_fill", "logo", "panel", "button", "button_round",
        "icon_home", "icon_settings", "icon_back", "icon_close", "icon_next", "icon_camera", "icon_camera_off",
        "icon_sound_on", "icon_sound_off", "icon_music_on", "icon_music_off", "icon_haptic_on", "icon_haptic_off",
        "icon_glass", "icon_straw", "icon_topping", "icon_tint", "icon_ad", "icon_lock", "icon_coin", "icon_star",
        "icon_star_empty", "icon_wifi_off", "icon_hand", "icon_eye", "icon_eye_off", "icon_reset",
        "mode_drink", "mode_diy", "mode_buffet", "pour_button", "conveyor", "item_frame", "item_frame_selected",
        "pour_ring", "pour_disc", "pour_gloss", "arrow_next", "arrow_previous",
    ];

    // The topping types in value order: the belt and the catalogue rely on this order.
    static readonly string[] ToppingNames =
    [
        "krasnaya_smorodina", "red_bean", "aloe", "boba_back", "jelly_green", "jelly_orange", "jelly_yellow",
        "jelly_blue", "jelly_red", "banana", "apple", "bilberry", "dragon_fruit", "ejevika", "ice", "ice_4", "ice_5",
        "kivi", "lime_1", "new_1", "new_2", "new_3", "new_4", "new_5", "new_6", "new_7", "new_8", "new_9", "new_10",
        "new_11", "new_12", "new_13", "new_14", "new_15", "new_16",
    ];

    /// <summary>
    /// A JsonElement reads from its JsonDocument and fails once that is disposed, so the document
    /// is left open for the callers.
    /// </summary>
    static JsonElement Load(string rel) => JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, rel))).RootElement;
    /// <summary>
    /// Each access reads and parses the file again, so a test that needs the list more than once
    /// keeps it in a local.
    /// </summary>
    static JsonElement[] Glasses => Load("glasses/glasses.json").GetProperty("glasses").EnumerateArray().ToArray();
    static JsonElement[] Toppings => Load("toppings/toppings.json").GetProperty("toppings").EnumerateArray().ToArray();
    static JsonElement[] Straws => Load("straws/straws.json").GetProperty("straws").EnumerateArray().ToArray();

    /// <summary>
    /// Also reads a viewBox, which the catalogues store as width and height only.
    /// </summary>
    static (float X, float Y) P(JsonElement a) => (a[0].GetSingle(), a[1].GetSingle());
    static (float X, float Y, float W, float H) R(JsonElement a) => (a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle(), a[3].GetSingle());

    public static TheoryData<string> AllSvgs()
    {
        // The set merges a file named by several entries into one case, and ordinal sorting keeps
        // the case order the same under any culture.
        var files = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var g in Glasses)
        {
            files.Add(g.GetProperty("back").GetString()!);
            files.Add(g.GetProperty("front").GetString()!);
        }
        foreach (var t in Toppings) files.Add(t.GetProperty("file").GetString()!);
        foreach (var s in Straws) files.Add(s.GetProperty("file").GetString()!);
        foreach (var u in UiFiles) files.Add($"ui/{u}.svg");
        var data = new TheoryData<string>();
        foreach (var f in files) data.Add(f);
        return data;
    }

    /// <summary>
    /// Types 0 to 8. Tests look their glass up with Single, so a missing or repeated type fails
    /// there.
    /// </summary>
    public static TheoryData<int> GlassTypes() => new(Enumerable.Range(0, 9));

    [Theory]
    [MemberData(nameof(AllSvgs))]
    public void Every_listed_svg_rasterises_to_visible_pixels(string rel)
    {
        var (w, h) = SvgRasterizer.MeasureFile(Path.Combine(Root, rel));
        // Scales the longer side to 96 pixels, which keeps the test quick: a drawing of 300 by 480
        // gets scale 0.2 and becomes 60 by 96.
        float scale = 96f / MathF.Max(w, h);
        var img = SvgRasterizer.RasterizeFile(Path.Combine(Root, rel), scale);

        Assert.True(img.Width > 0 && img.Height > 0);
        bool visible = false;
        // Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4. The loop
        // stops at the first pixel that isn't fully transparent.
        for (int i = 3; i < img.Rgba.Length && !visible; i += 4) visible = img.Rgba[i] > 0;
        Assert.True(visible, $"{rel} draws nothing");
    }

    [Fact]
    public void Nine_glasses_with_the_first_four_unlocked_by_default()
    {
        var glasses = Glasses;
        // Sorted first, so the glasses may stand in any order in the file, but a gap or a repeated
        // type fails.
        Assert.Equal(Enumerable.Range(0, 9), glasses.Select(g => g.GetProperty("type").GetInt32()).Order());
        foreach (var g in glasses)
            Assert.Equal(g.GetProperty("type").GetInt32() <= 3, g.GetProperty("isDefault").GetBoolean());
    }

    [Theory]
    [MemberData(nameof(GlassTypes))]
    public void Inner_wall_is_an_open_cup_that_descends_then_rises(int type)
    {
        var g = Glasses.Single(x => x.GetProperty("type").GetInt32() == type);
        var wall = g.GetProperty("innerWall").EnumerateArray().Select(P).ToArray();
        var (vw, vh) = P(g.GetProperty("viewBox"));

        Assert.True(wall.Length >= 4);
        float top = wall.Min(p => p.Y);
        // Both ends of the chain must lie within 1 unit of the highest point, so the cup is open
        // at a level rim.
        Assert.Equal(top, wall[0].Y, 1f);
        Assert.Equal(top, wall[^1].Y, 1f);
        Assert.True(wall[0].X < wall[^1].X, "the chain runs from the left rim to the right rim");
        Assert.All(wall, p => Assert.True(p.X >= 0 && p.X <= vw && p.Y >= 0 && p.Y <= vh, $"{p} outside the viewBox"));

        // Finds the first of the lowest points. On a flat floor the rest count as rising, which
        // the comparisons allow by accepting equal heights: for Y values 0, 50, 50, 0 the index is
        // 1, and point 2 passes with 50 <= 50.
        int lowest = Array.FindIndex(wall, p => p.Y == wall.Max(q => q.Y));
        for (int i = 1; i < wall.Length; i++)
        {
            if (i <= lowest) Assert.True(wall[i].Y >= wall[i - 1].Y, $"point {i} rises before the bottom");
            else Assert.True(wall[i].Y <= wall[i - 1].Y, $"point {i} falls after the bottom");
            float d = Dist(wall[i - 1], wall[i]);
            // Zero length is refused too: DistanceToChain divides by the squared length of a
            // segment.
            Assert.True(d > 0 && d <= MaxWallSegment, $"segment {i} is {d} long");
        }

        // Starts j two segments on, because neighbours share an end point; each remaining pair is
        // tested once.
        for (int i = 0; i + 1 < wall.Length; i++)
            for (int j = i + 2; j + 1 < wall.Length; j++)
                Assert.False(Crosses(wall[i], wall[i + 1], wall[j], wall[j + 1]), $"segments {i} and {j} cross");
    }

    [Theory]
    [MemberData(nameof(GlassTypes))]
    public void Fill_zones_pivot_mouth_and_straw_sit_where_the_liquid_is(int type)
    {
        var g = Glasses.Single(x => x.GetProperty("type").GetInt32() == type);
        var wall = g.GetProperty("innerWall").EnumerateArray().Select(P).ToArray();
        float top = wall.Min(p => p.Y), bottom = wall.Max(p => p.Y);

        var zones = g.GetProperty("fillZones").EnumerateArray().Select(R).ToArray();
        Assert.InRange(zones.Length, 1, 3);
        foreach (var (x, y, w, h) in zones)
        {
            Assert.True(w > 0 && h > 0);
            // Both tests are needed: the distance has no sign, so a corner outside the glass could
            // also be 8 units from the wall.
            foreach (var c in new[] { (x, y), (x + w, y), (x, y + h), (x + w, y + h) })
                Assert.True(Inside(c, wall) && DistanceToChain(c, wall) >= ParticleRadius, $"zone corner {c} not clear inside the glass");
            // Where the automatic fill reaches (a game test pours each cocktail), but well off the floor,
            // so the first drops of a pour never count as a full glass.
            Assert.True(bottom - (y + h) > (bottom - top) * 0.25f, "fill zones sit too near the floor");
        }

        var pivot = P(g.GetProperty("pivot"));
        Assert.Equal(bottom, pivot.Y, 1f);
        // The pivot lies on the floor itself, where inside and outside are hard to tell apart, so
        // a point one particle radius above it is tested.
        Assert.True(Inside((pivot.X, pivot.Y - ParticleRadius), wall), "the pivot is not at the interior bottom");

        var (mx, my, mw, mh) = R(g.GetProperty("mouth"));
        Assert.True(mx <= wall[0].X && mx + mw >= wall[^1].X, "the mouth spans the opening");
        // The rectangle starts at or above the rim and ends at or below it: with the rim at 20, a
        // mouth from 0 to 40 passes.
        Assert.True(my <= top && my + mh >= top, "the mouth straddles the rim");

        var straw = P(g.GetProperty("strawPos"));
        var strawBottom = P(g.GetProperty("strawBottom"));
        Assert.InRange(straw.X, wall[0].X, wall[^1].X);
        // The straw position may be up to 20 units above or below the rim.
        Assert.Equal(top, straw.Y, 20f);
        Assert.True(Inside(strawBottom, wall), "the straw's lower end is inside the glass");

        var hull = g.GetProperty("outerHull").EnumerateArray().Select(P).ToArray();
        // Only the hull must be convex; the inner wall is an open cup and can't be used in its
        // place.
        Assert.InRange(hull.Length, 3, 8);
        Assert.True(IsConvex(hull), "outerHull is not convex");
    }

    [Theory]
    [MemberData(nameof(GlassTypes))]
    public void Glass_layers_have_the_size_the_data_says(int type)
    {
        var g = Glasses.Single(x => x.GetProperty("type").GetInt32() == type);
        var (vw, vh) = P(g.GetProperty("viewBox"));
        foreach (var layer in new[] { "back", "front" })
        {
            var (w, h) = SvgRasterizer.MeasureFile(Path.Combine(Root, g.GetProperty(layer).GetString()!));
            // Compared without tolerance, so back, front and catalogue must agree exactly on the
            // size.
            Assert.Equal((vw, vh), (w, h));
        }
        Assert.InRange(vw, 260, 380);
        Assert.InRange(vh, 300, 480);
    }

    [Fact]
    public void All_35_toppings_in_value_order_with_their_files()
    {
        var tops = Toppings;
        // Compares names as a sequence, so two swapped entries fail even if every name is present.
        Assert.Equal(ToppingNames, tops.Select(t => t.GetProperty("name").GetString()));
        Assert.Equal(Enumerable.Range(0, 35), tops.Select(t => t.GetProperty("value").GetInt32()));
        foreach (var t in tops)
        {
            Assert.False(string.IsNullOrWhiteSpace(t.GetProperty("displayName").GetString()));
            Assert.Equal($"toppings/{t.GetProperty("name").GetString()}.svg", t.GetProperty("file").GetString());
            // which toppings are ice follows from the type alone; the art does not say it twice
            Assert.False(t.TryGetProperty("isIce", out _));
        }
    }

    public static TheoryData<string> ToppingCases() => new(ToppingNames);

    [Theory]
    [MemberData(nameof(ToppingCases))]
    public void Topping_shape_is_valid_and_fits_its_drawing(string name)
    {
        var t = Toppings.Single(x => x.GetProperty("name").GetString() == name);
        var (vw, vh) = P(t.GetProperty("viewBox"));
        Assert.Equal((vw, vh), SvgRasterizer.MeasureFile(Path.Combine(Root, t.GetProperty("file").GetString()!)));
        // Limits the longer side only; a narrow topping may have a shorter side below 40.
        Assert.InRange(MathF.Max(vw, vh), 40, 120);

        // Half the viewBox plus a little slack: the body may round out a drawn edge.
        float hx = vw / 2 + 2, hy = vh / 2 + 2;
        // The shape decides which fields are read; a missing field makes GetProperty throw, which
        // fails the case.
        switch (t.GetProperty("shape").GetString())
        {
            case "circle":
                float r = t.GetProperty("radius").GetSingle();
                // The smaller half-side limits the circle: a viewBox of 60 by 80 gives hx 32 and
                // hy 42, so the radius may be 10 to 32.
                Assert.InRange(r, 10, MathF.Min(hx, hy));
                break;
            case "box":
                float w = t.GetProperty("w").GetSingle(), h = t.GetProperty("h").GetSingle();
                // A box has full sides, so the limits double: 60 by 80 allows a width up to 64 and
                // a height up to 84.
                Assert.InRange(w, 10, 2 * hx);
                Assert.InRange(h, 10, 2 * hy);
                break;
            case "polygon":
                var pts = t.GetProperty("points").EnumerateArray().Select(P).ToArray();
                Assert.InRange(pts.Length, 3, 8);
                Assert.True(IsConvex(pts), "polygon is not convex");
                // Points are measured from the drawing's centre, so the limit holds on both sides
                // of zero, with 6 more units for corners: a width of 60 allows X from -38 to 38.
                Assert.All(pts, p => Assert.True(MathF.Abs(p.X) <= hx + 6 && MathF.Abs(p.Y) <= hy + 6, $"{p} far outside the drawing"));
                Assert.True(Inside((0, 0), pts), "the drawing's centre is outside its body");
                break;
            default:
                Assert.Fail($"unknown shape {t.GetProperty("shape")}");
                break;
        }
    }

    [Fact]
    public void Eight_straws_stand_on_their_bottom_centre()
    {
        var straws = Straws;
        Assert.Equal(Enumerable.Range(0, 8), straws.Select(s => s.GetProperty("type").GetInt32()));
        foreach (var s in straws)
        {
            var (w, h) = P(s.GetProperty("viewBox"));
            Assert.Equal((w, h), SvgRasterizer.MeasureFile(Path.Combine(Root, s.GetProperty("file").GetString()!)));
            Assert.InRange(w, 40, 100);
            Assert.InRange(h, 400, 520);
            // Y grows downward, so h is the lower edge: a straw of 60 by 480 has its pivot at (30,
            // 480).
            Assert.Equal((w / 2, h), P(s.GetProperty("pivot")));
        }
    }

    static float Dist((float X, float Y) a, (float X, float Y) b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>
    /// Twice the signed area of the triangle o, a, b: the sign tells on which side of the line from
    /// o to a the point b lies, and 0 means all three are in line. For (0,0), (1,0), (0,1) it is 1;
    /// with the last two swapped it is -1.
    /// </summary>
    static float Cross((float X, float Y) o, (float X, float Y) a, (float X, float Y) b) =>
        (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>
    /// Two segments cross when the ends of each lie on opposite sides of the other. The products
    /// must be below zero, so segments that only touch or lie in one line don't count.
    /// </summary>
    static bool Crosses((float X, float Y) a, (float X, float Y) b, (float X, float Y) c, (float X, float Y) d) =>
        Cross(a, b, c) * Cross(a, b, d) < 0 && Cross(c, d, a) * Cross(c, d, b) < 0;

    // The open chain closed across its top is the interior.
    static bool Inside((float X, float Y) p, (float X, float Y)[] poly)
    {
        // Follows a ray from p to the right and flips the answer at each edge it meets, so an odd
        // count means inside. With j starting at the last point, the first edge is the one that
        // closes the chain. In a square from (0,0) to (10,10), the point (5,5) meets only the edge
        // at X 10.
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var (a, b) = (poly[j], poly[i]);
            // The first test passes only edges with one end above p's height and one not, so a
            // level edge is skipped before it could divide by zero, and a corner at p's height
            // isn't counted twice.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y))
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// The gap between the last and first points isn't measured: the open top of a glass is no
    /// wall. A chain of fewer than two points gives float.MaxValue.
    /// </summary>
    static float DistanceToChain((float X, float Y) p, (float X, float Y)[] chain)
    {
        float best = float.MaxValue;
        for (int i = 1; i < chain.Length; i++)
        {
            var (a, b) = (chain[i - 1], chain[i]);
            float dx = b.X - a.X, dy = b.Y - a.Y;
            // Projects p on the segment and clamps to its ends. For a segment from (0,0) to (10,0)
            // and p at (15,5), t is 1.5, cut to 1, so the distance is taken to (10,0), about 7.07.
            float t = Math.Clamp(((p.X - a.X) * dx + (p.Y - a.Y) * dy) / (dx * dx + dy * dy), 0, 1);
            best = MathF.Min(best, Dist(p, (a.X + dx * t, a.Y + dy * t)));
        }
        return best;
    }

    /// <summary>
    /// Compares the turn at each corner, wrapping round at the end of the array; points may run in
    /// either direction, as long as the turns agree.
    /// </summary>
    static bool IsConvex((float X, float Y)[] pts)
    {
        int sign = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            float c = Cross(pts[i], pts[(i + 1) % pts.Length], pts[(i + 2) % pts.Length]);
            // A corner that is almost straight has no reliable sign, so it's passed over.
            if (MathF.Abs(c) < 1e-3f) continue;
            int s = Math.Sign(c);
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        // Still 0 when no corner turned, so points in one line are refused.
        return sign != 0;
    }
}
