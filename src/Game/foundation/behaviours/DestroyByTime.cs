using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>Destroys its own object a set time after it starts.</summary>
public class DestroyByTime : Behaviour
{
    [SerializeField] internal float _timeDelay;

    protected override void Start() => Tweens.DelayedCall(_timeDelay, () => Destroy(gameObject)).SetTarget(this);
}
