namespace Fizzwell.Engine.Rendering;

/// <summary>A camera of the machine, as the camera list names it.</summary>
public readonly record struct WebCamDevice(string name, bool isFrontFacing);

/// <summary>Where cameras come from: the platform's capture devices, or a stand-in.</summary>
public interface ICameraSource
{
    /// <summary>The cameras there are now.</summary>
    IReadOnlyList<WebCamDevice> Devices { get; }

    /// <summary>Starts a stream from the named camera, as close to the asked size and rate as it offers; null with the reason when it cannot.</summary>
    ICameraStream? Open(string deviceName, int width, int height, int fps, out string? error);
}

/// <summary>A running camera stream: frames arrive in its buffer from the platform's own thread.</summary>
public interface ICameraStream : IDisposable
{
    CameraFrameBuffer Frames { get; }
    /// <summary>Degrees the picture must be turned clockwise to stand upright.</summary>
    int RotationAngle { get; }
    /// <summary>Whether the picture comes upside down (mirrored top to bottom).</summary>
    bool VerticallyMirrored { get; }
}

/// <summary>
/// The hand-over of camera frames from the thread that converts them to the frame loop: the writer
/// fills a back buffer and swaps it in; the reader takes the newest frame once. A frame that is not
/// the RGBA it says it is is refused and the reason kept for the reader to report. A failure (the
/// device gone) is kept the same way.
/// </summary>
public sealed class CameraFrameBuffer
{
    /// <summary>Largest side a frame may have; a header claiming more is taken as damaged.</summary>
    public const int MaxSide = 8192;

    readonly object _lock = new();
    // Three arrays: the writer's, the one waiting, the reader's; only the waiting one is shared.
    byte[] _back = Array.Empty<byte>(), _ready = Array.Empty<byte>(), _front = Array.Empty<byte>();
    int _readyW, _readyH;
    bool _fresh;
    string? _refused, _failure;

    /// <summary>Writer side (one writer, any thread): copies one RGBA frame in; false, with the reason kept, when it does not add up.</summary>
    public bool Publish(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || rgba.Length != (long)width * height * 4)
        {
            Refuse($"a frame of {width} x {height} pixels came with {rgba.Length} bytes, not the {(long)Math.Max(0, width) * Math.Max(0, height) * 4} bytes of RGBA it needs");
            return false;
        }
        var back = _back.Length == rgba.Length ? _back : new byte[rgba.Length];
        rgba.CopyTo(back);
        lock (_lock)
        {
            _back = _ready;
            _ready = back;
            _readyW = width;
            _readyH = height;
            _fresh = true;
        }
        return true;
    }

    /// <summary>Writer side: the stream has ended for good (the device went away).</summary>
    public void Fail(string reason)
    {
        lock (_lock) _failure ??= reason;
    }

    /// <summary>Writer side: a frame could not be used; the first reason is kept for the reader to say.</summary>
    public void Refuse(string reason)
    {
        lock (_lock) _refused ??= reason;
    }

    /// <summary>Reader side: the newest frame since the last take, if any; the array stays the reader's until its next take.</summary>
    public bool TryTake(out byte[] rgba, out int width, out int height)
    {
        lock (_lock)
        {
            if (_fresh)
            {
                (_front, _ready) = (_ready, _front);
                _fresh = false;
                rgba = _front;
                width = _readyW;
                height = _readyH;
                return true;
            }
        }
        rgba = _front;
        width = height = 0;
        return false;
    }

    /// <summary>Reader side: the failure, once it happened.</summary>
    public string? Failure { get { lock (_lock) return _failure; } }

    /// <summary>Reader side: the first reason a frame was refused since the last call.</summary>
    public string? TakeRefusal()
    {
        lock (_lock)
        {
            var r = _refused;
            _refused = null;
            return r;
        }
    }
}

