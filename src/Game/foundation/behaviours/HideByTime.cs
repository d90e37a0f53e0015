using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>Switches its own object off a set time after each time it is switched on.</summary>
public class HideByTime : Behaviour
{
    [SerializeField] internal float _timeHide;
    Tween? _hide;

    protected override void OnEnable() => _hide = Tweens.DelayedCall(_timeHide, HideObject).SetTarget(this);

    // Each switch-on counts its own time: one left over from before would hide the object early.
    protected override void OnDisable()
    {
        _hide?.Kill();
        _hide = null;
    }

    public void HideObject() => gameObject.SetActive(false);
}
