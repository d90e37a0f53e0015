using System.Globalization;
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Platform.Tilt;

/// <summary>
/// A Linux industrial-I/O accelerometer (convertible laptops, tablets), read from sysfs. The kernel
/// reports the reaction to gravity in m/s² (upright: +y), turned into the screen's frame by the
/// device's mount matrix when it has one; the engine wants the pull of gravity in g, so it is negated.
/// Readings reuse their open files and a fixed buffer, so a frame's read allocates nothing.
/// </summary>
public sealed class IioAccelerometer : IDisposable
{
    public const string SysfsRoot = "/sys/bus/iio/devices";
    const float StandardGravity = 9.80665f;
    /// <summary>More than this many g is no tilt a hand makes: a glitch, not a reading.</summary>
    const float MaxPlausible = 8f;

    readonly FileStream[] _axes;
    readonly float[] _scale;
    readonly float[,] _mount;
    readonly byte[] _buffer = new byte[32];
    bool _saidGarbage;

    public string Device { get; }

    IioAccelerometer(string device, FileStream[] axes, float[] scale, float[,] mount)
    {
        Device = device;
        _axes = axes;
        _scale = scale;
        _mount = mount;
    }

    /// <summary>The first device under <paramref name="root"/> with x, y and z accelerations; null when there is none.</summary>
    public static IioAccelerometer? Find(string root = SysfsRoot)
    {
        string[] devices;
        try { devices = Directory.Exists(root) ? Directory.GetDirectories(root, "iio:device*") : Array.Empty<string>(); }
        catch (Exception) { return null; }
        Array.Sort(devices, StringComparer.Ordinal);
        foreach (var dir in devices)
        {
            var found = TryOpen(dir);
            if (found != null) return found;
        }
        return null;
    }

    static IioAccelerometer? TryOpen(string dir)
    {
        var axes = new FileStream[3];
        var scale = new float[3];
        string[] names = { "x", "y", "z" };
        try
        {
            float common = ReadFloat(Path.Combine(dir, "in_accel_scale")) ?? float.NaN;
            for (int i = 0; i < 3; i++)
            {
                string raw = Path.Combine(dir, $"in_accel_{names[i]}_raw");
                if (!File.Exists(raw)) { CloseAll(axes); return null; }
                scale[i] = ReadFloat(Path.Combine(dir, $"in_accel_{names[i]}_scale")) ?? common;
                if (!float.IsFinite(scale[i]) || scale[i] == 0) scale[i] = 1f;
                axes[i] = new FileStream(raw, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            }
            var mount = ReadMountMatrix(Path.Combine(dir, "in_accel_mount_matrix"));
            string name = (ReadText(Path.Combine(dir, "name")) ?? "").Trim();
            return new IioAccelerometer(name.Length > 0 ? $"{name} ({dir})" : dir, axes, scale, mount);
        }
        catch (Exception)
        {
            CloseAll(axes);
            return null;
        }
    }

    /// <summary>
    /// Sets the tilt in g in the engine's convention (upright: (0, -1, 0)); false, said once, when the
    /// device cannot be read any more. A reading that makes no sense is skipped (said once) and the
    /// last good one stands.
    /// </summary>
    public bool TryRead(ref Vector3 acceleration)
    {
        Span<float> v = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            var f = _axes[i];
            int n;
            try
            {
                f.Seek(0, SeekOrigin.Begin);
                n = f.Read(_buffer, 0, _buffer.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Log.Warning($"The accelerometer {Device} stopped answering ({e.Message}); the arrow keys and a gamepad tilt the phone from now on.");
                return false;
            }
            if (!TryParseInt(_buffer.AsSpan(0, n), out long raw))
            {
                SayGarbage($"\"{System.Text.Encoding.ASCII.GetString(_buffer, 0, n).Trim()}\" on the {"xyz"[i]} axis");
                return true;
            }
            v[i] = raw * _scale[i];
        }
        var a = new Vector3(
            _mount[0, 0] * v[0] + _mount[0, 1] * v[1] + _mount[0, 2] * v[2],
            _mount[1, 0] * v[0] + _mount[1, 1] * v[1] + _mount[1, 2] * v[2],
            _mount[2, 0] * v[0] + _mount[2, 1] * v[1] + _mount[2, 2] * v[2]) / -StandardGravity;
        if (!float.IsFinite(a.X + a.Y + a.Z) || a.Length() > MaxPlausible)
        {
            SayGarbage($"{a.Length():0.#} g");
            return true;
        }
        acceleration = a;
        return true;
    }

    void SayGarbage(string what)
    {
        if (_saidGarbage) return;
        _saidGarbage = true;
        Log.Warning($"The accelerometer {Device} reports {what}, which is no tilt; such readings are skipped.");
    }

    static bool TryParseInt(ReadOnlySpan<byte> text, out long value)
    {
        value = 0;
        int i = 0;
        while (i < text.Length && (text[i] == ' ' || text[i] == '\t')) i++;
        bool negative = i < text.Length && text[i] == '-';
        if (negative || (i < text.Length && text[i] == '+')) i++;
        int digits = 0;
        for (; i < text.Length && text[i] >= '0' && text[i] <= '9' && digits < 18; i++, digits++) value = value * 10 + (text[i] - '0');
        while (i < text.Length && (text[i] == '\n' || text[i] == ' ' || text[i] == '\r')) i++;
        if (digits == 0 || i != text.Length) return false;
        if (negative) value = -value;
        return true;
    }

    static string? ReadText(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception) { return null; }
    }

    static float? ReadFloat(string path)
        => float.TryParse(ReadText(path)?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : null;

    /// <summary>"a, b, c; d, e, f; g, h, i" from the kernel; the identity when absent or unreadable.</summary>
    static float[,] ReadMountMatrix(string path)
    {
        var m = new float[3, 3] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
        var text = ReadText(path);
        if (text == null) return m;
        var rows = text.Trim().Split(';');
        if (rows.Length != 3) return m;
        var parsed = new float[3, 3];
        for (int r = 0; r < 3; r++)
        {
            var cells = rows[r].Split(',');
            if (cells.Length != 3) return m;
            for (int c = 0; c < 3; c++)
                if (!float.TryParse(cells[c].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out parsed[r, c]) || !float.IsFinite(parsed[r, c])) return m;
        }
        return parsed;
    }

    static void CloseAll(FileStream?[] streams) { foreach (var s in streams) s?.Dispose(); }

    public void Dispose() => CloseAll(_axes);
}
