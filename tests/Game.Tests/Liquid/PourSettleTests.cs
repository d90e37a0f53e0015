/*
 * Pours two equal batches of drops into a glass and measures how they come to rest. The test
 * stages the glass and both spawners, builds their pools, and has PourOut run frames until each
 * batch is fully out. After a rest, Positions gathers the live drops and InnerWall supplies the
 * outline they must lie within. Tops then cuts the liquid into columns and Spread reduces those to
 * one height difference, judged in drop diameters so that the limits follow the drop's size.
 */
using System.Numerics;
using Fizzwell.Bench;
using Fizzwell.Content;
using Fizzwell.Content.Liquid;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Game.Tests.Foundation;

namespace Fizzwell.Game.Tests.Liquid;

/// <summary>
/// Two colours poured one after the other from the game's spout into a real glass, with the kit's
/// look, then left to rest: the liquid has to end up as a liquid would, not heaped like sand.
/// </summary>
public sealed class PourSettleTests : IDisposable
{
    /// <summary>
    /// Serves as each spawner's pool size and as the number of drops that must still be there at
    /// the end.
    /// </summary>
    const int DropsPerColour = 140;
    readonly FoundationRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(TypeGlass.Glass_1)]
    [InlineData(TypeGlass.Glass_2)]
    [InlineData(TypeGlass.Glass_6)]
    public void Two_colours_rest_inside_the_glass_in_level_layers(TypeGlass type)
    {
        var stage = new LiquidShowcase();
        var parts = stage.AddGlassRig(new ArtLibrary());
        parts.Glass.Init(type);
        var bottom = stage.Kit.CreateSpawner("Bottom", PourRig.DefaultSpout, Color.red, DropsPerColour);
        var top = stage.Kit.CreateSpawner("Top", PourRig.DefaultSpout, Color.blue, DropsPerColour);
        _rig.Run.Frame(2);
        bottom.SetupParticles(false);
        top.SetupParticles(false);
        _rig.Run.Frame(2);
        PourOut(bottom);
        _rig.Run.RunSeconds(0.5);
        PourOut(top);
        _rig.Run.RunSeconds(4.0);

        var wall = InnerWall(parts.Glass);
        var lower = Positions(bottom);
        var upper = Positions(top);
        // Positions leaves out dead and inactive drops, so without these counts a lost drop would
        // go unnoticed by the wall check below.
        Assert.Equal(DropsPerColour, lower.Count);
        Assert.Equal(DropsPerColour, upper.Count);
        foreach (var p in lower.Concat(upper)) Assert.True(LiquidBench.Inside(wall, p), $"a drop rests outside the {type} glass at {p}");

        // A drop's size: its collider's diameter in the world.
        float d = 2f * bottom.ColliderSize * bottom.size;
        // Columns two drops wide across the liquid, a drop clear of either wall.
        float left = float.MaxValue, right = float.MinValue;
        foreach (var p in lower.Concat(upper)) { left = MathF.Min(left, p.X); right = MathF.Max(right, p.X); }
        left += d;
        right -= d;
        // Liquid 12 drops wide gives 6 columns. A narrow glass still gets 3, which are then less
        // than two drops wide.
        int columns = Math.Max(3, (int)((right - left) / (2f * d)));
        var surface = Tops(lower.Concat(upper), left, right, columns);
        var boundary = Tops(lower, left, right, columns);

        Assert.True(Spread(surface) <= 3f * d, $"the surface spreads {Spread(surface) / d:F1} drops in the {type} glass");
        Assert.True(Spread(boundary) <= 4f * d, $"the first colour's top spreads {Spread(boundary) / d:F1} drops in the {type} glass");
        // The second colour lies on the first: hardly any of it sank below the first colour's top.
        var sorted = lower.Select(p => p.Y).OrderBy(y => y).ToList();
        // With 140 drops this is index 133 in ascending order, so the six highest are ignored and
        // a few stray drops cannot raise the boundary.
        float lowerTop = sorted[(int)(sorted.Count * 0.95f)];
        int sunk = upper.Count(p => p.Y < lowerTop - d);
        // Integer division: 14 of 140 drops may lie more than a drop below that height.
        Assert.True(sunk <= upper.Count / 10, $"{sunk} of {upper.Count} drops of the second colour sank into the first in the {type} glass");
    }

    void PourOut(Pourix_Spawner s)
    {
        s.Spawn();
        // Allows 900 frames, 15 s at 60 a second, before the pour counts as stuck.
        Assert.True(_rig.Run.RunUntil(() => LiquidTestRig.Active(s) == s.DropCount, 60 * 15), "the pour never finished");
        s.StopSpawning();
    }

    static List<Vector2> Positions(Pourix_Spawner s)
    {
        var list = new List<Vector2>();
        foreach (var p in s.WaterDropsObjects!)
            if (p.Alive() && p.Active) list.Add(p.transform.position.XY());
        return list;
    }

    /// <summary>
    /// Gives the highest drop in each column, or NaN where a column holds none. With left 0, right
    /// 6 and 3 columns, a drop at x = 3.5 falls in column 1.
    /// </summary>
    static float[] Tops(IEnumerable<Vector2> drops, float left, float right, int columns)
    {
        var tops = Enumerable.Repeat(float.NaN, columns).ToArray();
        float width = (right - left) / columns;
        foreach (var p in drops)
        {
            // Floor matters left of the range: -0.05 becomes -1 and is skipped, where a bare cast
            // would put it in column 0.
            int c = (int)MathF.Floor((p.X - left) / width);
            if (c < 0 || c >= columns) continue;
            if (float.IsNaN(tops[c]) || p.Y > tops[c]) tops[c] = p.Y;
        }
        return tops;
    }

    static float Spread(float[] tops)
    {
        var wet = tops.Where(t => !float.IsNaN(t)).ToList();
        // One dry column is tolerated. With at least 3 columns that leaves two or more heights, so
        // Max and Min never meet an empty list.
        Assert.True(wet.Count >= tops.Length - 1, "the liquid does not span the glass");
        return wet.Max() - wet.Min();
    }

    /// <summary>
    /// Returns the wall's points in world space, in the collider's own order; LiquidFlowTests
    /// relies on the first and last being the two ends of the rim. Needs a current glass, and
    /// Single throws unless exactly one edge collider is named Wall.
    /// </summary>
    internal static Vector2[] InnerWall(GlassController glass)
    {
        var edges = new List<EdgeCollider2D>();
        glass._curGlass!.gameObject.GetComponentsInChildren(edges);
        var e = edges.Single(x => x.gameObject.name == "Wall");
        return e.points.Select(p => e.transform.TransformPoint(new Vector3(p, 0f)).XY()).ToArray();
    }
}
