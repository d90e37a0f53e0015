namespace Fizzwell.Engine;

/// <summary>Game time (scaled), real time, frame count and the fixed physics step of one runtime.</summary>
public sealed class TimeState
{
    public double time;
    public float deltaTime;
    public double unscaledTime;
    public float unscaledDeltaTime;
    public float timeScale = 1f;
    public int frameCount;
    public float fixedDeltaTime = 0.02f;
    public double fixedTime;
    /// <summary>
    /// Longest game-time step one frame may take: 20 fps, at most three physics steps with what
    /// the last frame left over. A slower frame runs game time slower than real time instead of
    /// owing more steps, which would make the next frame slower still when a step costs most of
    /// its own interval.
    /// </summary>
    public float maximumDeltaTime = 0.05f;
    public double realtimeSinceStartup;
    public bool inFixedTimeStep;
}

/// <summary>Static access to the running engine's clock.</summary>
public static class Time
{
    static TimeState T => Runtime.Current.Time;
    public static float time => (float)T.time;
    public static double timeAsDouble => T.time;
    public static float deltaTime => T.inFixedTimeStep ? T.fixedDeltaTime : T.deltaTime;
    public static float unscaledTime => (float)T.unscaledTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float realtimeSinceStartup => (float)T.realtimeSinceStartup;
    public static int frameCount => T.frameCount;
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = value; }
    public static float fixedTime => (float)T.fixedTime;
    public static float timeScale
    {
        get => T.timeScale;
        set => T.timeScale = Math.Max(0f, value);
    }
}

/// <summary>Where real time comes from: the wall clock, or a test's hand.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed start.</summary>
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    readonly System.Diagnostics.Stopwatch _sw = System.Diagnostics.Stopwatch.StartNew();
    public double Now => _sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to; each headless frame advances it by one step.</summary>
public sealed class FakeClock : IClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}
