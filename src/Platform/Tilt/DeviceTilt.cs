using Fizzwell.Engine;

namespace Fizzwell.Platform.Tilt;

/// <summary>
/// Fills the frame's acceleration: from the machine's accelerometer where it has one, otherwise
/// (or once it stops answering) from the virtual phone that the keys and a gamepad turn.
/// </summary>
public sealed class DeviceTilt : IInputStage, IDisposable
{
    IioAccelerometer? _sensor;
    public VirtualPhone Virtual { get; } = new();
    public bool UsesSensor => _sensor != null;

    public DeviceTilt(IioAccelerometer? sensor)
    {
        _sensor = sensor;
        if (sensor != null) Log.Info($"Tilt: the accelerometer {sensor.Device}");
        else Log.Info($"Tilt: no accelerometer; the arrow keys or a gamepad's left stick tilt the phone, {VirtualPhone.LevelKey} levels it");
    }

    /// <summary>Looks for a sensor on this machine.</summary>
    public static DeviceTilt ForThisMachine() => new(OperatingSystem.IsLinux() ? IioAccelerometer.Find() : null);

    public void Process(InputState input, float unscaledDeltaTime)
    {
        if (_sensor != null)
        {
            if (_sensor.TryRead(ref input.Acceleration)) return;
            _sensor.Dispose();
            _sensor = null;
        }
        Virtual.Update(input, unscaledDeltaTime);
        input.Acceleration = Virtual.Acceleration;
    }

    public void Dispose() => _sensor?.Dispose();
}
