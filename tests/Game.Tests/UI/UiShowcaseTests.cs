/*
 * Runs the UI showcase once without a window and checks its result, printed size and log. The
 * scissor rectangles recorded by the null renderer stand as evidence that the mask clipped.
 */
using Fizzwell.Bench;
using Fizzwell.Engine;
using Fizzwell.Game.Tests.Foundation;

namespace Fizzwell.Game.Tests.UI;

public sealed class UiShowcaseTests : IDisposable
{
    readonly FoundationRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_showcase_builds_and_draws_headless_with_its_mask_clipping()
    {
        var output = new StringWriter();
        Assert.Equal(0, UiShowcase.Run(_rig.Run.Runtime, null, output));
        Assert.Contains("ui showcase: 540x960", output.ToString());
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Level >= LogLevel.Error);
        Assert.NotEmpty(_rig.Run.Backend.NullRenderer.ScissorsSet);
    }
}
