using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>Follows a target up and down at the height difference it had 0.1 s after being switched on; X and Z never follow.</summary>
public class FollowTransformY : Behaviour
{
    public const float CaptureDelay = 0.1f;

    [SerializeField] internal Transform? _target;
    [SerializeField] internal Vector3 _offset;
    [SerializeField] internal bool _isActive;
    Tween? _capture;

    protected override void OnEnable() => _capture = Tweens.DelayedCall(CaptureDelay, Capture).SetTarget(this);

    protected override void OnDisable()
    {
        _isActive = false;
        // A capture still waiting from before the switch-off would start following too soon after a switch-on.
        _capture?.Kill();
        _capture = null;
    }

    void Capture()
    {
        _capture = null;
        _isActive = true;
        if (_target.Alive()) _offset = _target!.position - transform.position;
    }

    protected override void LateUpdate()
    {
        if (!_isActive || !_target.Alive()) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, _target!.position.Y - _offset.Y, p.Z);
    }
}
