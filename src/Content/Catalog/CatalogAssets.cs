using System.Numerics;
using Fizzwell.Content.Loading;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Game;

namespace Fizzwell.Content.Catalog;

/// <summary>The four catalogue singletons of one gameplay scene.</summary>
public sealed record CatalogConfigs(CocktailConfig Cocktails, GlassConfig Glasses, StrawsConfig Straws, ToppingConfig Toppings);

/// <summary>
/// Everything the catalogues hold, made once: the glass, straw and topping object templates with
/// their records and icons, and the cocktail records. Templates live with the runtime, so one
/// catalogue serves every load of the gameplay scene.
/// </summary>
public sealed class CatalogAssets
{
    /// <summary>Pixels per SVG unit of the in-game sprites: sharp at the full portrait resolution.</summary>
    public const float SpriteScale = 2f;
    public const int PickerIconPixels = 256;
    public const int CocktailIconPixels = 320;

    public GlassBase[] Glasses { get; }
    public StrawsBase[] Straws { get; }
    public ToppingBase[] Toppings { get; }
    public CocktailInfoSO[] Cocktails { get; }
    public PhysicsMaterial2D GlassMaterial { get; }
    public ArtDescriptors Descriptors { get; }

    readonly Runtime _runtime;
    readonly ArtLibrary _art;
    static CatalogAssets? s_last;

    /// <param name="artRoot">the folder the art library reads (its default when none)</param>
    /// <param name="rasterizeIcons">whether icons are drawn; by default only with a window</param>
    public CatalogAssets(ArtLibrary art, string? artRoot = null, bool? rasterizeIcons = null)
        : this(art, artRoot, rasterizeIcons, loader: null)
    {
        foreach (var _ in _steps) { }
    }

    // Everything is made by the steps of _steps, so a loader can spread them over frames.
    CatalogAssets(ArtLibrary art, string? artRoot, bool? rasterizeIcons, ContentLoader? loader)
    {
        _runtime = Runtime.Current;
        _art = art;
        artRoot ??= art.Root;
        Descriptors = loader?.Descriptors ?? new ArtDescriptors(artRoot);
        GlassMaterial = DataAsset.CreateInstance<PhysicsMaterial2D>("Glass");
        GlassMaterial.friction = 0.3f;
        GlassMaterial.bounciness = 0.05f;
        Glasses = new GlassBase[Enum.GetValues<TypeGlass>().Length];
        Straws = new StrawsBase[Enum.GetValues<TypeStraws>().Length];
        Toppings = new ToppingBase[Enum.GetValues<TypeTopping>().Length];
        Cocktails = new CocktailInfoSO[CocktailTable.Recipes.Length];
        _steps = Steps(new CatalogIcons(Descriptors, new SvgParts(artRoot)), new IconRaster(rasterizeIcons ?? !_runtime.Backend.IsHeadless, loader));
    }

    readonly IEnumerable<bool> _steps;

    /// <summary>Makes the templates and records a few at a time; yields after each piece.</summary>
    IEnumerable<bool> Steps(CatalogIcons icons, IconRaster raster)
    {
        foreach (var t in Enum.GetValues<TypeGlass>())
        {
            var info = DataAsset.CreateInstance<GlassInfoSO>($"GlassInfo_{t}");
            info.Type = t;
            info.IsDefault = Descriptors.Glasses[(int)t].isDefault;
            raster.Request(() => icons.Glass(t, false), PickerIconPixels, $"icon_{t}", s => info.Icon = s);
            raster.Request(() => icons.Glass(t, true), PickerIconPixels, $"icon_{t}_selected", s => info.IconSelected = s);
            Glasses[(int)t] = GlassTemplate(t, info);
            yield return true;
        }

        foreach (var t in Enum.GetValues<TypeStraws>())
        {
            var info = DataAsset.CreateInstance<StrawsInfoSO>($"StrawsInfo_{t}");
            info.Type = t;
            raster.Request(() => icons.Straw(t, false), PickerIconPixels, $"icon_{t}", s => info.Icon = s);
            raster.Request(() => icons.Straw(t, true), PickerIconPixels, $"icon_{t}_selected", s => info.IconSelected = s);
            Straws[(int)t] = StrawTemplate(t, info);
            yield return true;
        }

        var materials = ToppingPhysics.Materials();
        foreach (var t in Enum.GetValues<TypeTopping>())
        {
            var info = DataAsset.CreateInstance<ToppingInfoSO>($"ToppingInfo_{t}");
            info.Type = t;
            Toppings[(int)t] = ToppingTemplate(t, info, materials);
            // The picker shows the topping as it falls into the glass.
            info.Icon = Toppings[(int)t].GetComponent<SpriteRenderer>()!.sprite;
            yield return true;
        }

        var recipes = CocktailTable.Recipes;
        for (int i = 0; i < recipes.Length; i++)
        {
            var r = recipes[i];
            int seed = i;
            var so = DataAsset.CreateInstance<CocktailInfoSO>(r.Name);
            so.WaterColors = r.Colors.Select(ParseColor).ToArray();
            so.Toppings = (TypeTopping[])r.Toppings.Clone();
            so.Glass = r.Glass;
            raster.Request(() => icons.Cocktail(r, seed), CocktailIconPixels, $"cocktail_{r.Name}", s => so.Icon = s);
            Cocktails[i] = so;
        }
        raster.Flush();
        yield return true;
    }

