namespace Fizzwell.Engine.Backend;

/// <summary>The real frame loop with no window and a clock that moves one frame step per frame.</summary>
public sealed class HeadlessRunner : IDisposable
{
    public NullBackend Backend { get; } = new();
    public FakeClock Clock { get; } = new();
    public Runtime Runtime { get; }
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    public HeadlessRunner()
    {
        Runtime = new Runtime(Backend, Clock);
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(FrameSeconds);
            Runtime.Tick();
        }
    }

    /// <summary>Runs frames until the game time has advanced by the given seconds.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);
        Frame(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
