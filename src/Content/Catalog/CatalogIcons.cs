/*
 * Builds square icons as SVG text from the glass, straw and topping art described by
 * ArtDescriptors. Each public method starts a new picture on the shared SvgParts, embeds its
 * pieces in painting order, back to front, and wraps the result with Open and Close. Glass and
 * cocktail pieces are laid out in the glass's own SVG units, measured by GlassGeometry, and Fit
 * then scales the whole drawing into the square. Glow, sparkles and backdrop are added outside
 * Fit, in the square's units. In all these units y points down, so a smaller y is higher.
 */
using System.Globalization;
using System.Text;
using Fizzwell.Engine;
using Fizzwell.Game;
using static Fizzwell.Content.Catalog.SvgParts;

namespace Fizzwell.Content.Catalog;

/// <summary>
/// The picker and selection icons as SVG text, composed from the game's own glass, straw and
/// topping art so that they match it: square pictures on a transparent ground.
/// </summary>
public sealed class CatalogIcons
{
    /// <summary>
    /// Side of the square in SVG units, not pixels: the caller picks the pixel size, so a cocktail
    /// icon asked for at 320 pixels gets 1.25 pixels per unit.
    /// </summary>
    public const float Size = 256f;
    /// <summary>
    /// CatalogAssets.StrawTemplate holds the same lean as -7 degrees with y up; change the two
    /// together.
    /// </summary>
    const float StrawLean = 7f; // degrees clockwise in the picture, as the straws stand in the game

    readonly ArtDescriptors _art;
    readonly SvgParts _svg;

    public CatalogIcons(ArtDescriptors descriptors, SvgParts svg)
    {
        _art = descriptors;
        _svg = svg;
    }

    /// <summary>A glass on its own; the selected picture holds a drink and sparkles.</summary>
    public string Glass(TypeGlass type, bool selected)
    {
        _svg.NewPicture();
        var g = _art.Glasses[(int)type];
        var geo = new GlassGeometry(g);
        var body = new StringBuilder();
        body.Append(_svg.Embed(g.back));
        if (selected)
        {
            var liquid = new[] { "#FF8FB1", "#FFC3D5" };
            // The type as seed gives a glass the same bubbles at each drawing. A headroom of 0.2
            // leaves the top fifth of the inside empty.
            body.Append(Liquid(geo, liquid, "sel", 0.2f, bubbles: 4, seed: (int)type));
        }
        // The front goes over the liquid and the back under it, so the drink appears inside the
        // glass.
        body.Append(_svg.Embed(g.front));
        var box = new Box(0, 0, geo.W, geo.H);
        var sb = Open();
        if (selected) sb.Append(Glow("#FFE08A"));
        sb.Append(Fit(box, 0.86f, body.ToString()));
        if (selected) sb.Append(Sparkles());
        return Close(sb);
    }

    /// <summary>A straw laid across the picture; the selected picture has a glow and sparkles.</summary>
    public string Straw(TypeStraws type, bool selected)
    {
        _svg.NewPicture();
        var s = _art.Straws[(int)type];
        float w = s.viewBox[0], h = s.viewBox[1];
        const float angle = 38f;
        float rad = angle * MathF.PI / 180f;
        // Width and height of the upright box around the turned straw. A 20 by 400 straw at 38
        // degrees needs about 262 by 328, so k is 230.4 / 328, about 0.70.
        float bw = h * MathF.Sin(rad) + w * MathF.Cos(rad), bh = h * MathF.Cos(rad) + w * MathF.Sin(rad);
        float k = Size * 0.9f / MathF.Max(bw, bh);
        var sb = Open();
        if (selected) sb.Append(Glow("#FFE08A"));
        // SVG applies the transforms from right to left: the straw's centre moves to the origin,
        // is scaled and turned there, then moves to the middle of the picture.
        sb.Append(_svg.Embed(s.file, $"translate({N(Size / 2)} {N(Size / 2)}) rotate({N(angle)}) scale({N(k)}) translate({N(-w / 2)} {N(-h / 2)})"));
        if (selected) sb.Append(Sparkles());
        return Close(sb);
    }

