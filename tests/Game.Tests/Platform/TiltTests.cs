using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Platform.Tilt;

namespace Fizzwell.Game.Tests.Platform;

public sealed class TiltTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _log = new();
    readonly string _sysfs = Directory.CreateTempSubdirectory("fizzwell-iio-").FullName;
    readonly HashSet<KeyCode> _keys = new();
    Vector2 _stick;
    bool _pad;

    public TiltTests()
    {
        Log.AddSink(_log);
        _run.Backend.InputFeeder = s =>
        {
            foreach (var k in new[] { KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down, KeyCode.Space }) s.SetKey((int)k, _keys.Contains(k));
            s.GamepadConnected = _pad;
            s.GamepadStick = _stick;
        };
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _run.Dispose();
        try { Directory.Delete(_sysfs, true); } catch (IOException) { }
    }

    DeviceTilt Install(IioAccelerometer? sensor = null)
    {
        var tilt = new DeviceTilt(sensor);
        _run.Runtime.InputStages.Add(tilt);
        return tilt;
    }

    Vector3 Tilt => _run.Runtime.Input.Acceleration;

    void Hold(KeyCode key, double seconds)
    {
        _keys.Add(key);
        _run.RunSeconds(seconds);
        _keys.Remove(key);
        _run.RunSeconds(1.0); // let the phone settle where the key left it
    }

    [Theory]
    [InlineData(KeyCode.Right, 0.75, 1f, 0f, 0f)]   // a quarter turn clockwise: gravity along +x
    [InlineData(KeyCode.Left, 0.75, -1f, 0f, 0f)]   // a quarter turn the other way
    [InlineData(KeyCode.Left, 5.0, 0f, 1f, 0f)]     // held on, it stops upside down
    [InlineData(KeyCode.Up, 5.0, 0f, 0f, -1f)]      // laid back, it stops flat: no pull in the screen plane
    [InlineData(KeyCode.Down, 1.0, 0f, -1f, 0f)]    // already upright: it cannot lean forward past it
    public void The_arrow_keys_turn_the_virtual_phone_within_its_limits(KeyCode key, double seconds, float x, float y, float z)
    {
        Install();
        _run.Frame();
        Assert.Equal(new Vector3(0, -1, 0), Tilt);
        Hold(key, seconds);
        Assert.Equal(x, Tilt.X, 2);
        Assert.Equal(y, Tilt.Y, 2);
        Assert.Equal(z, Tilt.Z, 2);
        Assert.Equal(1f, Tilt.Length(), 3);
    }

    [Fact]
    public void The_phone_turns_smoothly_and_the_level_key_stands_it_upright_again()
    {
        var tilt = Install();
        _keys.Add(KeyCode.Left);
        _run.Frame(2);
        Assert.InRange(tilt.Virtual.Roll, 0.1f, 3f); // eased in, not a jump
        _keys.Remove(KeyCode.Left);
        Hold(KeyCode.Left, 1.0);
        Hold(KeyCode.Up, 0.3);
        Assert.True(tilt.Virtual.Roll > 100 && tilt.Virtual.Pitch > 20);
        Hold(KeyCode.Space, 0.05);
        Assert.Equal(0f, tilt.Virtual.Roll, 1);
        Assert.Equal(0f, tilt.Virtual.Pitch, 1);
    }

    [Theory]
    [InlineData(1f, 0f, true, 1f)]              // stick right: like the Right key
    [InlineData(0.1f, 0f, true, 0f)]            // inside the dead zone: nothing
    [InlineData(float.NaN, 0f, true, 0f)]       // a pad reporting garbage is ignored
    [InlineData(1f, 0f, false, 0f)]             // an unplugged pad's stale value is ignored
    public void A_gamepad_stick_rolls_the_phone(float sx, float sy, bool connected, float expectedX)
    {
        Install();
        _pad = connected;
        _stick = new Vector2(sx, sy);
        _run.RunSeconds(0.75);
        _stick = Vector2.Zero;
        _run.RunSeconds(1.0);
        Assert.Equal(expectedX, Tilt.X, 1);
        Assert.True(float.IsFinite(Tilt.Length()));
    }

    string Device(string x, string y, string z, string? scale = "0.01", string? mount = null)
    {
        var dir = Path.Combine(_sysfs, "iio:device0");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "name"), "accel_3d\n");
        File.WriteAllText(Path.Combine(dir, "in_accel_x_raw"), x + "\n");
        File.WriteAllText(Path.Combine(dir, "in_accel_y_raw"), y + "\n");
        File.WriteAllText(Path.Combine(dir, "in_accel_z_raw"), z + "\n");
        if (scale != null) File.WriteAllText(Path.Combine(dir, "in_accel_scale"), scale + "\n");
        if (mount != null) File.WriteAllText(Path.Combine(dir, "in_accel_mount_matrix"), mount + "\n");
        return dir;
    }

    [Theory]
    [InlineData("0", "981", "0", null, 0f, -1f)]                          // upright: the sensor feels +y, gravity pulls -y
    [InlineData("981", "0", "0", null, -1f, 0f)]                          // on its right side
    [InlineData("981", "0", "0", "-1, 0, 0; 0, 1, 0; 0, 0, 1", 1f, 0f)]   // a sensor mounted mirrored
    [InlineData("981", "0", "0", "garbage", -1f, 0f)]                     // an unreadable matrix is the identity
    public void An_iio_accelerometer_is_read_in_g_in_the_screens_frame(string x, string y, string z, string? mount, float ex, float ey)
    {
        Device(x, y, z, mount: mount);
        using var sensor = IioAccelerometer.Find(_sysfs);
        Assert.NotNull(sensor);
        Install(sensor);
        _run.Frame();
        Assert.Equal(ex, Tilt.X, 2);
        Assert.Equal(ey, Tilt.Y, 2);
    }

    [Fact]
    public void Garbage_from_the_sensor_is_skipped_said_once_and_the_last_good_reading_stands()
    {
        var dir = Device("0", "981", "0");
        using var sensor = IioAccelerometer.Find(_sysfs)!;
        Install(sensor);
        _run.Frame();
        File.WriteAllText(Path.Combine(dir, "in_accel_y_raw"), "nonsense\n");
        _run.Frame(5);
        File.WriteAllText(Path.Combine(dir, "in_accel_y_raw"), "99999999\n"); // 100,000 g
        _run.Frame(5);
        Assert.Equal(-1f, Tilt.Y, 2);
        Assert.Equal(1, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("which is no tilt")));
        File.WriteAllText(Path.Combine(dir, "in_accel_y_raw"), "-981\n");
        _run.Frame();
        Assert.Equal(1f, Tilt.Y, 2);
    }

    [Fact]
    public void Without_a_sensor_folder_the_virtual_phone_is_used()
    {
        Assert.Null(IioAccelerometer.Find(Path.Combine(_sysfs, "none")));
        Device("0", "981", "0"); // incomplete devices are passed over too
        File.Delete(Path.Combine(_sysfs, "iio:device0", "in_accel_z_raw"));
        Assert.Null(IioAccelerometer.Find(_sysfs));
        var tilt = Install(null);
        Assert.False(tilt.UsesSensor);
        Assert.True(_log.Contains(LogLevel.Info, "no accelerometer"));
    }
}
