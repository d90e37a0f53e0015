using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>Switches another object on a set time after the scene starts.</summary>
public class DelaySetActiveInStart : Behaviour
{
    [SerializeField] internal GameObject? _go;
    [SerializeField] internal float _delay;

    // A delayed call tied to this component: it goes with the component, not with a switch-off of its object.
    protected override void Start() => Tweens.DelayedCall(_delay, DelaySetActive).SetTarget(this);

    public void DelaySetActive()
    {
        if (_go.Alive()) _go!.SetActive(true);
        else Log.Warning($"{name}: DelaySetActiveInStart._go is not set; nothing is switched on.");
    }
}
