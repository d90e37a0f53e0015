namespace Fizzwell.Game;

/// <summary>Process-wide counters; nothing saves them, so every launch starts afresh.</summary>
public static class Static
{
    public static bool IsColdStartupGamePlay = false;
    public static bool IsFirstLoad = true;
    /// <summary>Drinks finished since launch; every second one asks for the "drink_done" interstitial.</summary>
    public static int CountDrinkBobaDone = 0;
}
