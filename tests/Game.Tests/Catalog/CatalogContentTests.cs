/*
 * Checks the catalogue built from the real art: its records, its scene configs, its icons, and how
 * copies of its glasses, toppings and straws are put together. Most tests take a template from
 * CatalogAssets, copy it with Templates.Instantiate and inspect the copy's colliders, layers and
 * drawing order. Some run the frame loop, so that physics acts on the copy or a scene finishes
 * loading. Many look templates up by casting the enum value to an index, which needs the arrays in
 * value order, starting at zero without gaps.
 */
using System.Numerics;
using Fizzwell.Content;
using Fizzwell.Content.Art;
using Fizzwell.Content.Catalog;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game.Tests.Catalog;

/// <summary>The authored catalogue: complete for every type, and its objects work in the frame loop.</summary>
public sealed class CatalogContentTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _log = new();
    readonly CatalogAssets _catalog;

    public CatalogContentTests()
    {
        Log.AddSink(_log);
        _catalog = new CatalogAssets(new ArtLibrary(rasterize: false));
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _run.Dispose();
    }

    CatalogConfigs LoadScene()
    {
        CatalogConfigs? configs = null;
        _run.Runtime.Scenes.Registry.Register("CatalogTest", s => configs = CatalogAssets.AddToScene(s, _catalog));
        _run.Runtime.Scenes.LoadSceneAsync("CatalogTest");
        // The load is asynchronous, so frames are run until the build callback has set configs; if
        // that does not happen within the limit, the test fails here.
        Assert.True(_run.RunUntil(() => configs != null, 10));
        return configs!;
    }

    [Fact]
    public void The_scene_catalogues_hold_every_type_in_value_order_and_answer_as_singletons()
    {
        var c = LoadScene();
        Assert.Equal(Enum.GetValues<TypeGlass>(), c.Glasses.GetAll());
        Assert.Equal(Enum.GetValues<TypeStraws>(), c.Straws.GetAll());
        Assert.Equal(Enum.GetValues<TypeTopping>(), c.Toppings.GetAllTypes());
        foreach (var t in Enum.GetValues<TypeGlass>()) Assert.Equal(t, c.Glasses.Get(t).InfoSO.Type);
        foreach (var t in Enum.GetValues<TypeStraws>()) Assert.Equal(t, c.Straws.Get(t).InfoSO.Type);
        foreach (var t in Enum.GetValues<TypeTopping>()) Assert.Equal(t, c.Toppings.Get(t).InfoSO.Type);
        Assert.Same(c.Cocktails, CocktailConfig.I);
        Assert.Same(c.Glasses, GlassConfig.I);
        Assert.Same(c.Straws, StrawsConfig.I);
        Assert.Same(c.Toppings, ToppingConfig.I);
        Assert.False(_log.Contains(LogLevel.Warning, "catalogues were meant"));
        Assert.False(_log.Contains(LogLevel.Error, ""));
    }

    [Fact]
    public void Every_record_has_its_pictures_and_the_first_four_glasses_are_free()
    {
        foreach (var g in _catalog.Glasses)
        {
            Assert.NotNull(g.InfoSO.Icon);
            Assert.NotNull(g.InfoSO.IconSelected);
            // Checked in both directions: values 0 to 3 are free, and a higher value must not be.
            Assert.Equal((int)g.InfoSO.Type <= 3, g.InfoSO.IsDefault);
        }
        foreach (var s in _catalog.Straws) { Assert.NotNull(s.InfoSO.Icon); Assert.NotNull(s.InfoSO.IconSelected); }
        foreach (var t in _catalog.Toppings) Assert.NotNull(t.InfoSO.Icon);
        foreach (var c in _catalog.Cocktails) Assert.NotNull(c.Icon);
    }

    [Fact]
    public void Every_cocktail_has_one_to_four_colours_toppings_and_an_existing_glass()
    {
        Assert.True(_catalog.Cocktails.Length >= 16);
        // Cocktail names must be unique; two alike would make the distinct count smaller.
        Assert.Equal(_catalog.Cocktails.Length, _catalog.Cocktails.Select(c => c.name).Distinct().Count());
        var glasses = LoadScene().Glasses;
        foreach (var c in _catalog.Cocktails)
        {
            Assert.InRange(c.WaterColors.Length, 1, 4);
            // Each colour must be fully opaque.
            Assert.All(c.WaterColors, col => Assert.Equal(1f, col.a));
            Assert.NotEmpty(c.Toppings);
            Assert.All(c.Toppings, t => Assert.True(Enum.IsDefined(t)));
            // Looks the glass up in the loaded scene config, so a cocktail cannot name a glass the
            // catalogue lacks.
            Assert.Equal(c.Glass, glasses.Get(c.Glass).InfoSO.Type);
        }
    }

    /// <summary>
    /// Gives one test case per enum value, so a newly added glass is covered without a change here.
    /// </summary>
    public static TheoryData<TypeGlass> AllGlasses() => new(Enum.GetValues<TypeGlass>());

    [Theory]
    [MemberData(nameof(AllGlasses))]
    public void A_glass_copy_has_tagged_walls_trigger_zones_and_its_anchors(TypeGlass type)
    {
        var copy = Templates.Instantiate(_catalog.Glasses[(int)type]);
        var go = copy.gameObject;
        var walls = new List<EdgeCollider2D>();
        go.GetComponentsInChildren(walls);
        // Exactly two edge colliders, in this order. Both are solid and carry the glass tag, while
        // the boxes checked below are only triggers.
        Assert.Equal(new[] { "Wall", "Outside" }, walls.Select(w => w.gameObject.name));
        Assert.All(walls, w => { Assert.Equal(Tag.Glass, w.gameObject.tag); Assert.False(w.isTrigger); });
        var boxes = new List<BoxCollider2D>();
        go.GetComponentsInChildren(boxes);
        Assert.All(boxes, b => Assert.True(b.isTrigger));
        Assert.Contains("Mouth", boxes.Select(b => b.gameObject.name));
        Assert.True(boxes.Count(b => b.gameObject.name.StartsWith("FillZone_")) >= 2);
        Assert.NotNull(copy.transform.Find("StrawPos"));
        // The names are easy to confuse: the field _strawPos refers to the child "StrawBottom",
        // where the straw stands, and not to the child "StrawPos".
        Assert.Same(copy.transform.Find("StrawBottom"), copy._strawPos);
        Assert.Equal(2, copy._renders.Length);
        // The first renderer draws behind the liquid and the second in front of the toppings, so
        // the contents appear between the two.
        Assert.True(copy._renders[0].sortingOrder < CatalogSorting.Liquid && copy._renders[1].sortingOrder > CatalogSorting.Topping);
        // The copy shares its info record with the template, so a change to the record through one
        // copy shows in the others.
        Assert.Same(_catalog.Glasses[(int)type].InfoSO, copy.InfoSO);
    }

    [Theory]
    [MemberData(nameof(AllGlasses))]
    public void A_topping_dropped_into_a_glass_comes_to_rest_inside_it(TypeGlass type)
    {
        var glass = Templates.Instantiate(_catalog.Glasses[(int)type]);
        var walls = glass.transform.Find("Wall")!.GetComponent<EdgeCollider2D>()!.points;
        // The wall points are local to the collider but are compared with world positions below,
        // which works only while the glass stays at the origin, unscaled.
        float top = walls.Max(p => p.Y);
        var topping = Templates.Instantiate(_catalog.Toppings[(int)TypeTopping.boba_back]);
        // Starts 0.3 below the highest wall point and in the middle, so the topping is already
        // between the walls when it begins to fall.
        topping.transform.position = new Vector3(0, top - 0.3f, 0);
        _run.RunSeconds(2);
        var p = topping.transform.position;
        Assert.InRange(p.Y, 0f, top);
        Assert.InRange(p.X, walls.Min(w => w.X), walls.Max(w => w.X));
        // Fails only if the body is both awake and faster than 0.5; a sleeping or slowly settling
        // topping passes.
        Assert.False(topping.GetComponent<Rigidbody2D>()!.IsAwake() && topping.GetComponent<Rigidbody2D>()!.linearVelocity.Length() > 0.5f);
    }

    public static TheoryData<TypeTopping> AllToppings() => new(Enum.GetValues<TypeTopping>());

    [Theory]
    [MemberData(nameof(AllToppings))]
    public void A_topping_copy_is_a_dynamic_body_on_the_topping_layer_with_the_shape_of_its_art(TypeTopping type)
    {
        var copy = Templates.Instantiate(_catalog.Toppings[(int)type]);
        // The descriptors are indexed by type value as well, so template and art belong to the
        // same topping.
        var art = _catalog.Descriptors.Toppings[(int)type];
        Assert.Equal(type, copy.InfoSO.Type);
        Assert.Equal(CatalogLayers.Topping, copy.gameObject.layer);
        var rb = copy.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyType2D.Dynamic, rb.bodyType);
        var colliders = new List<Collider2D>();
        copy.gameObject.GetComponents(colliders);
        var c = Assert.Single(colliders);
        Assert.False(c.isTrigger);
        // Any shape other than box or polygon is expected to give a circle collider.
        Assert.Equal(art.shape switch { "box" => typeof(BoxCollider2D), "polygon" => typeof(PolygonCollider2D), _ => typeof(CircleCollider2D) }, c.GetType());
        var sr = copy.GetComponent<SpriteRenderer>()!;
        Assert.Equal(CatalogSorting.Topping, sr.sortingOrder);
        // Ice is the lightest kind for its size, so the liquid can lift it.
        float perArea = rb.mass / ToppingPhysics.Area(art, _catalog.Descriptors.ToppingUnits);
        // Works in both directions: ice must have less than 1 unit of mass per area, and a topping
        // that is not ice must have 1 or more. A new topping with a lower density would fail here.
        Assert.Equal(copy.InfoSO.IsIce(), perArea < 1f);
    }

    [Fact]
    public void A_straw_copy_stands_on_the_glass_floor_and_leans_out_over_the_rim()
    {
        var glass = Templates.Instantiate(_catalog.Glasses[(int)TypeGlass.Glass_1]);
        var straw = Templates.Instantiate(_catalog.Straws[(int)TypeStraws.Straws_1], glass.transform);
        // Places the straw on the anchor near the glass floor; being a child of the glass, it
        // moves with it.
        straw.transform.position = glass._strawPos!.position;
        var sr = straw.GetComponent<SpriteRenderer>()!;
        var (min, max) = sr.Bounds;
        // Here the child "StrawPos" is used for the height of the rim, as opposed to the _strawPos
        // anchor above.
        float rim = glass.transform.Find("StrawPos")!.position.Y;
        // The lowest edge may dip 0.01 below the glass origin. The upper limit of 0.3 is a world
        // height, so it assumes that the glass stands at height zero.
        Assert.True(min.Y >= glass.transform.position.Y - 0.01f && min.Y < 0.3f);
        Assert.True(max.Y > rim + 0.5f);
        Assert.Equal(CatalogSorting.Straw, sr.sortingOrder);
        Assert.Same(_catalog.Straws[(int)TypeStraws.Straws_1].InfoSO, straw.InfoSO);
    }

    [Fact]
    public void Every_icon_picture_draws_something()
    {
        var root = ArtLibrary.DefaultArtRoot;
        var icons = new CatalogIcons(_catalog.Descriptors, new SvgParts(root));
        var pictures = new List<string>();
        foreach (var t in Enum.GetValues<TypeGlass>()) { pictures.Add(icons.Glass(t, false)); pictures.Add(icons.Glass(t, true)); }
        foreach (var t in Enum.GetValues<TypeStraws>()) { pictures.Add(icons.Straw(t, false)); pictures.Add(icons.Straw(t, true)); }
        for (int i = 0; i < CocktailTable.Recipes.Length; i++) pictures.Add(icons.Cocktail(CocktailTable.Recipes[i], i));
        foreach (var svg in pictures)
        {
            var img = SvgRasterizer.RasterizeString(svg, 48, 48);
            int opaque = 0;
            // Pixels take four bytes with alpha last, so the loop starts at 3 and steps by 4; an
            // alpha above 128 counts as opaque.
            for (int i = 3; i < img.Rgba.Length; i += 4) if (img.Rgba[i] > 128) opaque++;
            // 48 * 48 / 50 is 46 in whole numbers, so at least 47 pixels, about two percent of the
            // picture, must be opaque.
            Assert.True(opaque > 48 * 48 / 50, $"an icon came out nearly empty ({opaque} opaque pixels)");
        }
    }

    [Fact]
    public void Scene_glasses_are_inactive_copies_keyed_by_type()
    {
        var holder = new GameObject("Glasses");
        var dict = _catalog.InstantiateGlasses(holder.transform);
        Assert.Equal(Enum.GetValues<TypeGlass>(), dict.Keys);
        foreach (var (t, g) in dict)
        {
            Assert.Same(holder.transform, g.transform.parent);
            // The copies come switched off, so whoever wants to show one has to activate it.
            Assert.False(g.gameObject.activeSelf);
            Assert.Equal(t.ToString(), g.gameObject.name);
            // The dictionary must hold copies; changing a template itself would affect later
            // copies.
            Assert.NotSame(_catalog.Glasses[(int)t], g);
        }
    }

    [Fact]
    public void One_catalogue_serves_every_load_of_the_scene()
    {
        var art = new ArtLibrary(rasterize: false);
        // The catalogue is kept per art library object: the same library gives the same catalogue,
        // while a second library gets its own even with equal settings.
        Assert.Same(CatalogAssets.For(art), CatalogAssets.For(art));
        Assert.NotSame(CatalogAssets.For(art), CatalogAssets.For(new ArtLibrary(rasterize: false)));
    }
}
