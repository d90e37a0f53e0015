namespace Fizzwell.Game;

/// <summary>
/// Calls from the glass and the belt into the liquid controller and the in-game panel. The glass
/// clears the scene's liquid controller unless a test sets its own; while nothing answers, a call
/// does nothing and says so once.
/// </summary>
public static class GameplayHooks
{
    /// <summary>Switches every liquid particle off and stops every stream.</summary>
    public static Action? ClearWater;
    /// <summary>Shows or hides Next button 0 (end of pouring) or 1 (end of the belt) of the in-game panel.</summary>
    public static Action<bool, int>? SetActiveBtnNext;

    static bool s_warnedWater, s_warnedNext;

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

    internal static void RunSetActiveBtnNext(bool b, int id)
    {
        var set = SetActiveBtnNext;
        if (set != null) { set(b, id); return; }
        if (s_warnedNext) return;
        s_warnedNext = true;
        Engine.Log.Warning("No in-game panel is wired to the conveyor belt; its Next button is not shown.");
    }

    /// <summary>Forgets the wiring, for a fresh start.</summary>
    public static void Reset()
    {
        ClearWater = null;
        SetActiveBtnNext = null;
        s_warnedWater = s_warnedNext = false;
    }
}