    /// <summary>A cocktail: its glass with the liquids in bands, a few of its toppings, a straw and a garnish.</summary>
    public string Cocktail(CocktailRecipe r, int seed)
    {
        _svg.NewPicture();
        var g = _art.Glasses[(int)r.Glass];
        var geo = new GlassGeometry(g);
        var box = new Box(0, 0, geo.W, geo.H);
        var body = new StringBuilder();
        body.Append(_svg.Embed(g.back));

        if (r.Straw is { } straw)
        {
            // Drawn before the liquid, whose opaque bands then hide the part of the straw below
            // the surface.
            var (markup, top) = StrawInGlass(geo, straw);
            body.Append(markup);
            // The straw rises above the glass's view box, so the extent must grow or Fit would
            // scale for the glass alone. The 30 units either side allow for the straw's width
            // around its axis.
            box = box.Include(top.X - 30, top.Y - 12).Include(top.X + 30, top.Y);
        }

        // Share of the depth left empty above the drink: a depth of 150 leaves 33 units, one of
        // 300 leaves 48. Liquid and ToppingsInGlass must get the same value, or floating toppings
        // would miss the surface.
        float fill = geo.Depth < 180 ? 0.22f : 0.16f;
        body.Append(Liquid(geo, r.Colors, $"c{seed}", fill, bubbles: 7, seed: seed));
        body.Append(ToppingsInGlass(geo, r, fill));
        body.Append(_svg.Embed(g.front));
        if (r.Garnish is { } garnish)
        {
            // Appended after the front, so the garnish sits over the rim; its bounds widen the
            // extent as the straw's do.
            var (markup, b) = OnRim(geo, garnish);
            body.Append(markup);
            box = box.Include(b.X0, b.Y0).Include(b.X1, b.Y1);
        }

        var sb = Open();
        sb.Append(Backdrop(r.Colors));
        sb.Append(Fit(box, 0.86f, body.ToString()));
        return Close(sb);
    }


