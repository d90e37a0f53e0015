/*
 * Runs the glass showcase once on the headless loop and judges it by its return code, its summary
 * line and the log. The counts are taken from the summary with a regular expression, and a log
 * entry at Error or above fails the test.
 */
using System.Text.RegularExpressions;
using Fizzwell.Bench;
using Fizzwell.Engine;
using Fizzwell.Game.Tests.Foundation;

namespace Fizzwell.Game.Tests.Glass;

public sealed class GlassShowcaseTests : IDisposable
{
    readonly FoundationRig _rig = new();
    public void Dispose()
    {
        // The hooks are static, so anything left in them would reach the next test.
        GameplayHooks.Reset();
        _rig.Dispose();
    }

    [Fact]
    public void The_showcase_pours_drops_toppings_and_runs_the_belt_headless()
    {
        var output = new StringWriter();
        Assert.Equal(0, GlassShowcase.Run(_rig.Run.Runtime, null, output));
        var m = Regex.Match(output.ToString(), @"glass showcase: (\d+) drops, (\d+) picker toppings, (\d+) on the belt, one caught");
        Assert.True(m.Success, output.ToString());
        Assert.True(int.Parse(m.Groups[1].Value) > 300);
        Assert.Equal(5, int.Parse(m.Groups[2].Value));
        Assert.InRange(int.Parse(m.Groups[3].Value), 1, 3);
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Level >= LogLevel.Error);
    }
}
