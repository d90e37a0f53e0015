using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The steam puffs the kit samples share: a list made from its first effect, and a puff at a point.</summary>
internal static class KitSteam
{
    /// <summary>Slots 1 to n-1 become copies of slot 0.</summary>
    public static void FillFromFirst(ParticleSystem?[]? effects, string owner)
    {
        if (effects == null || effects.Length == 0) return;
        var first = effects[0];
        if (first == null) { Log.Warning($"{owner}: its first steam effect is not set; no steam shows."); return; }
        for (int i = 1; i < effects.Length; i++) effects[i] = EngineObject.Instantiate(first, first.transform.parent);
    }

    /// <summary>Plays the first effect that is not already playing, at the point.</summary>
    public static void PuffAt(ParticleSystem?[]? effects, System.Numerics.Vector3 at)
    {
        if (effects == null) return;
        foreach (var e in effects)
        {
            if (e == null || !e.IsAlive || e.isPlaying) continue;
            e.transform.position = at;
            e.Play();
            return;
        }
    }
}
