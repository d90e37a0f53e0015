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
            // Each listed key is written as down or up, so taking a key out of the set releases it
            // the next time the feeder runs.
            foreach (var k in new[] { KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down, KeyCode.Space }) s.SetKey((int)k, _keys.Contains(k));
            s.GamepadConnected = _pad;
            s.GamepadStick = _stick;
        };
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _run.Dispose();
        // Tests that never call Device have no folder to delete; the DirectoryNotFoundException
        // this raises is an IOException and is swallowed here.
        try { Directory.Delete(_sysfs, true); } catch (IOException) { }
    }

    DeviceTilt Install(IioAccelerometer? sensor = null)
    {
        var tilt = new DeviceTilt(sensor);
        _run.Runtime.InputStages.Add(tilt);
        return tilt;
    }

    /// <summary>
    /// Read afresh on each access, so an assertion sees the value left by the latest frame.
    /// </summary>
    Vector3 Tilt => _run.Runtime.Input.Acceleration;

    // Holds the keys for a while; the phone is read while they are still down.
    void Hold(double seconds, params KeyCode[] keys)
    {
        foreach (var k in keys) _keys.Add(k);
        _run.RunSeconds(seconds);
    }

    void LetGo(double seconds = 0)
    {
        _keys.Clear();
        _stick = Vector2.Zero;
        _run.RunSeconds(seconds);
    }

    [Theory]
    [InlineData(KeyCode.Right, 0.75, -90f, 0f, 12f)]   // a quarter turn clockwise, the phone a little behind the key
    [InlineData(KeyCode.Left, 0.75, 90f, 0f, 12f)]     // a quarter turn the other way
    [InlineData(KeyCode.Left, 5.0, 180f, 0f, 0.1f)]    // held on, it stops upside down
    [InlineData(KeyCode.Up, 5.0, 0f, 90f, 0.1f)]       // laid back, it stops flat
    [InlineData(KeyCode.Down, 1.0, 0f, 0f, 0.1f)]      // already upright: it cannot lean forward past it
    public void The_arrow_keys_turn_the_virtual_phone_within_its_limits(KeyCode key, double seconds, float roll, float pitch, float within)
    {
        var tilt = Install();
        _run.Frame();
        Assert.Equal(new Vector3(0, -1, 0), Tilt);
        Hold(seconds, key);
        Assert.InRange(tilt.Virtual.Roll, roll - within, roll + within);
        Assert.InRange(tilt.Virtual.Pitch, pitch - within, pitch + within);
        Assert.Equal(1f, Tilt.Length(), 3);
    }

    [Fact]
    public void The_phone_turns_smoothly_and_the_level_key_stands_it_upright_again()
    {
        var tilt = Install();
        _keys.Add(KeyCode.Left);
        _run.Frame(2);
        Assert.InRange(tilt.Virtual.Roll, 0.1f, 3f); // eased in, not a jump
        Hold(1.0, KeyCode.Left);
        Hold(0.3, KeyCode.Up);
        Assert.True(tilt.Virtual.Roll > 100 && tilt.Virtual.Pitch > 20);
        // Space stands it up at once, faster than letting go does.
        LetGo();
        Hold(0.25, KeyCode.Space);
        Assert.InRange(tilt.Virtual.Roll, 0f, 10f);
        Assert.InRange(tilt.Virtual.Pitch, 0f, 3f);
    }

    public enum Push { RightKey, LeftAndUpKeys, Stick }

    [Theory]
    [InlineData(Push.RightKey)]
    [InlineData(Push.LeftAndUpKeys)]
    [InlineData(Push.Stick)]
    public void Let_go_the_phone_comes_back_upright_by_itself_smoothly(Push push)
    {
        var tilt = Install();
        _pad = true;
        switch (push)
        {
            case Push.RightKey: Hold(2.0, KeyCode.Right); break;
            case Push.LeftAndUpKeys: Hold(2.0, KeyCode.Left, KeyCode.Up); break;
            case Push.Stick: _stick = new Vector2(1f, 0f); _run.RunSeconds(2.0); break;
        }
        float side = MathF.Sign(tilt.Virtual.Roll), roll = MathF.Abs(tilt.Virtual.Roll), pitch = tilt.Virtual.Pitch;
        Assert.True(roll > 170f || pitch > 80f, $"roll {roll}, pitch {pitch}");
        LetGo();
        // No jump and no swing past upright: every frame a little nearer, never more than a few degrees at once.
        float lastRoll = roll, lastPitch = pitch, biggestStep = 0f;
        for (int i = 0; i < 90; i++)
        {
            _run.Frame();
            float r = MathF.Abs(tilt.Virtual.Roll), p = tilt.Virtual.Pitch;
            Assert.True(r <= lastRoll + 1e-3f && p <= lastPitch + 1e-3f, $"frame {i}: roll {r} after {lastRoll}, pitch {p} after {lastPitch}");
            Assert.True(tilt.Virtual.Roll * side >= -1e-3f, $"frame {i}: it swung past upright to {tilt.Virtual.Roll}");
            biggestStep = Math.Max(biggestStep, Math.Max(lastRoll - r, lastPitch - p));
            lastRoll = r;
            lastPitch = p;
        }
        Assert.InRange(biggestStep, 1f, 12f);
        // Upright within a second and a half of letting go.
        Assert.InRange(lastRoll, 0f, 0.5f);
        Assert.InRange(lastPitch, 0f, 0.5f);
        Assert.Equal(-1f, Tilt.Y, 3);
    }

    [Fact]
    public void A_held_key_keeps_the_phone_where_it_is_and_only_letting_go_of_all_of_them_brings_it_back()
    {
        var tilt = Install();
        // Left and Right together turn it neither way, but a hand is on the keys: it stays.
        Hold(1.0, KeyCode.Left);
        float roll = tilt.Virtual.Roll;
        Hold(2.0, KeyCode.Right);
        float held = tilt.Virtual.Roll;
        Assert.InRange(held, roll, roll + 10f); // where the keys left it, caught up
        _keys.Remove(KeyCode.Left);
        _run.RunSeconds(0.3);
        Assert.True(tilt.Virtual.Roll < held - 20f, "Right alone turns it back clockwise");
        LetGo(2.0);
        Assert.Equal(0f, tilt.Virtual.Roll, 0);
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
        _run.RunSeconds(0.85);
        Assert.Equal(expectedX, Tilt.X, 1);
        Assert.True(float.IsFinite(Tilt.Length()));
    }

    /// <summary>
    /// Lays out one device as the text files the reader expects, each ending in a newline. A null
    /// scale or mount leaves that file out. The folder is returned so that a test can rewrite a
    /// reading while the sensor is open.
    /// </summary>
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

    /// <summary>
    /// Raw 981 times the scale 0.01 is 9.81 m/s², or 1 g. The sign then flips, because a resting
    /// sensor reports the push against gravity: +981 on y gives -1 on y. The mirrored mount negates
    /// x first, so +981 there ends as +1.
    /// </summary>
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
        // Ten bad frames of two kinds, unparsable and out of range, may leave one such warning
        // between them, not one per frame.
        Assert.Equal(1, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("which is no tilt")));
        // A good value must be taken up again at once: -981 is upside down, so y turns to +1.
        File.WriteAllText(Path.Combine(dir, "in_accel_y_raw"), "-981\n");
        _run.Frame();
        Assert.Equal(1f, Tilt.Y, 2);
    }

    [Fact]
    public void Without_a_sensor_folder_the_virtual_phone_is_used()
    {
        Assert.Null(IioAccelerometer.Find(Path.Combine(_sysfs, "none")));
        Device("0", "981", "0"); // incomplete devices are passed over too
        // With the z file gone the device has only two axes, so Find must return null as it does
        // for a missing folder.
        File.Delete(Path.Combine(_sysfs, "iio:device0", "in_accel_z_raw"));
        Assert.Null(IioAccelerometer.Find(_sysfs));
        var tilt = Install(null);
        Assert.False(tilt.UsesSensor);
        Assert.True(_log.Contains(LogLevel.Info, "no accelerometer"));
    }
}
