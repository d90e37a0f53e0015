using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game.Tests.Liquid;

namespace Fizzwell.Game.Tests.Kit;

public sealed class ColliderFillerTests : IDisposable
{
    readonly LiquidTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    T Build<T>(Func<T> f) => _rig.Run.Runtime.Build(f);

    ColliderFiller Filler(Collider2D shape, Pourix_Spawner? spawner, float radius = 0.25f, bool masked = false) => Build(() =>
    {
        var f = new GameObject("Filler").AddComponent<ColliderFiller>();
        f.collider = shape;
        f.pourix_Spawner = spawner;
        f.radius = radius;
        f.Masked = masked;
        return f;
    });

    TCollider Shape<TCollider>(Action<TCollider> set) where TCollider : Collider2D, new() => Build(() =>
    {
        var go = new GameObject("Shape");
        var c = go.AddComponent<TCollider>();
        c.isTrigger = true;
        set(c);
        return c;
    });

    static float[] Distinct(IEnumerable<float> v) => v.Select(x => MathF.Round(x, 4)).Distinct().OrderBy(x => x).ToArray();

    [Fact]
    public void A_2_by_1_box_at_a_radius_of_a_quarter_has_eight_points_all_inside()
    {
        var f = Filler(Shape<BoxCollider2D>(b => b.size = new Vector2(2, 1)), null);
        f.Refresh();
        Assert.Equal(8, f.InsidePointsCount);
        Assert.Equal(0, f.OutsidePointsCount);
        Assert.Equal(new[] { -0.75f, -0.25f, 0.25f, 0.75f }, Distinct(f.PointsInside!.Select(p => p.X)));
        Assert.Equal(new[] { -0.25f, 0.25f }, Distinct(f.PointsInside!.Select(p => p.Y)));
    }

    [Fact]
    public void A_circle_keeps_the_grid_points_inside_its_decagon_and_masked_keeps_the_rest()
    {
        var circle = Shape<CircleCollider2D>(c => c.radius = 1f);
        var plain = Filler(circle, null);
        plain.Refresh();
        var decagon = ColliderFiller.GetCirclePoints(circle, 10);
        Assert.Equal(16, plain.InsidePointsCount + plain.OutsidePointsCount);
        Assert.All(plain.PointsInside!, p => Assert.True(ColliderFiller.IsPointInPolygon(p, decagon, false)));
        Assert.All(plain.PointsOutside!, p => Assert.False(ColliderFiller.IsPointInPolygon(p, decagon, false)));
        Assert.Equal(12, plain.InsidePointsCount);

        var masked = Filler(circle, null, masked: true);
        masked.Refresh();
        Assert.Equal(plain.PointsOutside, masked.PointsInside);
        Assert.Equal(plain.PointsInside, masked.PointsOutside);
    }

