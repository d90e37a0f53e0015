using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>Sets a trigger a random time after its state machine is entered, unless the machine is left first.</summary>
public class SBMSetTriggerAfterTime : StateMachineBehaviour
{
    public string _paramaterName = "";
    /// <summary>The shortest and longest wait, in seconds.</summary>
    public Vector2 _time;
    internal Tween? _tween;
    int _timer;

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash)
    {
        _tween?.Kill();
        float duration = _time.X + (_time.Y - _time.X) * System.Random.Shared.NextSingle();
        // A tween of nothing, from 0 to 0, only as a timer that dies with the animator.
        _timer = 0;
        _tween = Tweens.To(() => _timer, v => _timer = (int)v, 0f, Math.Max(0f, duration))
            .SetTarget(animator)
            .OnComplete(() =>
            {
                _tween = null;
                if (animator.Alive()) animator.SetTrigger(_paramaterName);
            });
    }

    public override void OnStateMachineExit(Animator animator, int stateMachinePathHash)
    {
        _tween?.Kill();
        _tween = null;
    }
}
