/*
 * Checks when a spawner reports a watched collider as filled, and what its later re-arm does. Zone
 * builds the trigger box and Watching readies a spawner that looks at it, collecting the reported
 * objects in a list. The tests pour a known number of drops, let frames run, then count the
 * reports.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Liquid;

public sealed class ShapeFillTests : IDisposable
{
    readonly LiquidTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    BoxCollider2D Zone(Vector2 at, Vector2 size) => _rig.Run.Runtime.Build(() =>
    {
        var go = new GameObject("FillZone");
        go.transform.position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return box;
    });

    (Pourix_Spawner Spawner, List<GameObject?> Filled) Watching(Collider2D zone, int drops, float accuracy)
    {
        var filled = new List<GameObject?>();
        // No gravity, no speed and a zero lifetime leave the drops where they come out, so the
        // count inside the zone depends only on how many were poured.
        _rig.Weightless();
        var s = _rig.ReadySpawner(drops, x =>
        {
            x.DelayBetweenParticles = 0.0005f;
            x.LifeTime = 0f;
            x.Speed = 0f;
            x.size = 0.1f;
            x.ShapeFillCollider2D = new Collider2D[] { zone };
            x.ShapeFillCollider2DCount = 1;
            x.ShapeFillAccuracy = accuracy;
            x.OnValidateShapeFill = new PourixEvents();
            x.OnValidateShapeFill.AddPersistentListener((_, shape) => filled.Add(shape));
        });
        // Past the re-arm that every set-up schedules 0.2 s later (it would clear a fill reported before it).
        _rig.Run.RunSeconds(0.3);
        return (s, filled);
    }

    /// <summary>
    /// The share is drops inside over pool size, and meeting the accuracy exactly is enough: 6 of
    /// 12 is 0.5 and reports, 5 of 12 is about 0.42 and doesn't.
    /// </summary>
    [Theory]
    // drops poured of a pool of 12, accuracy, reported
    [InlineData(12, 1f, true)]
    [InlineData(11, 1f, false)]
    [InlineData(6, 0.5f, true)]
    [InlineData(5, 0.5f, false)]
    public void A_watched_shape_counts_as_filled_once_its_share_of_the_pool_is_inside(int poured, float accuracy, bool reported)
    {
        var zone = Zone(Vector2.Zero, new Vector2(2, 2));
        var (s, filled) = Watching(zone, 12, accuracy);
        s.Spawn();
        _rig.Run.Frame(poured + 1); // the stream begins a frame after the request, then a drop a frame
        s.StopSpawning();
        Assert.Equal(poured, LiquidTestRig.Active(s));
        _rig.Run.Frame(30);

        Assert.Equal(reported ? 1 : 0, filled.Count);
        if (reported) Assert.Same(zone.gameObject, filled[0]);
    }

    [Fact]
    public void After_the_re_arm_a_filled_shape_is_reported_again()
    {
        var zone = Zone(Vector2.Zero, new Vector2(2, 2));
        var (s, filled) = Watching(zone, 4, 1f);
        s.Spawn();
        _rig.Run.Frame(30);
        Assert.Single(filled);

        // The four drops still lie in the zone and the pool is used up, so the second report can
        // come only from the re-arm.
        s.RestoreCheckingFillShape();
        _rig.Run.RunSeconds(0.5);
        Assert.Equal(2, filled.Count);
    }

    [Fact]
    public void The_re_arm_resizes_the_shape_list_to_the_wanted_count()
    {
        var zone = Zone(Vector2.Zero, new Vector2(2, 2));
        var s = _rig.Spawner(2, x => { x.ShapeFillCollider2D = new Collider2D[] { zone }; x.ShapeFillCollider2DCount = 3; });
        s.SetupParticles(false);
        _rig.Run.RunSeconds(0.3);

        // The list grows from one entry to three, and the old zone is not carried over.
        Assert.Equal(3, s.ShapeFillCollider2D!.Length);
        Assert.All(s.ShapeFillCollider2D, c => Assert.Null(c));
    }
}