    [Fact]
    public void A_polygon_uses_its_own_points_turned_and_moved_with_it()
    {
        var tri = Shape<PolygonCollider2D>(p =>
        {
            p.points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 2) };
            p.transform.position = new Vector3(10, 0, 0);
        });
        Assert.Equal(new[] { new Vector2(10, 0), new Vector2(12, 0), new Vector2(10, 2) }, ColliderFiller.GetPolygonPoints(tri));
        var f = Filler(tri, null);
        f.Refresh();
        // a 4 x 4 grid over the bounds; those under the diagonal x + y < 2
        Assert.Equal(16, f.InsidePointsCount + f.OutsidePointsCount);
        Assert.Equal(6, f.InsidePointsCount);
    }

    [Fact]
    public void More_points_than_drops_fills_the_pool_and_warns_with_the_point_count()
    {
        var spawner = _rig.Spawner(100, s => { s.PourixEmissionType = EmissionType.FillerCollider; s.size = 1f; s.ColliderSize = 0.05f; });
        // radius 0.05: a 1.2 x 1 box holds 12 x 10 = 120 points
        var f = Filler(Shape<BoxCollider2D>(b => b.size = new Vector2(1.2f, 1f)), spawner);
        f.Refresh();
        Assert.Equal(120, f.InsidePointsCount);
        Assert.Equal(120, spawner.DropsUsed);
        f.Fill();
        Assert.Equal(100, LiquidTestRig.Active(spawner));
        Assert.Equal(1, _rig.Logs.Count(LogLevel.Warning, "Points in the shape exceed the number of drops. You should increment to 120 drops in the spawner"));
        f.Clear();
        Assert.Equal(0, LiquidTestRig.Active(spawner));
    }

    [Fact]
    public void The_spawner_s_opening_routine_fills_the_shape_of_a_filler_on_its_object()
    {
        var box = Shape<BoxCollider2D>(b => b.size = new Vector2(1f, 1f));
        var spawner = _rig.Spawner(100, s =>
        {
            s.PourixEmissionType = EmissionType.FillerCollider;
            s.size = 1f;
            s.ColliderSize = 0.125f;
            var f = s.gameObject.AddComponent<ColliderFiller>();
            f.collider = box;
            f.pourix_Spawner = s;
        });
        _rig.Weightless();
        _rig.Run.RunSeconds(0.4);
        var filler = spawner.GetComponent<ColliderFiller>()!;
        Assert.Equal(16, filler.InsidePointsCount);
        Assert.Equal(16, LiquidTestRig.Active(spawner));
        var at = spawner.WaterDropsObjects![0].transform.position;
        Assert.Equal(filler.PointsInside![0].X, at.X, 3);
    }

    [Fact]
    public void Without_a_spawner_or_a_collider_the_filler_says_so_and_lays_nothing()
    {
        var f = Filler(Shape<BoxCollider2D>(b => b.size = Vector2.One), null);
        f.Fill();
        f.Clear();
        Assert.Equal(2, _rig.Errors("Pourix Spawner is NULL!"));
        var empty = Filler(null!, null);
        _rig.Run.Frame(3);
        Assert.Equal(0, empty.InsidePointsCount);
        Assert.Equal(1, _rig.Logs.Lines.Count(l => l.Message.Contains("ColliderFiller has no collider")));
    }

    [Fact]
    public void The_fill_trigger_says_false_until_the_fiftieth_drop_true_then_false_again_as_one_leaves()
    {
        var filler = Build(() =>
        {
            var f = new GameObject("Filler").AddComponent<ColliderFiller>();
            f.pointsInside = new Vector3[50];
            return f;
        });
        var said = new List<bool>();
        var trigger = Build(() =>
        {
            var zone = new GameObject("Zone");
            var box = zone.AddComponent<BoxCollider2D>();
            box.size = new Vector2(4, 4);
            box.isTrigger = true;
            var t = zone.AddComponent<ColliderTrigger>();
            t.colliderFiller = filler;
            t.check = true;
            t.onTrue = new UIEvent();
            t.onTrue.AddPersistentListener(() => said.Add(true));
            t.onFalse = new UIEvent();
            t.onFalse.AddPersistentListener(() => said.Add(false));
            return t;
        });
        _rig.Weightless();
        var drops = new List<GameObject>();
        Build(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                var d = new GameObject("Drop" + i) { tag = "Metaball_liquid" };
                d.transform.position = new Vector3(10 + i, 0, 0);
                d.AddComponent<Rigidbody2D>().gravityScale = 0f;
                d.AddComponent<CircleCollider2D>().radius = 0.05f;
                drops.Add(d);
            }
            return 0;
        });
        _rig.Run.Frame(2);
        Assert.Equal(new[] { false }, said);
        for (int i = 0; i < 50; i++)
        {
            drops[i].GetComponent<Rigidbody2D>()!.position = new Vector2(-1.5f + (i % 10) * 0.3f, -1.5f + (i / 10) * 0.3f);
            _rig.Run.Frame(2);
        }
        Assert.Equal(51, said.Count);
        Assert.All(said.Take(50), s => Assert.False(s));
        Assert.True(said[50]);
        // the same drop leaving and coming back counts once
        drops[0].GetComponent<Rigidbody2D>()!.position = new Vector2(20, 0);
        _rig.Run.Frame(2);
        Assert.False(said[^1]);
        Assert.Equal(49, trigger.inArea!.Count);
        drops[0].GetComponent<Rigidbody2D>()!.position = Vector2.Zero;
        _rig.Run.Frame(2);
        Assert.True(said[^1]);
        Assert.Equal(50, trigger.inArea.Count);
    }
}
