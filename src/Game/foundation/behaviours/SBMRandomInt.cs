using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>On entering its state machine, sets an integer parameter to a whole number drawn from a range (both ends included).</summary>
public class SBMRandomInt : StateMachineBehaviour
{
    public string parameterName = "RandomInt";
    public int minValue = 0;
    public int maxValue = 1;

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash)
    {
        int lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        animator.SetInteger(parameterName, System.Random.Shared.Next(lo, hi + 1));
    }
}
