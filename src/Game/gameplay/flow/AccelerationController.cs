using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The tilt of the phone: the accelerometer's x and y in units of gravity, (0, -1) when held upright.</summary>
public class AccelerationController : Singleton<AccelerationController>
{
    public static readonly Vector2 Upright = new(0f, -1f);

    /// <summary>A reading set by hand that stands in for the frame's input; none: the input is read.</summary>
    internal Vector2? _override;
    bool _warnedGarbage;

    public Vector2 GetAccleration()
    {
        if (_override.HasValue) return _override.Value;
        var a = Input.acceleration;
        if (float.IsFinite(a.X) && float.IsFinite(a.Y)) return new Vector2(a.X, a.Y);
        if (!_warnedGarbage) Log.Warning("AccelerationController: the tilt reading is not a number; the phone counts as upright.");
        _warnedGarbage = true;
        return Upright;
    }

    /// <summary>Holds the tilt at <paramref name="acceleration"/> instead of the frame's input, until cleared.</summary>
    public void SetAcceleration(Vector2 acceleration)
    {
        if (!float.IsFinite(acceleration.X) || !float.IsFinite(acceleration.Y)) return;
        _override = acceleration;
    }

    public void ClearAcceleration() => _override = null;
}
