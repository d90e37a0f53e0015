using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Debug actions that force the end of a round; they act only while playing.</summary>
public class GameCheat : Behaviour
{
    public void OnCheatWin() => GamePlayManager.I?.GameWin();

    public void OnCheatLose() => GamePlayManager.I?.GameOver();
}