    /// <summary>The catalogue of the current runtime and art library, made at the first call.</summary>
    public static CatalogAssets For(ArtLibrary art)
    {
        var last = s_last;
        if (last != null && last._runtime == Runtime.Current && last._art == art && last.Glasses[0].IsAlive) return last;
        return s_last = new CatalogAssets(art);
    }

    /// <summary>
    /// Makes the catalogue that <see cref="For"/> will hand out a piece per call of the returned
    /// steps (on the main thread), its icons drawn on the loader's workers; it is handed out once
    /// the last step has run.
    /// </summary>
    public static IEnumerator<bool> Prepare(ArtLibrary art, ContentLoader loader)
    {
        var catalog = new CatalogAssets(art, loader.ArtRoot, art.Rasterizes, loader);
        foreach (var step in catalog._steps) yield return step;
        s_last = catalog;
    }

    /// <summary>The SVG files the templates draw, at <see cref="SpriteScale"/>: what a loader rasterises ahead.</summary>
    public static IEnumerable<(string Path, float Scale)> SpriteArt(ArtDescriptors d)
    {
        foreach (var g in d.Glasses) { yield return (g.back, SpriteScale); yield return (g.front, SpriteScale); }
        foreach (var s in d.Straws) yield return (s.file, SpriteScale);
        foreach (var t in d.Toppings) yield return (t.file, SpriteScale);
    }

    /// <summary>
    /// Adds the four catalogue singletons to <paramref name="scene"/>, their dictionaries filled from
    /// stored key and value lists as a loaded scene would; call it from inside the scene's builder.
    /// </summary>
    public static CatalogConfigs AddToScene(Scene scene, CatalogAssets catalog)
    {
        var cocktails = new GameObject("CocktailConfig").AddComponent<CocktailConfig>();
        cocktails._cocktailInfos = (CocktailInfoSO[])catalog.Cocktails.Clone();

        var glasses = new GameObject("GlassConfig").AddComponent<GlassConfig>();
        glasses._glassDict = Filled<GlassDict, TypeGlass, GlassBase>(catalog.Glasses, g => g.InfoSO.Type);

        var straws = new GameObject("StrawsConfig").AddComponent<StrawsConfig>();
        straws._strawsDict = Filled<StrawsDict, TypeStraws, StrawsBase>(catalog.Straws, s => s.InfoSO.Type);

        var toppings = new GameObject("ToppingConfig").AddComponent<ToppingConfig>();
        toppings._toppingDict = Filled<ToppingDict, TypeTopping, ToppingBase>(catalog.Toppings, t => t.InfoSO.Type);

        if (cocktails.gameObject.scene != scene)
            Log.Warning($"The catalogues were meant for scene {scene.name} but landed in {cocktails.gameObject.scene?.name}; call AddToScene inside that scene's builder.");
        return new CatalogConfigs(cocktails, glasses, straws, toppings);
    }

    /// <summary>
    /// One inactive copy of every glass under <paramref name="parent"/>, keyed by type: the scene's
    /// own glass objects, for the glass controller.
    /// </summary>
    /// <summary>How far a glass's art reaches below its inner floor (its pivot), in world units: its base, stem or foot.</summary>
    public float BaseBelowFloor(TypeGlass type)
    {
        var g = Descriptors.Glasses[(int)type];
        if (g.viewBox.Length < 2 || g.pivot.Length < 2 || Descriptors.GlassUnits <= 0f) return 0f;
        return MathF.Max(0f, (g.viewBox[1] - g.pivot[1]) / Descriptors.GlassUnits);
    }

