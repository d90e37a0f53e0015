using System.Numerics;
using Fizzwell.Bench;
using Fizzwell.Content;
using Fizzwell.Content.Liquid;
using Fizzwell.Engine;
using Fizzwell.Game.Tests.Foundation;

namespace Fizzwell.Game.Tests.Liquid;

/// <summary>
/// The liquid flows as a liquid: poured past the brim it runs over instead of standing in a dome,
/// and a pour of fixed steps ends in the same liquid every time.
/// </summary>
public sealed class LiquidFlowTests
{
    [Theory]
    [InlineData(TypeGlass.Glass_6)]
    [InlineData(TypeGlass.Glass_2)]
    public void A_glass_poured_past_its_brim_overflows_instead_of_doming(TypeGlass type)
    {
        using var rig = new FoundationRig();
        var (glass, spawner) = Stage(type, 500);
        rig.Run.Frame(2);
        spawner.SetupParticles(false);
        rig.Run.Frame(2);
        spawner.Spawn();
        Assert.True(rig.Run.RunUntil(() => LiquidTestRig.Active(spawner) == spawner.DropCount, 60 * 15), "the pour never finished");
        // Until the stream has landed and the glass brims over.
        rig.Run.RunSeconds(3.0);
        spawner.StopSpawning();
        rig.Run.RunSeconds(3.0);

        var wall = PourSettleTests.InnerWall(glass);
        float rim = MathF.Max(wall[0].Y, wall[^1].Y);
        float left = MathF.Min(wall[0].X, wall[^1].X), right = MathF.Max(wall[0].X, wall[^1].X);
        float drop = 2f * spawner.ColliderSize * spawner.size;
        float highest = float.NegativeInfinity;
        int inside = 0;
        foreach (var p in spawner.WaterDropsObjects!)
        {
            if (!p.Alive() || !p.Active) continue;
            var at = p.transform.position.XY();
            if (at.X < left || at.X > right) continue;
            inside++;
            highest = MathF.Max(highest, at.Y);
        }
        Assert.True(inside > 100, $"only {inside} drops stayed in the {type} glass");
        // Nothing stands more than a drop above the rim: the highest drop's underside at most a drop
        // above it (its centre a drop and a half). A drop resting on the lip reaches about a drop;
        // a dome of hard discs stood four.
        Assert.True(highest - drop * 0.5f <= rim + drop, $"the liquid stands {(highest - rim) / drop:F2} drops above the rim of the {type} glass");
    }

    /// <summary>
    /// Poured as the automatic fill pours (two drops a frame for its three seconds), every glass is
    /// found full only once its liquid stands near the brim, and before the pour time is out.
    /// </summary>
    [Fact]
    public void Every_glass_is_found_full_near_its_brim_within_the_automatic_pour()
    {
        var report = new List<string>();
        foreach (var type in Enum.GetValues<TypeGlass>())
        {
            using var rig = new FoundationRig();
            var (glass, spawner) = Stage(type, WaterSpawner.ParticleBudget);
            rig.Run.Frame(2);
            spawner.SetupParticles(false);
            rig.Run.Frame(2);
            spawner.DropsPerEmission = WaterController.AutoDropsPerEmission;
            spawner.size *= WaterController.AutoDropScale;
            spawner.Spawn();
            var wall = PourSettleTests.InnerWall(glass);
            float floor = wall.Min(p => p.Y), rim = MathF.Max(wall[0].Y, wall[^1].Y);
            // Poured for the pour time, stopping once the glass is found full as the game does,
            // then a moment to settle: a surface still stirred by the stream is not yet standing.
            const int PourFrames = GamePlayController.AutoFillPourMs * 60 / 1000, SettleFrames = 120;
            int frames = 0;
            bool full = false;
            while (frames < PourFrames + SettleFrames)
            {
                rig.Run.Frame();
                frames++;
                if (frames == PourFrames) spawner.StopSpawning();
                if (full = glass._curGlass!.IsFillIn()) break;
            }
            spawner.StopSpawning();
            float height = (Surface(spawner, wall, rim) - floor) / (rim - floor);
            if (!full || height < 0.7f)
                report.Add($"{type}: {(full ? "found full" : "never found full")} with the liquid at {height:P0} of the glass after {frames} frames");
        }
        Assert.True(report.Count == 0, string.Join("\n", report));
    }

    /// <summary>The middle of the liquid's top: the median over columns of the highest slow drop below the rim, away from the walls.</summary>
    static float Surface(Pourix_Spawner spawner, Vector2[] wall, float rim)
    {
        float left = MathF.Min(wall[0].X, wall[^1].X), right = MathF.Max(wall[0].X, wall[^1].X);
        const int Columns = 8;
        float w = (right - left) / Columns;
        var tops = Enumerable.Repeat(float.NegativeInfinity, Columns).ToArray();
        foreach (var p in spawner.WaterDropsObjects!)
        {
            if (!p.Alive() || !p.Active || p.Body == null || p.Body.linearVelocity.Length() > 1.5f) continue;
            var at = p.transform.position.XY();
            // Drops above the rim are the stream or a spill, not the liquid in the glass.
            if (at.Y > rim) continue;
            int c = (int)MathF.Floor((at.X - left) / w);
            if (c >= 1 && c < Columns - 1) tops[c] = MathF.Max(tops[c], at.Y);
        }
        var middle = tops[1..^1].OrderBy(t => t).ToArray();
        return middle[middle.Length / 2];
    }

    [Fact]
    public void The_same_pour_of_fixed_steps_rests_in_the_same_place_every_time()
    {
        Assert.Equal(PourAndRest(), PourAndRest());
    }

    static Vector2[] PourAndRest()
    {
        using var rig = new FoundationRig();
        var (_, spawner) = Stage(TypeGlass.Glass_6, 120);
        rig.Run.Frame(2);
        spawner.SetupParticles(false);
        rig.Run.Frame(2);
        spawner.Spawn();
        rig.Run.RunSeconds(5.0);
        return spawner.WaterDropsObjects!.Select(p => p.transform.position.XY()).ToArray();
    }

    static (GlassController, Pourix_Spawner) Stage(TypeGlass type, int drops)
    {
        var stage = new LiquidShowcase();
        var parts = stage.AddGlassRig(new ArtLibrary());
        parts.Glass.Init(type);
        return (parts.Glass, stage.Kit.CreateSpawner("Pour", PourRig.DefaultSpout, Color.red, drops));
    }
}
