using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Platform.Camera;

/// <summary>
/// Stand-in cameras that show a test pattern: four coloured quarters (red top left, green top right,
/// blue bottom left, yellow bottom right) with a white bar along the top, so a picture turned or
/// mirrored the wrong way shows at a glance. The stream delivers the pattern as a phone sensor would:
/// turned by its rotation angle and, if asked, upside down; corrected, it stands upright. Used by the
/// camera showcase and the tests.
/// </summary>
public sealed class TestPatternCameras : ICameraSource
{
    public static readonly Color TopLeft = new(0.9f, 0.15f, 0.15f, 1f);
    public static readonly Color TopRight = new(0.15f, 0.75f, 0.25f, 1f);
    public static readonly Color BottomLeft = new(0.15f, 0.3f, 0.9f, 1f);
    public static readonly Color BottomRight = new(0.95f, 0.85f, 0.15f, 1f);

    readonly List<WebCamDevice> _devices = new();
    readonly List<TestPatternStream> _open = new();

    /// <summary>The upright picture's size.</summary>
    public int UprightWidth { get; set; } = 640;
    public int UprightHeight { get; set; } = 480;
    /// <summary>Degrees (0, 90, 180 or 270) the streams report and deliver their picture turned by.</summary>
    public int Rotation { get; set; }
    public bool Mirrored { get; set; }
    /// <summary>When set, opening refuses with this reason (a busy camera, no permission).</summary>
    public string? RefuseOpen { get; set; }

    public TestPatternCameras(params WebCamDevice[] devices) => _devices.AddRange(devices);

    public IReadOnlyList<WebCamDevice> Devices => _devices;
    public IReadOnlyList<TestPatternStream> Opened => _open;

    public void Add(WebCamDevice device) => _devices.Add(device);
    public void Remove(string name) => _devices.RemoveAll(d => d.name == name);

    public ICameraStream? Open(string deviceName, int width, int height, int fps, out string? error)
    {
        if (RefuseOpen != null) { error = RefuseOpen; return null; }
        if (!_devices.Exists(d => d.name == deviceName)) { error = "it is not in the camera list"; return null; }
        var s = new TestPatternStream(deviceName, UprightWidth, UprightHeight, Rotation, Mirrored);
        _open.Add(s);
        error = null;
        return s;
    }

    /// <summary>The upright pattern's colour at (u, v) in 0..1, v down.</summary>
    public static Color PatternAt(float u, float v)
    {
        if (v < 0.08f) return Color.white;
        return v < 0.5f ? (u < 0.5f ? TopLeft : TopRight) : (u < 0.5f ? BottomLeft : BottomRight);
    }

    public sealed class TestPatternStream : ICameraStream
    {
        public string DeviceName { get; }
        public CameraFrameBuffer Frames { get; } = new();
        public int RotationAngle { get; }
        public bool VerticallyMirrored { get; }
        public bool Disposed { get; private set; }
        public int RawWidth { get; }
        public int RawHeight { get; }
        readonly byte[] _raw;

        internal TestPatternStream(string name, int w, int h, int rotation, bool mirrored)
        {
            DeviceName = name;
            RotationAngle = ((rotation % 360) + 360) % 360;
            VerticallyMirrored = mirrored;
            bool sideways = RotationAngle is 90 or 270;
            RawWidth = sideways ? h : w;
            RawHeight = sideways ? w : h;
            _raw = Render(w, h);
            PushFrame();
        }

        /// <summary>Hands the frame loop another frame (the pattern does not change).</summary>
        public void PushFrame() => Frames.Publish(_raw, RawWidth, RawHeight);

        /// <summary>Stands for the camera being unplugged.</summary>
        public void Unplug() => Frames.Fail("the test camera was unplugged");

        // The raw frame is the upright picture turned counter-clockwise by the angle, then flipped
        // top to bottom when mirrored; turning it clockwise after the flip stands it upright again.
        byte[] Render(int w, int h)
        {
            var px = new byte[RawWidth * RawHeight * 4];
            for (int y = 0; y < RawHeight; y++)
            {
                int ry = VerticallyMirrored ? RawHeight - 1 - y : y;
                for (int x = 0; x < RawWidth; x++)
                {
                    // (x, ry) in the turned picture back to (u, v) in the upright one.
                    (int u, int v) = RotationAngle switch
                    {
                        90 => (w - 1 - ry, x),
                        180 => (w - 1 - x, h - 1 - ry),
                        270 => (ry, h - 1 - x),
                        _ => (x, ry),
                    };
                    var (r, g, b, a) = PatternAt((u + 0.5f) / w, (v + 0.5f) / h).ToBytes();
                    int o = (y * RawWidth + x) * 4;
                    px[o] = r; px[o + 1] = g; px[o + 2] = b; px[o + 3] = a;
                }
            }
            return px;
        }

        public void Dispose() => Disposed = true;
    }
}
