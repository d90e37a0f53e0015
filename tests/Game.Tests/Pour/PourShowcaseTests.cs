/*
 * Runs the pour showcase on the headless runtime and checks its exit code, the button layout it
 * prints and the absence of logged errors.
 */
using Fizzwell.Bench;
using Fizzwell.Engine;
using Fizzwell.Game.Tests.Foundation;

namespace Fizzwell.Game.Tests.Pour;

public sealed class PourShowcaseTests : IDisposable
{
    readonly FoundationRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_showcase_pours_three_then_six_colours_and_pages_the_second_row_headless()
    {
        var output = new StringWriter();
        Assert.Equal(0, PourShowcase.Run(_rig.Run.Runtime, new[] { "a.png", "b.png" }, output));
        var text = output.ToString();
        Assert.Contains("buttons at x -290 0 290, no arrows", text);
        Assert.Contains("6 colours", text);
        // Slots are 290 apart with the centre button at 0, so button 0 stands at -4 * 290 = -1160.
        Assert.Contains("centre 4, buttons at x -1160 -870 -580 -290 0 290, arrows previous on, next off", text);
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Level >= LogLevel.Error);
    }
}
