using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Platform.Tilt;

/// <summary>
/// A phone held in the hand, for machines without an accelerometer: the arrow keys or a gamepad's
/// left stick turn it. Left and Right roll it in the screen plane (up to upside down), Up lays it
/// back toward flat and Down raises it again; Space levels it. Let go of every key (and the stick),
/// and it comes back upright by itself, as a hand lets a stick spring back. The angles ease toward
/// where the keys put them, so the liquid sloshes instead of jumping.
/// </summary>
public sealed class VirtualPhone
{
    /// <summary>Degrees a second while a key is held or the stick is pushed all the way.</summary>
    public const float RollSpeed = 120f, PitchSpeed = 90f;
    public const float MaxRoll = 180f, MaxPitch = 90f;
    /// <summary>How quickly the phone follows the keys: about 95 % of the way in 0.25 s.</summary>
    const float FollowRate = 12f;
    /// <summary>How quickly a phone let go stands up again: about 95 % of the way in 0.6 s, then the follow eases it in.</summary>
    const float ReturnRate = 5f;
    const float StickDeadZone = 0.15f;
    public const KeyCode LevelKey = KeyCode.Space;

    float _targetRoll, _targetPitch;

    /// <summary>Degrees, counter-clockwise as the player looks at the screen; 0 is upright.</summary>
    public float Roll { get; private set; }
    /// <summary>Degrees from upright toward lying on its back; 90 is flat.</summary>
    public float Pitch { get; private set; }

    public void Update(InputState input, float dt)
    {
        dt = Math.Clamp(dt, 0f, 0.1f);
        float roll = 0, pitch = 0;
        bool held = false;
        if (input.GetKey((int)KeyCode.Left)) { roll += 1; held = true; }
        if (input.GetKey((int)KeyCode.Right)) { roll -= 1; held = true; }
        if (input.GetKey((int)KeyCode.Up)) { pitch += 1; held = true; }
        if (input.GetKey((int)KeyCode.Down)) { pitch -= 1; held = true; }
        if (input.GamepadConnected)
        {
            var s = input.GamepadStick;
            if (float.IsFinite(s.X) && MathF.Abs(s.X) > StickDeadZone) { roll -= Math.Clamp(s.X, -1f, 1f); held = true; }
            if (float.IsFinite(s.Y) && MathF.Abs(s.Y) > StickDeadZone) { pitch += Math.Clamp(s.Y, -1f, 1f); held = true; }
        }
        if (input.GetKeyDown((int)LevelKey)) { _targetRoll = 0; _targetPitch = 0; }
        if (!held)
        {
            float back = MathF.Exp(-ReturnRate * dt);
            _targetRoll *= back;
            _targetPitch *= back;
        }
        _targetRoll = Math.Clamp(_targetRoll + Math.Clamp(roll, -1f, 1f) * RollSpeed * dt, -MaxRoll, MaxRoll);
        _targetPitch = Math.Clamp(_targetPitch + Math.Clamp(pitch, -1f, 1f) * PitchSpeed * dt, 0f, MaxPitch);
        float k = 1f - MathF.Exp(-FollowRate * dt);
        Roll += (_targetRoll - Roll) * k;
        Pitch += (_targetPitch - Pitch) * k;
    }

    /// <summary>What an accelerometer in this phone would read, in g, in the engine's convention (upright: (0, -1, 0)).</summary>
    public Vector3 Acceleration
    {
        get
        {
            float r = Roll * MathF.PI / 180f, p = Pitch * MathF.PI / 180f;
            float c = MathF.Cos(p);
            return new Vector3(-MathF.Sin(r) * c, -MathF.Cos(r) * c, -MathF.Sin(p));
        }
    }
}
