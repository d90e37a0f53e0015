using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>
/// The road to the rating prompt. No prompt exists yet, so it never shows; a test may answer in its place.
/// </summary>
public static class RatingPrompt
{
    /// <summary>Answers in place of the prompt while set.</summary>
    public static Func<bool>? CheckShowOverride;

    /// <summary>Shows the prompt unless the player has rated or declined it for good; whether it showed.</summary>
    public static bool CheckShow()
    {
        var answer = CheckShowOverride;
        if (answer != null) return answer();
        Log.Debug("Rating prompt: none yet, not shown");
        return false;
    }
}
