/*
 * Checks the glass rig as built, before any glass is picked: which objects the controllers point
 * to, the layers and sorting orders, and the distances between parts. GlassTestRig's constructor
 * loads the scene that builds the rig, and the tests then compare positions with the constants of
 * GlassRig and the catalogue. The glasses and the belt's visual are still inactive at this point,
 * so searches beneath them must include inactive objects.
 */
using System.Numerics;
using Fizzwell.Content.Catalog;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game.Tests.Glass;

/// <summary>The rig as the scene builder lays it out: what the controllers are wired to and where things stand.</summary>
public sealed class GlassRigTests : IDisposable
{
    readonly GlassTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Every_glass_type_has_one_inactive_object_with_its_zones_mouth_and_sprites_either_side_of_the_liquid()
    {
        var dict = _rig.Glass._glassDict;
        // Compares the order as well, so a missing, extra or misplaced type fails.
        Assert.Equal(Enum.GetValues<TypeGlass>(), dict.Keys);
        foreach (var (type, g) in dict)
        {
            Assert.Same(_rig.Glass.transform, g.transform.parent);
            Assert.False(g.gameObject.activeSelf);
            // Each stands on the floor line unless its stem or foot would reach into the pour buttons.
            float floor = g.transform.position.Y, below = _rig.Catalog.BaseBelowFloor(type);
            // A glass whose base value exceeds LowestBase is raised by the difference: 0.2 over
            // puts it 0.2 above GlassFloorY. The 4 is the number of decimals compared.
            Assert.Equal(below <= GlassRig.LowestBase ? GlassRig.GlassFloorY : GlassRig.GlassFloorY - GlassRig.LowestBase + below, floor, 4);
            var zones = GlassTestRig.Under<CheckFillIn>(g, includeInactive: true);
            // A zone missing from this array would have no say in whether the glass is full.
            Assert.Equal(zones, g._fillInCheckers);
            Assert.True(zones.Count >= 2, type.ToString());
            Assert.All(zones, z => Assert.Equal(CatalogLayers.GlassZone, z.gameObject.layer));
            var mouth = Assert.Single(GlassTestRig.Under<GlassMouth>(g, includeInactive: true));
            Assert.Equal("Mouth", mouth.name);
            Assert.True(mouth.GetComponent<BoxCollider2D>()!.isTrigger);
            // The first sprite is drawn behind the liquid and the second at the glass front order.
            Assert.True(g._renders[0].sortingOrder < CatalogSorting.Liquid && CatalogSorting.GlassFront == g._renders[1].sortingOrder);
        }
        Assert.Same(_rig.Parts.Holder, _rig.Glass._glassMoveParent);
        Assert.Same(_rig.Parts.Holder, _rig.Glass.transform.parent);
    }

    [Fact]
    public void Picker_toppings_drop_from_above_every_rim_into_every_mouth()
    {
        foreach (var g in _rig.Glass._glassDict.Values)
        {
            var wall = g.transform.Find("Wall")!.GetComponent<EdgeCollider2D>()!;
            // The wall's points are relative to the glass, so its height is added to get the rim
            // in the world.
            float rim = wall.points.Max(p => p.Y) + g.transform.position.Y;
            Assert.True(GlassRig.ToppingSpawnPoint.Y > rim + 0.5f, g.name);
            var mouth = g.transform.Find("Mouth")!;
            float half = mouth.GetComponent<BoxCollider2D>()!.size.X / 2f;
            // Each end of the range must stay 0.4 inside the mouth's edge and on its own side of
            // zero. For a mouth 2.4 wide at x = 0, the left end may lie between -0.8 and 0.
            Assert.InRange(GlassRig.ToppingSpawnRangeX.X, mouth.position.X - half + 0.4f, 0f);
            Assert.InRange(GlassRig.ToppingSpawnRangeX.Y, 0f, mouth.position.X + half - 0.4f);
        }
        Assert.Same(_rig.Toppings._pointSpawn, _rig.Toppings.transform.Find("ToppingSpawn"));
    }

    [Fact]
    public void The_ground_zone_surrounds_the_widest_view_and_stays_clear_of_the_belt()
    {
        // The Buffet belt step zooms out to 6.75 around a height of 0.5.
        float halfH = 6.75f, halfW = halfH * 9f / 16f, cy = 0.5f;
        var walls = GlassTestRig.Under<BoxCollider2D>(_rig.Parts.Ground.transform);
        Assert.Equal(4, walls.Count);
        Assert.All(walls, w =>
        {
            Assert.Equal(Tag.Ground, w.gameObject.tag);
            Assert.Equal(CatalogLayers.Ground, w.gameObject.layer);
            Assert.True(w.isTrigger);
        });
        // The half width works out at 6.75 * 9 / 16, about 3.80.
        Assert.True(GlassRig.GroundInnerX > ConveyorController.EndX + 0.6f && GlassRig.GroundInnerX > halfW);
        // The view reaches from -6.25 to 7.25 in height, and the walls must begin beyond both.
        Assert.True(GlassRig.GroundInnerTop > cy + halfH && GlassRig.GroundInnerBottom < cy - halfH);
        // Nothing can slip out between two walls.
        foreach (var p in new[] { new Vector2(-6.5f, 9.5f), new Vector2(6.5f, -7.5f), new Vector2(0, -7.5f), new Vector2(-6.5f, 0), new Vector2(0, 9.5f) })
            Assert.Contains(walls, w => w.OverlapPoint(p));
    }

    [Fact]
    public void The_belt_is_wired_to_its_points_its_hidden_visual_and_the_topping_layer()
    {
        var c = _rig.Conveyor;
        Assert.Equal(CatalogLayers.ToppingMask, c._layerTopping);
        Assert.False(c._render!.activeSelf);
        var tiles = GlassTestRig.Under<SpriteRenderer>(c._render.transform, includeInactive: true);
        Assert.Equal(GlassRig.BeltTiles, tiles.Count);
        // Tile positions are centres, so half a tile is added on each side to get the belt's outer
        // edges. They must reach past the widest view's half width of about 3.80.
        float left = tiles.Min(t => t.transform.position.X) - tiles[0].sprite!.WorldSize.X / 2f;
        float right = tiles.Max(t => t.transform.position.X) + tiles[0].sprite!.WorldSize.X / 2f;
        Assert.True(left < -3.8f && right > 3.8f);
        Assert.All(tiles, t => Assert.True(t.sortingOrder < CatalogSorting.Topping));
        Assert.NotNull(c._contain);
        Assert.NotNull(c._startPos);
        Assert.NotNull(c._endPos);
        Assert.Same(AccelerationController.I, _rig.Parts.Tilt);
    }
}