    static StringBuilder Open() =>
        new StringBuilder().Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"").Append(N(Size)).Append("\" height=\"").Append(N(Size))
            .Append("\" viewBox=\"0 0 ").Append(N(Size)).Append(' ').Append(N(Size)).Append("\">");

    static string Close(StringBuilder sb) => sb.Append("</svg>").ToString();

    /// <summary>Scales and centres a drawing whose extent is <paramref name="box"/> into the square.</summary>
    static string Fit(Box box, float coverage, string body)
    {
        // The longer side decides the scale, and subtracting X0 and Y0 brings in parts that lie at
        // negative coordinates. A box from (0, -100) to (200, 400) gives k = 220.16 / 500 = 0.44
        // and ty = 61.95, which puts its top edge at 17.92.
        float k = Size * coverage / MathF.Max(box.W, box.H);
        float tx = (Size - box.W * k) / 2 - box.X0 * k, ty = (Size - box.H * k) / 2 - box.Y0 * k;
        return $"<g transform=\"translate({N(tx)} {N(ty)}) scale({N(k)})\">{body}</g>";
    }

    static string Backdrop(string[] colors)
    {
        var c = Lighten(Colourful(colors), 0.25f);
        float m = Size / 2;
        return $"<defs><radialGradient id=\"plate\" cx=\"0.5\" cy=\"0.5\" r=\"0.5\"><stop offset=\"0\" stop-color=\"{c}\" stop-opacity=\"0.06\"/>"
            + $"<stop offset=\"0.7\" stop-color=\"{c}\" stop-opacity=\"0.2\"/><stop offset=\"0.94\" stop-color=\"{c}\" stop-opacity=\"0.3\"/>"
            + $"<stop offset=\"1\" stop-color=\"{c}\" stop-opacity=\"0\"/></radialGradient></defs>"
            + $"<circle cx=\"{N(m)}\" cy=\"{N(m)}\" r=\"{N(Size * 0.46f)}\" fill=\"url(#plate)\"/>";
    }

    /// <summary>The liveliest of the colours, so every drink gets a clearly tinted plate.</summary>
    static string Colourful(string[] colors)
    {
        string best = colors[0];
        // Below any possible score, so the first colour wins even if all are grey; on a tie the
        // earlier colour stays.
        float bestChroma = -1;
        foreach (var hex in colors)
        {
            var c = Color.FromHex(hex);
            float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
            // Bright and saturated wins; dark syrups and colas would give a muddy plate.
            float chroma = (max - MathF.Min(c.r, MathF.Min(c.g, c.b))) * max;
            if (chroma > bestChroma) { bestChroma = chroma; best = hex; }
        }
        return best;
    }

    static string Glow(string color)
    {
        float m = Size / 2;
        return $"<defs><radialGradient id=\"glow\" cx=\"0.5\" cy=\"0.5\" r=\"0.5\"><stop offset=\"0\" stop-color=\"{color}\" stop-opacity=\"0.95\"/>"
            + $"<stop offset=\"0.65\" stop-color=\"{color}\" stop-opacity=\"0.5\"/><stop offset=\"1\" stop-color=\"{color}\" stop-opacity=\"0\"/></radialGradient></defs>"
            + $"<circle cx=\"{N(m)}\" cy=\"{N(m)}\" r=\"{N(Size * 0.5f)}\" fill=\"url(#glow)\"/>";
    }

    static string Sparkles() =>
        Star(Size * 0.2f, Size * 0.22f, Size * 0.07f, "#FFFFFF") + Star(Size * 0.82f, Size * 0.34f, Size * 0.05f, "#FFFFFF") + Star(Size * 0.78f, Size * 0.8f, Size * 0.04f, "#FFF6C8");

    static string Star(float cx, float cy, float r, string color)
    {
        // The curves' control points lie this close to the centre, which pulls the sides inward
        // and leaves four sharp points.
        float q = 0.25f * r;
        return $"<path d=\"M{N(cx)} {N(cy - r)}Q{N(cx + q)} {N(cy - q)} {N(cx + r)} {N(cy)}Q{N(cx + q)} {N(cy + q)} {N(cx)} {N(cy + r)}"
            + $"Q{N(cx - q)} {N(cy + q)} {N(cx - r)} {N(cy)}Q{N(cx - q)} {N(cy - q)} {N(cx)} {N(cy - r)}Z\" fill=\"{color}\"/>";
    }

    /// <summary>The liquids in bands from the bottom up, clipped to the glass's inside, with a shine and bubbles.</summary>
    static string Liquid(GlassGeometry geo, IReadOnlyList<string> colors, string id, float headroom, int bubbles, int seed)
    {
        float top = geo.RimY + geo.Depth * headroom;
        // Four units past the floor, as the sides below go 20 units past the walls; the clip path
        // trims the excess.
        float bottom = geo.BottomY + 4;
        float x0 = geo.MinX - 20, x1 = geo.MaxX + 20, w = x1 - x0;
        int n = Math.Max(1, colors.Count);
        float band = (bottom - top) / n;
        var sb = new StringBuilder();
        sb.Append($"<defs><clipPath id=\"{id}liq\"><path d=\"{Polygon(geo.Inner)}\"/></clipPath>");
        for (int i = 0; i < n; i++)
        {
            // Band i from the bottom; its top edge is where it shows.
            float bt = bottom - band * (i + 1);
            // User space ties the gradient to the band's own height. Relative to the shape it
            // would stretch, since each path runs on to below the floor.
            sb.Append($"<linearGradient id=\"{id}b{i}\" gradientUnits=\"userSpaceOnUse\" x1=\"0\" y1=\"{N(bt)}\" x2=\"0\" y2=\"{N(bt + band)}\">"
                + $"<stop offset=\"0\" stop-color=\"{Lighten(colors[i], 0.22f)}\"/><stop offset=\"1\" stop-color=\"{colors[i]}\"/></linearGradient>");
        }
        sb.Append("</defs>");
        sb.Append($"<g clip-path=\"url(#{id}liq)\">");
        // Painted from the top band down: each shape reaches past the floor, and the next lower
        // band covers the rest of it. In the other order the top band would hide all the others.
        for (int i = n - 1; i >= 0; i--)
        {
            float bt = bottom - band * (i + 1);
            // The surface of the drink is flat. Borders between bands are waves of four arcs,
            // where T mirrors the previous control point, so 5 units up gives crests and troughs
            // of 2.5.
            string edge = i == n - 1
                ? $"M{N(x0)} {N(bt)}L{N(x1)} {N(bt)}"
                : $"M{N(x0)} {N(bt)}Q{N(x0 + w / 8)} {N(bt - 5)} {N(x0 + w / 4)} {N(bt)}T{N(x0 + w / 2)} {N(bt)}T{N(x0 + 3 * w / 4)} {N(bt)}T{N(x1)} {N(bt)}";
            sb.Append($"<path d=\"{edge}L{N(x1)} {N(bottom + 30)}L{N(x0)} {N(bottom + 30)}Z\" fill=\"url(#{id}b{i})\"/>");
        }
        sb.Append($"<rect x=\"{N(x0)}\" y=\"{N(top)}\" width=\"{N(w)}\" height=\"{N(MathF.Min(10, band * 0.3f))}\" fill=\"#FFFFFF\" fill-opacity=\"0.38\"/>");
        var rnd = new Random(seed * 7919 + 17);
        for (int i = 0; i < bubbles; i++)
        {
            float y = top + 16 + (float)rnd.NextDouble() * (bottom - top - 30);
            var (l, r) = geo.Span(y);
            // Too narrow here for the 18 unit margin at both walls, so the bubble is dropped and
            // fewer than asked may appear.
            if (r - l < 40) continue;
            float x = l + 18 + (float)rnd.NextDouble() * (r - l - 36);
            float rad = 3.5f + (float)rnd.NextDouble() * 3.5f;
            sb.Append($"<circle cx=\"{N(x)}\" cy=\"{N(y)}\" r=\"{N(rad)}\" fill=\"none\" stroke=\"#FFFFFF\" stroke-opacity=\"0.6\" stroke-width=\"2.5\"/>");
        }
        sb.Append("</g>");
        return sb.ToString();
    }

    (string Markup, (float X, float Y) Top) StrawInGlass(GlassGeometry geo, TypeStraws type)
    {
        var s = _art.Straws[(int)type];
        var g = geo.Art;
        // Without a stored foot, the straw stands 30 units left of the rim anchor and 16 above the
        // floor.
        var foot = g.strawBottom is { Length: >= 2 } b ? (X: b[0], Y: b[1]) : (X: g.strawPos[0] - 30, Y: geo.BottomY - 16);
        float len = s.viewBox[1];
        float rad = StrawLean * MathF.PI / 180f;
        float inside = (foot.Y - geo.RimY) / MathF.Cos(rad);
        // The length along the lean from foot to rim, plus 30% of the glass's height sticking out.
        // With the foot at y 300, the rim at 20 and H 340, that is 282 + 102 = 384, so a 480 unit
        // straw gets k = 0.8.
        float k = (inside + geo.H * 0.3f) / len;
        var top = (X: foot.X + MathF.Sin(rad) * len * k, Y: foot.Y - MathF.Cos(rad) * len * k);
        string t = $"translate({N(foot.X)} {N(foot.Y)}) rotate({N(StrawLean)}) scale({N(k)}) translate({N(-s.pivot[0])} {N(-s.pivot[1])})";
        return (_svg.Embed(s.file, t), top);
    }

    static bool IsPearl(TypeTopping t) => t is TypeTopping.boba_back or TypeTopping.new_10;
    /// <summary>
    /// A topping in neither this list nor IsPearl hangs in the middle of the drink, which is thus
    /// the default for a new type.
    /// </summary>
    static bool Floats(TypeTopping t) => t is TypeTopping.ice or TypeTopping.ice_4 or TypeTopping.ice_5 or TypeTopping.new_11 or TypeTopping.new_12 or TypeTopping.new_5;

    /// <summary>Up to three of the cocktail's toppings: pearls gather at the bottom, ice and cream float, fruit hangs in the middle.</summary>
    string ToppingsInGlass(GlassGeometry geo, CocktailRecipe r, float headroom)
    {
        var shown = new List<TypeTopping>();
        foreach (var t in r.Toppings)
            if (t != r.Garnish && !shown.Contains(t) && shown.Count < 3) shown.Add(t);
        // Reached when the garnish is the only kind in the recipe; it is then shown in the glass
        // as well as on the rim.
        if (shown.Count == 0 && r.Toppings.Length > 0) shown.Add(r.Toppings[0]);

        float top = geo.RimY + geo.Depth * headroom;
        float depth = geo.BottomY - top;
        var sb = new StringBuilder();
        sb.Append($"<defs><clipPath id=\"cav\"><path d=\"{Polygon(geo.Inner)}\"/></clipPath></defs><g clip-path=\"url(#cav)\">");
        int sinkers = 0, floaters = 0;
        // Positions as fractions: X across the inside at that height, Y down from the surface.
        float[] sinkX = { 0.36f, 0.64f, 0.5f }, sinkY = { 0.62f, 0.4f, 0.8f };
        float[] floatX = { 0.32f, 0.66f, 0.5f };
        foreach (var t in shown)
        {
            var art = _art.Toppings[(int)t];
            float big = MathF.Max(art.viewBox[0], art.viewBox[1]);
            // At most 46% of the liquid's depth: with depth 230, a 100 unit picture gets 1.06, and
            // in deep glasses 1.55 is the limit.
            float k = MathF.Min(1.55f, depth * 0.46f / big);
            if (IsPearl(t))
            {
                sb.Append(Pearls(geo, art, k));
                continue;
            }
            float y, fx;
            // Gives -25, 12 and -1 degrees for the first, second and third topping.
            float rot = (shown.IndexOf(t) * 37 % 50) - 25;
            if (Floats(t))
            {
                bool cream = t == TypeTopping.new_11;
                fx = cream ? 0.6f : floatX[floaters++ % floatX.Length];
                if (cream) k *= 1.3f;
                // Uses k after the enlargement. The cream's centre ends slightly above the
                // surface, other floaters' centres 18% of their size below it.
                y = top + big * k * (cream ? -0.05f : 0.18f);
            }
            else
            {
                int i = sinkers++ % sinkX.Length;
                fx = sinkX[i];
                y = top + depth * sinkY[i];
            }
            var (l, rr) = geo.Span(y);
            float x = l + (rr - l) * fx;
            sb.Append(Place(art, x, y, k, rot));
        }
        sb.Append("</g>");
        return sb.ToString();
    }

    string Pearls(GlassGeometry geo, ToppingArt art, float k)
    {
        // Drawn diameter of a pearl; the 0.8 must match the scale given to Place below, or the
        // spacing would no longer fit.
        float d = MathF.Max(art.viewBox[0], art.viewBox[1]) * k * 0.8f;
        var sb = new StringBuilder();
        for (int row = 0; row < 2; row++)
        {
            // Rows lie 0.78 of a diameter apart, so the second nests into the first.
            float y = geo.BottomY - d * 0.42f - row * d * 0.78f;
            var (l, r) = geo.Span(y);
            float span = r - l - d * 0.5f;
            int count = Math.Max(1, (int)(span / d));
            // Centres the row between the walls. With walls at 0 and 230 and d = 40, five pearls
            // fit and run from 35 to 195. The second row moves half a pearl right and has one
            // fewer, so it may be empty.
            float start = l + d * 0.25f + (span - count * d) / 2 + d / 2 + (row == 1 ? d * 0.5f : 0);
            if (row == 1) count--;
            for (int i = 0; i < count; i++)
                sb.Append(Place(art, start + i * d, y, k * 0.8f, (i * 53 + row * 29) % 360));
        }
        return sb.ToString();
    }

    (string Markup, Box Bounds) OnRim(GlassGeometry geo, TypeTopping type)
    {
        var art = _art.Toppings[(int)type];
        float big = MathF.Max(art.viewBox[0], art.viewBox[1]);
        float k = MathF.Min(1.35f, geo.W * 0.36f / big);
        float size = big * k;
        var tip = geo.RightTip;
        float x = tip.X - size * 0.22f, y = geo.RimY + size * 0.08f;
        float rot = type == TypeTopping.new_4 ? -20 : 14;
        // Reaches 0.6 of the size from the centre instead of 0.5, to leave some room for the turn.
        var b = new Box(x - size * 0.6f, y - size * 0.6f, x + size * 0.6f, y + size * 0.6f);
        return (Place(art, x, y, k, rot), b);
    }

    /// <summary>A topping picture centred at (x, y), scaled and turned about its centre.</summary>
    string Place(ToppingArt art, float x, float y, float k, float rot)
    {
        float w = art.viewBox[0], h = art.viewBox[1];
        return _svg.Embed(art.file, $"translate({N(x)} {N(y)}) rotate({N(rot)}) scale({N(k)}) translate({N(-w / 2)} {N(-h / 2)})");
    }

    static string Lighten(string hex, float t)
    {
        var c = Color.FromHex(hex);
        // Moves a channel the fraction t of its way to white: #804020 with t = 0.25 becomes
        // #A07058.
        int R(float v) => (int)MathF.Round(Math.Clamp(v + (1 - v) * t, 0, 1) * 255);
        return string.Create(CultureInfo.InvariantCulture, $"#{R(c.r):X2}{R(c.g):X2}{R(c.b):X2}");
    }

    readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public float W => X1 - X0;
        public float H => Y1 - Y0;
        /// <summary>
        /// Returns a grown copy and leaves this box as it was, so the caller must keep the result.
        /// </summary>
        public Box Include(float x, float y) => new(MathF.Min(X0, x), MathF.Min(Y0, y), MathF.Max(X1, x), MathF.Max(Y1, y));
    }

    /// <summary>The inside of a glass in its SVG units.</summary>
    sealed class GlassGeometry
    {
        public readonly GlassArt Art;
        public readonly List<(float X, float Y)> Inner = new();
        public readonly float W, H, RimY, BottomY, MinX, MaxX;

        public GlassGeometry(GlassArt g)
        {
            Art = g;
            W = g.viewBox[0];
            H = g.viewBox[1];
            foreach (var p in g.innerWall) Inner.Add((p[0], p[1]));
            // The wall needs at least one point, since Min and Max throw on an empty list.
            RimY = Inner.Min(p => p.Y);
            BottomY = Inner.Max(p => p.Y);
            MinX = Inner.Min(p => p.X);
            MaxX = Inner.Max(p => p.X);
        }

        public float Depth => BottomY - RimY;
        /// <summary>
        /// Compares the two ends of the wall chain, so it may be listed from either side.
        /// </summary>
        public (float X, float Y) RightTip => Inner[0].X > Inner[^1].X ? Inner[0] : Inner[^1];

        /// <summary>The leftmost and rightmost inner wall at height y.</summary>
        public (float L, float R) Span(float y)
        {
            float l = float.MaxValue, r = float.MinValue;
            for (int i = 0; i + 1 < Inner.Count; i++)
            {
                var (ax, ay) = Inner[i];
                var (bx, by) = Inner[i + 1];
                // Skips segments that miss this height, and level ones, which would divide by
                // zero.
                if ((y < ay && y < by) || (y > ay && y > by) || ay == by) continue;
                // Where the segment crosses y: from (10, 0) to (30, 200), y = 50 gives x = 15.
                float x = ax + (bx - ax) * (y - ay) / (by - ay);
                l = MathF.Min(l, x);
                r = MathF.Max(r, x);
            }
            // No crossing, as above the rim or below the floor, leaves l greater than r; the full
            // inner width is returned then.
            return l <= r ? (l, r) : (MinX, MaxX);
        }
    }
}
