/*
 * Checks WebCamTexture against a scripted camera, and the aspect fitter used for laying out
 * pictures. The constructor installs Source as the static camera source, so Play opens a Stream
 * that the test can reach through Source.Streams. Tests publish frames or a failure into that
 * stream's buffer, and the texture picks them up when the runner advances a frame. Since the
 * source is static, Dispose has to clear it again.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Tests;

public sealed class WebCamTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _logs = new();
    readonly Source _source = new();

    public WebCamTests()
    {
        Log.AddSink(_logs);
        WebCamTexture.source = _source;
    }

    public void Dispose()
    {
        WebCamTexture.source = null;
        _run.Dispose();
        Log.RemoveSink(_logs);
    }

    sealed class Stream : ICameraStream
    {
        public CameraFrameBuffer Frames { get; } = new();
        public int RotationAngle => 0;
        public bool VerticallyMirrored => false;
        /// <summary>
        /// Lets a test see that the texture released its stream.
        /// </summary>
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Plays the camera driver: it opens a new stream on each call and remembers it, or returns
    /// null with the text in Refuse when that is set.
    /// </summary>
    sealed class Source : ICameraSource
    {
        public readonly List<Stream> Streams = new();
        public string? Refuse;
        public IReadOnlyList<WebCamDevice> Devices => new[] { new WebCamDevice("cam", false) };
        public ICameraStream? Open(string deviceName, int width, int height, int fps, out string? error)
        {
            error = Refuse;
            if (Refuse != null) return null;
            var s = new Stream();
            Streams.Add(s);
            return s;
        }
    }

    static byte[] Rgba(int w, int h) => new byte[w * h * 4];

    [Fact]
    public void Frames_from_another_thread_reach_the_texture_one_upload_a_frame()
    {
        var tex = new WebCamTexture("cam", 640, 480, 30);
        tex.Play();
        var frames = _source.Streams[0].Frames;
        var writer = new Thread(() => { for (int i = 0; i < 200; i++) frames.Publish(Rgba(64, 48), 64, 48); });
        writer.Start();
        // The writer has finished before any frame runs, so 200 pictures are waiting at once. One
        // frame must upload a single picture, leaving FrameCount at 1 and not 200.
        writer.Join();
        _run.Frame();
        Assert.Equal(1, tex.FrameCount);
        // The texture takes the size of the frame that arrived, not the 640 x 480 asked for, and
        // follows a later change of size too.
        Assert.Equal((64, 48), (tex.width, tex.height));
        Assert.NotEqual(0, tex.Handle);
        _run.Frame();
        // Nothing new was published, so a further frame must not upload the old picture again.
        Assert.Equal(1, tex.FrameCount);
        Assert.False(tex.didUpdateThisFrame);
        frames.Publish(Rgba(32, 32), 32, 32);
        _run.Frame();
        Assert.Equal((32, 32), (tex.width, tex.height));
    }

    [Theory]
    [InlineData(64, 48, 100)]
    [InlineData(0, 48, 0)]
    [InlineData(9000, 2, 72000)]
    public void A_frame_that_is_not_the_RGBA_it_claims_is_refused_and_said_once(int w, int h, int bytes)
    {
        var tex = new WebCamTexture("cam", 640, 480, 30);
        tex.Play();
        var frames = _source.Streams[0].Frames;
        // RGBA needs w * h * 4 bytes. 64 x 48 needs 12288, not 100. The other two cases have
        // matching lengths, 0 and 9000 * 2 * 4 = 72000, so they must be refused for their
        // dimensions.
        Assert.False(frames.Publish(new byte[bytes], w, h));
        Assert.False(frames.Publish(new byte[bytes], w, h));
        _run.Frame(2);
        Assert.Equal(0, tex.FrameCount);
        Assert.Equal(1, _logs.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("such frames are skipped")));
        // A bad frame is dropped without ending playback, unlike a failure of the camera itself.
        Assert.True(tex.isPlaying);
    }

    [Fact]
    public void A_camera_that_goes_away_stops_the_picture_with_one_line()
    {
        var tex = new WebCamTexture("cam", 640, 480, 30);
        tex.Play();
        _source.Streams[0].Frames.Fail("unplugged");
        // Several frames run after the failure, so a warning repeated per frame would show in the
        // count.
        _run.Frame(3);
        Assert.False(tex.isPlaying);
        Assert.True(_source.Streams[0].Disposed);
        Assert.Equal(1, _logs.Count(LogLevel.Warning, "Camera 'cam' stopped: unplugged."));
    }

    [Fact]
    public void A_camera_that_refuses_to_open_is_said_and_does_not_play()
    {
        // The refusal must be in place before Play, which is when the source is asked to open.
        _source.Refuse = "Device or resource busy";
        var tex = new WebCamTexture("cam", 640, 480, 30);
        tex.Play();
        Assert.False(tex.isPlaying);
        Assert.Equal(1, _logs.Count(LogLevel.Warning, "Camera 'cam' could not be opened: Device or resource busy."));
    }

    [Theory]
    // parent 1080 x 1920; ratio; mode; size
    [InlineData(16f / 9f, AspectMode.EnvelopeParent, 3413.33f, 1920f)]
    [InlineData(16f / 9f, AspectMode.FitInParent, 1080f, 607.5f)]
    [InlineData(0.25f, AspectMode.EnvelopeParent, 1080f, 4320f)]
    public void The_aspect_fitter_fits_in_or_around_its_parent(float ratio, AspectMode mode, float w, float h)
    {
        var fitter = _run.Runtime.Build(() =>
        {
            var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
            var child = GameObject.CreateUI("Picture", canvas.transform);
            var f = child.AddComponent<AspectRatioFitter>();
            f.aspectMode = mode;
            f.aspectRatio = ratio;
            return f;
        });
        // The parent's ratio is 1080 / 1920 = 0.5625. A 16:9 picture is wider, so enveloping keeps
        // the height and gives 1920 * 16 / 9 = 3413.33 across, while fitting keeps the width and
        // gives 1080 * 9 / 16 = 607.5. At 0.25 it is narrower, so enveloping keeps the width: 1080
        // / 0.25 = 4320.
        fitter.SetLayout();
        var size = ((RectTransform)fitter.transform).Size;
        Assert.Equal(w, size.X, 1);
        Assert.Equal(h, size.Y, 1);
        // A ratio that is not a number must be ignored and the last good one kept, since it would
        // spoil any size computed from it.
        fitter.aspectRatio = float.NaN;
        Assert.Equal(ratio, fitter.aspectRatio);
    }
}
