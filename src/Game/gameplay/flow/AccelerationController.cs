using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The tilt of the phone: the accelerometer's x and y in units of gravity, (0, -1) when held upright.</summary>
public class AccelerationController : Singleton<AccelerationController>
{
    public static readonly Vector2 Upright = new(0f, -1f);

    [SerializeField] internal Vector2 _acceleration = Upright;

    public Vector2 GetAccleration() => _acceleration;

    /// <summary>Where the tilt source puts its latest reading.</summary>
    public void SetAcceleration(Vector2 acceleration)
    {
        if (!float.IsFinite(acceleration.X) || !float.IsFinite(acceleration.Y)) return;
        _acceleration = acceleration;
    }
}
