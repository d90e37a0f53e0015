using FlashCap;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Platform.Camera;

/// <summary>
/// The machine's webcams through FlashCap (V4L2 on Linux). A desktop webcam has no facing, so every
/// one is listed as a back camera. Frames arrive on FlashCap's thread, are converted to RGBA there and
/// handed to the frame loop through the stream's frame buffer; opening and closing run off the frame
/// loop too, so that the library's awaits never wait on it.
/// </summary>
public sealed class FlashCapCameras : ICameraSource
{
    static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(5);

    public IReadOnlyList<WebCamDevice> Devices
    {
        get
        {
            var list = new List<WebCamDevice>();
            foreach (var d in Descriptors()) list.Add(new WebCamDevice(d.Name, isFrontFacing: false));
            return list;
        }
    }

    // Nodes with no video mode at all (the metadata node beside each Linux webcam) are no cameras.
    static List<CaptureDeviceDescriptor> Descriptors()
    {
        var found = new List<CaptureDeviceDescriptor>();
        foreach (var d in new CaptureDevices().EnumerateDescriptors())
            if (d.Characteristics.Length > 0) found.Add(d);
        return found;
    }

    public ICameraStream? Open(string deviceName, int width, int height, int fps, out string? error)
    {
        CaptureDeviceDescriptor? descriptor = null;
        foreach (var d in Descriptors()) if (d.Name == deviceName) descriptor = d;
        if (descriptor == null) { error = "it is not in the camera list any more"; return null; }
        var mode = Pick(descriptor.Characteristics, width, height, fps);
        if (mode == null)
        {
            error = "it offers only compressed pictures (" + string.Join(", ", descriptor.Characteristics.Select(c => c.PixelFormat).Distinct()) + "), which are not decoded here";
            return null;
        }
        var stream = new FlashCapStream(descriptor, mode);
        var open = Task.Run(() => stream.StartAsync());
        try
        {
            if (!open.Wait(OpenTimeout)) { error = "it did not start within 5 s"; stream.Dispose(); return null; }
        }
        catch (AggregateException e)
        {
            // Busy, no permission, unplugged between the list and the open: the library's own words.
            error = (e.InnerException ?? e).Message;
            stream.Dispose();
            return null;
        }
        error = null;
        return stream;
    }

    /// <summary>The uncompressed mode nearest the asked size, then the asked rate; null when there is none.</summary>
    internal static VideoCharacteristics? Pick(IReadOnlyList<VideoCharacteristics> modes, int width, int height, int fps)
    {
        VideoCharacteristics? best = null;
        double bestScore = double.MaxValue;
        foreach (var m in modes)
        {
            if (m.IsCompression || m.PixelFormat is PixelFormats.Unknown or PixelFormats.JPEG or PixelFormats.PNG) continue;
            double rate = m.FramesPerSecond.Denominator == 0 ? 0 : (double)m.FramesPerSecond.Numerator / m.FramesPerSecond.Denominator;
            double score = Math.Abs((double)m.Width * m.Height - (double)width * height) / Math.Max(1.0, (double)width * height) + Math.Abs(rate - fps) / 100.0;
            if (score < bestScore) { bestScore = score; best = m; }
        }
        return best;
    }

    sealed class FlashCapStream(CaptureDeviceDescriptor descriptor, VideoCharacteristics mode) : ICameraStream
    {
        CaptureDevice? _device;
        Timer? _watch;
        byte[] _rgba = Array.Empty<byte>();
        int _disposed;

        public CameraFrameBuffer Frames { get; } = new();
        public int RotationAngle => 0;
        public bool VerticallyMirrored => false;

        public async Task StartAsync()
        {
            _device = await descriptor.OpenAsync(mode, TranscodeFormats.Auto, OnFrame).ConfigureAwait(false);
            await _device.StartAsync().ConfigureAwait(false);
            // V4L2 names the device node; once it is gone the camera was unplugged.
            if (descriptor.Identity is string node && node.StartsWith("/dev/", StringComparison.Ordinal))
                _watch = new Timer(_ => { if (!File.Exists(node)) Frames.Fail($"its device {node} is gone"); }, null, 1000, 1000);
        }

        void OnFrame(PixelBufferScope scope)
        {
            try
            {
                var image = scope.Buffer.ExtractImage();
                if (!BitmapFrames.TryToRgba(image, ref _rgba, out int w, out int h, out var problem)) { Frames.Refuse(problem!); return; }
                Frames.Publish(_rgba, w, h);
            }
            catch (Exception e) { Frames.Fail(e.Message); }
        }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
            _watch?.Dispose();
            var device = _device;
            if (device == null) return;
            var close = Task.Run(async () =>
            {
                try { await device.StopAsync().ConfigureAwait(false); } catch (Exception) { }
                await device.DisposeAsync().ConfigureAwait(false);
            });
            close.Wait(OpenTimeout);
        }
    }
}
