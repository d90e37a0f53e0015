/*
 * Guards the play loop against per-frame garbage: after a second of warm-up, 120 frames with a
 * turning tilt must not allocate a single byte on this thread.
 */
using System.Numerics;

namespace Fizzwell.Game.Tests.Play;

public sealed class PlayAllocationTests : IDisposable
{
    readonly PlayRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_drink_in_progress_with_the_tilt_changing_allocates_nothing_per_frame()
    {
        _rig.Run.Seconds(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            _rig.Tilt = new Vector3(MathF.Sin(i * 0.05f), -MathF.Cos(i * 0.05f), 0f);
            _rig.Run.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
