using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Platform.Tilt;

namespace Fizzwell.Game;

/// <summary>
/// A small phone outline that follows the device tilt: it turns with the roll and grows shorter as the
/// phone lies flatter, so a player on a desktop sees what the virtual phone is doing. While the keys
/// turn that phone (no accelerometer), a hint beside it shows which ones.
/// </summary>
public class UITiltIndicator : Behaviour
{
    public const float MinHeight = 0.25f;

    [SerializeField] internal RectTransform? _phone;
    [SerializeField] internal GameObject? _keyHint;

    protected override void Update()
    {
        if (_phone == null) return;
        var play = GamePlayController.I;
        bool show = play != null && play._isPlay;
        if (_phone.gameObject.activeSelf != show) _phone.gameObject.SetActive(show);
        bool hint = show && KeysTurnThePhone();
        if (_keyHint != null && _keyHint.activeSelf != hint) _keyHint.SetActive(hint);
        if (!show) return;
        var a = Input.acceleration;
        float inPlane = MathF.Sqrt(a.X * a.X + a.Y * a.Y);
        float length = MathF.Sqrt(inPlane * inPlane + a.Z * a.Z);
        // No reading (or garbage) shows the phone upright, as the gravity does.
        if (!float.IsFinite(length) || inPlane < 1e-4f) { Pose(0f, 1f); return; }
        // Gravity seen turned toward +x means the phone's top went right: a clockwise roll.
        Pose(-MathF.Atan2(a.X, -a.Y), Math.Max(MinHeight, inPlane / length));
    }

    static bool KeysTurnThePhone()
    {
        var stages = Runtime.Current.InputStages;
        for (int i = 0; i < stages.Count; i++)
            if (stages[i] is DeviceTilt tilt) return !tilt.UsesSensor;
        return false;
    }

    void Pose(float roll, float height)
    {
        _phone!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll);
        _phone.localScale = new Vector3(1f, height, 1f);
    }
}
