namespace Fizzwell.Game;

/// <summary>
/// The glass's call into the liquid controller: it clears the scene's liquid controller unless a
/// test sets its own; while nothing answers, the call does nothing and says so once.
/// </summary>
public static class GameplayHooks
{
    /// <summary>Switches every liquid particle off and stops every stream.</summary>
    public static Action? ClearWater;

    static bool s_warnedWater;

    internal static void RunClearWater()
    {
        var clear = ClearWater;
        if (clear != null) { clear(); return; }
        var water = WaterController.I;
        if (water != null) { water.ClearWater(); return; }
        if (s_warnedWater) return;
        s_warnedWater = true;
        Engine.Log.Warning("No liquid controller is wired to the glass; the liquid is not cleared.");
    }

    /// <summary>Forgets the wiring, for a fresh start.</summary>
    public static void Reset()
    {
        ClearWater = null;
        s_warnedWater = false;
    }
}
