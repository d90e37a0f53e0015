using Fizzwell.Engine;
using Fizzwell.Game;

namespace Fizzwell.Bench;

/// <summary>The frames the showcases run: without a window the clock is theirs, moved one 60 Hz frame per frame.</summary>
internal static class Showcase
{
    public static void Frame(Runtime rt)
    {
        if (rt.Clock is FakeClock fake) fake.Advance(1.0 / 60.0);
        rt.Tick();
    }

    public static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) Frame(rt);
    }

    public static void Seconds(Runtime rt, double seconds)
    {
        double until = rt.Time.time + seconds;
        while (rt.Time.time < until && !rt.App.quitRequested) Frame(rt);
    }

    /// <summary>How many of the spawner's drops are out.</summary>
    public static int ActiveDrops(Pourix_Spawner s)
    {
        int n = 0;
        foreach (var p in s.WaterDropsObjects ?? Array.Empty<MetaballParticleClass>()) if (p.Alive() && p.Active) n++;
        return n;
    }
}