    public GlassDict InstantiateGlasses(Transform parent)
    {
        var copies = new GlassBase[Glasses.Length];
        for (int i = 0; i < Glasses.Length; i++)
        {
            copies[i] = Templates.Instantiate(Glasses[i], parent);
            copies[i].gameObject.name = Glasses[i].gameObject.name;
            copies[i].gameObject.SetActive(false);
        }
        return Filled<GlassDict, TypeGlass, GlassBase>(copies, g => g.InfoSO.Type);
    }

    static TDict Filled<TDict, TKey, TValue>(IEnumerable<TValue> values, Func<TValue, TKey> keyOf)
        where TDict : SerializedDictionary<TKey, TValue>, new() where TKey : notnull
    {
        var dict = new TDict();
        foreach (var v in values)
        {
            dict.keyData.Add(keyOf(v));
            dict.valueData.Add(v);
        }
        dict.OnAfterDeserialize();
        return dict;
    }

    static Color ParseColor(string hex)
    {
        try { return Color.FromHex(hex); }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Log.Error($"Cocktail colour \"{hex}\" is not a #RRGGBB colour; white is used.");
            return Color.white;
        }
    }


    Sprite SpriteOf(string file, float[] viewBox, float[] pivot, float units)
        => _art.Get(file, SpriteScale, new Vector2(pivot[0] / viewBox[0], 1f - pivot[1] / viewBox[1]), units);

    static GameObject Child(GameObject parent, string name, Vector2 local, string tag = "Untagged", int layer = 0)
    {
        var go = new GameObject(name, parent.transform) { tag = tag, layer = layer };
        go.transform.localPosition = new Vector3(local, 0);
        return go;
    }

    /// <summary>
    /// A glass: "Back" and "Front" sprites either side of the liquid, the "Wall" chain along the inside
    /// and the "Outside" chain over the rim and down the outer hull (both tagged "Glass"), trigger
    /// boxes "FillZone_i" and "Mouth", and the straw anchors "StrawPos" (rim) and "StrawBottom".
    /// </summary>
    GlassBase GlassTemplate(TypeGlass type, GlassInfoSO info)
    {
        var g = Descriptors.Glasses[(int)type];
        float u = Descriptors.GlassUnits;
        var root = Templates.Create(type.ToString());
        root.layer = CatalogLayers.Glass;

        var back = Child(root, "Back", Vector2.Zero).AddComponent<SpriteRenderer>();
        back.sprite = SpriteOf(g.back, g.viewBox, g.pivot, u);
        back.sortingOrder = CatalogSorting.GlassBack;
        var front = Child(root, "Front", Vector2.Zero).AddComponent<SpriteRenderer>();
        front.sprite = SpriteOf(g.front, g.viewBox, g.pivot, u);
        front.sortingOrder = CatalogSorting.GlassFront;

        var inner = g.innerWall.Select(p => Descriptors.GlassPoint(g, p)).ToArray();
        var wall = Child(root, "Wall", Vector2.Zero, Tag.Glass, CatalogLayers.Glass).AddComponent<EdgeCollider2D>();
        wall.points = inner;
        wall.sharedMaterial = GlassMaterial;
        var outside = OutsideChain(g, inner);
        if (outside.Length >= 2)
        {
            var hull = Child(root, "Outside", Vector2.Zero, Tag.Glass, CatalogLayers.GlassOutside).AddComponent<EdgeCollider2D>();
            hull.points = outside;
            hull.sharedMaterial = GlassMaterial;
        }

        var zones = g.fillZones ?? Array.Empty<float[]>();
        var checkers = new CheckFillIn[zones.Length];
        for (int i = 0; i < zones.Length; i++) checkers[i] = TriggerBox(root, $"FillZone_{i}", g, zones[i]).AddComponent<CheckFillIn>();
        TriggerBox(root, "Mouth", g, g.mouth).AddComponent<GlassMouth>();

        var strawPos = Child(root, "StrawPos", Descriptors.GlassPoint(g, g.strawPos)).transform;
        Transform? strawBottom = g.strawBottom is { Length: >= 2 } sbp ? Child(root, "StrawBottom", Descriptors.GlassPoint(g, sbp)).transform : null;

        var gb = root.AddComponent<GlassBase>();
        gb._infoSO = info;
        gb._renders = new[] { back, front };
        gb._fillInCheckers = checkers;
        // Straws are pivoted at their foot, so they stand on the glass's floor and lean out over the rim.
        gb._strawPos = strawBottom ?? strawPos;
        return gb;
    }

    GameObject TriggerBox(GameObject root, string name, GlassArt g, float[] rect)
    {
        // Rectangles are given by their top-left corner in SVG units.
        var center = Descriptors.GlassPoint(g, rect[0] + rect[2] / 2, rect[1] + rect[3] / 2);
        var box = Child(root, name, center, layer: CatalogLayers.GlassZone).AddComponent<BoxCollider2D>();
        box.size = new Vector2(rect[2], rect[3]) / Descriptors.GlassUnits;
        box.isTrigger = true;
        return box.gameObject;
    }

    /// <summary>From the inner wall's left tip over the rim, around the outer hull without its top edge, to the right tip.</summary>
    Vector2[] OutsideChain(GlassArt g, Vector2[] inner)
    {
        var hull = g.outerHull;
        if (hull == null || hull.Length < 3) return Array.Empty<Vector2>();
        int n = hull.Length, top = 0;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float y = MathF.Max(hull[i][1], hull[(i + 1) % n][1]);
            if (y < best) { best = y; top = i; }
        }
        // The top edge runs from hull[top] to hull[top + 1]; walk the other way round, from its left end.
        int a = top, b = (top + 1) % n;
        bool aIsLeft = hull[a][0] <= hull[b][0];
        int start = aIsLeft ? a : b, step = aIsLeft ? -1 : 1;
        var leftTip = inner[0].X <= inner[^1].X ? inner[0] : inner[^1];
        var rightTip = inner[0].X <= inner[^1].X ? inner[^1] : inner[0];
        var chain = new List<Vector2> { leftTip };
        for (int k = 0, i = start; k < n; k++, i = ((i + step) % n + n) % n)
            chain.Add(Descriptors.GlassPoint(g, hull[i]));
        chain.Add(rightTip);
        return chain.ToArray();
    }

    /// <summary>A straw: its sprite pivoted at the foot, leaning a little to the right as it stands in a glass.</summary>
    StrawsBase StrawTemplate(TypeStraws type, StrawsInfoSO info)
    {
        var s = Descriptors.Straws[(int)type];
        var root = Templates.Create(type.ToString());
        root.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -7f * MathF.PI / 180f);
        var sr = root.AddComponent<SpriteRenderer>();
        sr.sprite = SpriteOf(s.file, s.viewBox, s.pivot, Descriptors.StrawUnits);
        sr.sortingOrder = CatalogSorting.Straw;
        var sb = root.AddComponent<StrawsBase>();
        sb._infoSO = info;
        return sb;
    }

    /// <summary>A topping: a dynamic body with the collider of its art on the topping layer and a shell of the same shape for the glass, its sprite and its record.</summary>
    ToppingBase ToppingTemplate(TypeTopping type, ToppingInfoSO info, Dictionary<ToppingFeel, PhysicsMaterial2D> materials)
    {
        var art = Descriptors.Toppings[(int)type];
        float u = Descriptors.ToppingUnits;
        var root = Templates.Create(type.ToString());
        root.layer = CatalogLayers.Topping;
        var sr = root.AddComponent<SpriteRenderer>();
        sr.sprite = _art.Get(art.file, SpriteScale, new Vector2(0.5f, 0.5f), u);
        sr.sortingOrder = CatalogSorting.Topping;

        var feel = ToppingPhysics.Of(type);
        var rb = root.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.mass = MathF.Max(0.05f, ToppingPhysics.Area(art, u) * feel.Density);
        rb.linearDamping = feel.LinearDamping;
        rb.angularDamping = feel.AngularDamping;
        rb.sharedMaterial = materials[feel];

        AddShape(root, art, u);
        // The shell keeps the topping on the glass while its body lets liquid through (see CatalogLayers).
        var shell = Child(root, "Shell", Vector2.Zero, layer: CatalogLayers.ToppingShell);
        AddShape(shell, art, u);

        var tb = root.AddComponent<ToppingBase>();
        tb._infoSO = info;
        return tb;
    }

    static void AddShape(GameObject go, ToppingArt art, float u)
    {
        switch (art.shape)
        {
            case "box":
                go.AddComponent<BoxCollider2D>().size = new Vector2(art.w, art.h) / u;
                break;
            case "polygon":
                // Points are about the picture's centre with y down.
                go.AddComponent<PolygonCollider2D>().points = art.points!.Select(p => new Vector2(p[0] / u, -p[1] / u)).ToArray();
                break;
            default:
                go.AddComponent<CircleCollider2D>().radius = art.radius / u;
                break;
        }
    }
}