/// <summary>
/// A live camera picture as a texture. <see cref="Play"/> opens the camera through
/// <see cref="source"/>; the newest frame is uploaded at most once per frame, after the frame
/// callbacks. A camera that cannot be opened, or that goes away while it plays, is said once in the
/// log and leaves the texture stopped. Until its first frame the texture is 16 x 16 and draws nothing.
/// </summary>
public sealed class WebCamTexture : Texture2D, IFrameSystem
{
    /// <summary>The machine's cameras; none is set without a platform (tests set a stand-in).</summary>
    public static ICameraSource? source;

    public static IReadOnlyList<WebCamDevice> devices
    {
        get
        {
            var s = source;
            if (s == null) return Array.Empty<WebCamDevice>();
            try { return s.Devices; }
            catch (Exception e)
            {
                Log.Warning($"The camera list could not be read: {e.Message}");
                return Array.Empty<WebCamDevice>();
            }
        }
    }

    ICameraStream? _stream;
    bool _registered;
    int _frames;

    public string deviceName { get; }
    public int requestedWidth { get; }
    public int requestedHeight { get; }
    public float requestedFPS { get; }
    public bool isPlaying => _stream != null;
    public int videoRotationAngle => _stream?.RotationAngle ?? _lastRotation;
    public bool videoVerticallyMirrored => _stream?.VerticallyMirrored ?? _lastMirrored;
    /// <summary>Whether a new frame was uploaded in this frame.</summary>
    public bool didUpdateThisFrame { get; private set; }
    /// <summary>Frames uploaded so far.</summary>
    public int FrameCount => _frames;
    int _lastRotation;
    bool _lastMirrored;

    public WebCamTexture(string deviceName, int requestedWidth, int requestedHeight, int requestedFPS)
    {
        this.deviceName = deviceName;
        this.requestedWidth = requestedWidth;
        this.requestedHeight = requestedHeight;
        this.requestedFPS = requestedFPS;
        name = deviceName;
        width = 16;
        height = 16;
    }

    public void Play()
    {
        if (_stream != null) return;
        var s = source;
        string? error;
        ICameraStream? stream = null;
        if (s == null) error = "there is no camera access on this machine";
        else
        {
            try { stream = s.Open(deviceName, requestedWidth, requestedHeight, (int)requestedFPS, out error); }
            catch (Exception e) { error = e.Message; }
        }
        if (stream == null)
        {
            Log.Warning($"Camera '{deviceName}' could not be opened: {error ?? "no reason given"}.");
            return;
        }
        _stream = stream;
        if (!_registered) { Runtime.Current.FrameSystems.Add(this); _registered = true; }
    }

    public void Stop()
    {
        var stream = _stream;
        if (stream == null) return;
        _lastRotation = stream.RotationAngle;
        _lastMirrored = stream.VerticallyMirrored;
        _stream = null;
        try { stream.Dispose(); } catch (Exception e) { Log.Warning($"Camera '{deviceName}' did not close cleanly: {e.Message}"); }
        if (_registered && Runtime.HasCurrent) Runtime.Current.FrameSystems.Remove(this);
        _registered = false;
        didUpdateThisFrame = false;
    }

    /// <summary>Stops the camera and frees the picture it left.</summary>
    public override void Release()
    {
        Stop();
        if (Runtime.HasCurrent) base.Release();
        else Handle = 0;
    }

    void IFrameSystem.OnFrame()
    {
        didUpdateThisFrame = false;
        var stream = _stream;
        if (stream == null) return;
        var frames = stream.Frames;
        var refused = frames.TakeRefusal();
        if (refused != null) Log.Warning($"Camera '{deviceName}': {refused}; such frames are skipped.");
        if (frames.Failure is { } failure)
        {
            Log.Warning($"Camera '{deviceName}' stopped: {failure}.");
            Stop();
            return;
        }
        if (!frames.TryTake(out var rgba, out int w, out int h)) return;
        var r = Runtime.Current.Backend.Renderer;
        if (Handle == 0 || w != width || h != height)
        {
            if (Handle != 0) r.DeleteTexture(Handle);
            width = w;
            height = h;
            Handle = r.CreateTexture(w, h, rgba);
        }
        else r.UpdateTexture(Handle, rgba);
        _frames++;
        didUpdateThisFrame = true;
    }
}
