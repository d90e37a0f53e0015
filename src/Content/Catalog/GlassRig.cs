using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Game;

namespace Fizzwell.Content.Catalog;

/// <summary>The objects of one glass rig, as the gameplay scene holds them.</summary>
public sealed record GlassRigParts(
    GameObject Root, Transform Holder, GlassController Glass, ToppingController Toppings,
    ConveyorController Conveyor, AccelerationController Tilt, GameObject Ground);

/// <summary>
/// The drink's stage as editor data: the glass holder with one inactive copy of every glass, the
/// topping spawn point, the conveyor belt and the ground zone around the play area. Call
/// <see cref="Build"/> from inside the gameplay scene's builder, after the catalogues are added.
/// </summary>
public static class GlassRig
{
    /// <summary>Height of every glass's inner floor: the tallest rim stays below the topping spawn point.</summary>
    public const float GlassFloorY = -2.6f;
    /// <summary>
    /// How far a glass may reach below its floor, in world units, and still clear the pour buttons
    /// under it: the Highball's base. A glass on a stem or a foot (the Coupe, the Goblet, the
    /// Hurricane) stands that much higher, so every glass fits between the toolbar and the carousel.
    /// </summary>
    public const float LowestBase = 0.52f;

    /// <summary>Where a glass's inner floor lies: <see cref="GlassFloorY"/>, raised by whatever of its base would reach lower than <see cref="LowestBase"/>.</summary>
    public static float FloorY(float baseBelowFloor) => GlassFloorY + MathF.Max(0f, baseBelowFloor - LowestBase);
    public static readonly Vector3 ToppingSpawnPoint = new(0f, 3f, 0f);
    /// <summary>Narrower than the narrowest mouth, so every picker topping falls in.</summary>
    public static readonly Vector2 ToppingSpawnRangeX = new(-0.3f, 0.3f);
    public const int MaxTopping = 30;

    /// <summary>The belt art tiles seamlessly; three tiles span the belt from beyond one edge of the widest view to beyond the other.</summary>
    public const string BeltArt = "ui/conveyor.svg";
    public const int BeltTiles = 3;
    /// <summary>Where the belt art's pivot lies, from its bottom: just above the belt's top edge, under the toppings' centres.</summary>
    public static readonly Vector2 BeltPivot = new(0.5f, 1f - 48f / 120f);

    /// <summary>The kill zone's inner edges: beyond the widest view (the zoomed-out camera) and beyond the belt's ends.</summary>
    public const float GroundInnerX = 6f, GroundInnerTop = 9f, GroundInnerBottom = -7f;
    const float GroundThickness = 2f, GroundReach = 24f;

    /// <summary>The tint slider runs from clear glass through pastel tints.</summary>
    public static Gradient TintGradient()
    {
        var g = new Gradient();
        g.SetKeys(
            new[]
            {
                new GradientColorKey(Color.white, 0f),
                new GradientColorKey(new Color(1f, 0.72f, 0.82f), 0.2f),
                new GradientColorKey(new Color(1f, 0.86f, 0.55f), 0.4f),
                new GradientColorKey(new Color(0.66f, 1f, 0.76f), 0.6f),
                new GradientColorKey(new Color(0.62f, 0.8f, 1f), 0.8f),
                new GradientColorKey(new Color(0.8f, 0.66f, 1f), 1f),
            },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        return g;
    }

    public static GlassRigParts Build(Transform? parent, CatalogAssets catalog, ArtLibrary art)
    {
        CatalogLayers.ApplyCollisionMatrix();
        var root = new GameObject("GlassRig", parent);

        var holder = new GameObject("GlassHolder", root.transform).transform;
        var glassGo = new GameObject("GlassController", holder);
        var glasses = catalog.InstantiateGlasses(glassGo.transform);
        foreach (var g in glasses.Values) g.transform.localPosition = new Vector3(0f, FloorY(catalog.BaseBelowFloor(g.InfoSO.Type)), 0f);
        var glass = glassGo.AddComponent<GlassController>();
        glass._gradient = TintGradient();
        glass._glassDict = glasses;
        glass._glassMoveParent = holder;

        var toppingGo = new GameObject("ToppingController", root.transform);
        var spawn = new GameObject("ToppingSpawn", toppingGo.transform).transform;
        spawn.position = ToppingSpawnPoint;
        var toppings = toppingGo.AddComponent<ToppingController>();
        toppings._maxTopping = MaxTopping;
        toppings._pointSpawn = spawn;
        toppings._rangeXSpawn = ToppingSpawnRangeX;

        var conveyor = BuildConveyor(root.transform, art);
        var ground = BuildGround(root.transform);
        var tilt = new GameObject("AccelerationController", root.transform).AddComponent<AccelerationController>();

        return new GlassRigParts(root, holder, glass, toppings, conveyor, tilt, ground);
    }

    static ConveyorController BuildConveyor(Transform parent, ArtLibrary art)
    {
        var go = new GameObject("ConveyorController", parent);
        var belt = new GameObject("ConveyorBelt", go.transform);
        var sprite = art.Get(BeltArt, CatalogAssets.SpriteScale, BeltPivot);
        float width = sprite.WorldSize.X;
        for (int i = 0; i < BeltTiles; i++)
        {
            var tile = new GameObject($"Tile_{i}", belt.transform);
            tile.transform.localPosition = new Vector3((i - (BeltTiles - 1) / 2f) * width, 0f, 0f);
            var sr = tile.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = CatalogSorting.Belt;
        }
        belt.transform.position = new Vector3(0f, ConveyorController.BeltY - ConveyorController.VisualBelow, 0f);
        belt.SetActive(false);

        var contain = new GameObject("BeltToppings", go.transform).transform;
        var start = new GameObject("BeltStart", go.transform).transform;
        start.position = new Vector3(ConveyorController.StartX, ConveyorController.BeltY, 0f);
        var end = new GameObject("BeltEnd", go.transform).transform;
        end.position = new Vector3(ConveyorController.EndX, ConveyorController.BeltY, 0f);

        var c = go.AddComponent<ConveyorController>();
        c._layerTopping = CatalogLayers.ToppingMask;
        c._render = belt;
        c._contain = contain;
        c._startPos = start;
        c._endPos = end;
        return c;
    }

    /// <summary>Four trigger walls tagged "Ground" around the play area: liquid and toppings leave in whatever way the phone is tilted.</summary>
    static GameObject BuildGround(Transform parent)
    {
        var ground = new GameObject("Ground", parent) { tag = Tag.Ground, layer = CatalogLayers.Ground };
        float midY = (GroundInnerTop + GroundInnerBottom) / 2f;
        float spanY = GroundInnerTop - GroundInnerBottom + 2f * GroundThickness;
        Wall(ground, "Ground_Bottom", new Vector2(0f, GroundInnerBottom - GroundThickness / 2f), new Vector2(GroundReach, GroundThickness));
        Wall(ground, "Ground_Top", new Vector2(0f, GroundInnerTop + GroundThickness / 2f), new Vector2(GroundReach, GroundThickness));
        Wall(ground, "Ground_Left", new Vector2(-GroundInnerX - GroundThickness / 2f, midY), new Vector2(GroundThickness, spanY));
        Wall(ground, "Ground_Right", new Vector2(GroundInnerX + GroundThickness / 2f, midY), new Vector2(GroundThickness, spanY));
        return ground;
    }

    static void Wall(GameObject ground, string name, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name, ground.transform) { tag = Tag.Ground, layer = CatalogLayers.Ground };
        go.transform.position = new Vector3(center, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
    }
}
