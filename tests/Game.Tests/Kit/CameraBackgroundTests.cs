using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;
using Fizzwell.Platform.Camera;

namespace Fizzwell.Game.Tests.Kit;

/// <summary>The camera background as the gameplay scene holds it, fed by test-pattern cameras.</summary>
public sealed class CameraBackgroundTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _logs = new();
    readonly TestPatternCameras _cams = new();
    readonly BGController _bg;
    readonly NativeCameraController _native;

    public CameraBackgroundTests()
    {
        Log.AddSink(_logs);
        WebCamTexture.source = _cams;
        (_bg, _native) = _run.Runtime.Build(() =>
        {
            var canvas = GameObject.CreateUI("CameraBGCanvas").AddComponent<Canvas>();
            var rt = GameObject.CreateUI("CameraBG", canvas.transform);
            var raw = rt.AddComponent<RawImage>();
            var fitter = rt.AddComponent<AspectRatioFitter>();
            rt.SetActive(false);
            var bg = new GameObject("BGController").AddComponent<BGController>();
            bg._rawImage = raw;
            bg._aspectRatioFitter = fitter;
            return (bg, new GameObject("NativeCameraController").AddComponent<NativeCameraController>());
        });
        _run.Frame();
    }

    public void Dispose()
    {
        WebCamTexture.source = null;
        _run.Dispose();
        Log.RemoveSink(_logs);
    }

    RectTransform Raw => _bg._rawImage!.rectTransform;

    [Fact]
    public void Two_switches_in_a_row_leave_the_camera_stopped_and_the_picture_off()
    {
        _cams.Add(new WebCamDevice("Back", false));
        _bg.ChangeBG();
        _run.Frame();
        Assert.True(_bg.IsUseBGByCam && _native.IsShowingPicture && Raw.gameObject.activeSelf);
        _bg.ChangeBG();
        _run.Frame();
        Assert.False(_bg.IsUseBGByCam);
        Assert.False(_native.camAvailable);
        Assert.False(_native.backCam!.isPlaying);
        Assert.False(Raw.gameObject.activeSelf);
        Assert.True(_cams.Opened[0].Disposed);
    }

    [Fact]
    public void Of_two_back_cameras_the_second_is_used_and_a_front_one_never()
    {
        _cams.Add(new WebCamDevice("Back 1", false));
        _cams.Add(new WebCamDevice("Back 2", false));
        _cams.Add(new WebCamDevice("Selfie", true));
        _bg.ChangeBG();
        Assert.Equal("Back 2", _native.backCam!.deviceName);
        Assert.Single(_cams.Opened);
        Assert.Equal("Back 2", _cams.Opened[0].DeviceName);
        Assert.Same(_native.backCam, _bg._rawImage!.texture);
    }

    [Theory]
    // upright size, rotation, mirrored; the stream's aspect, the picture's scale y and z rotation
    [InlineData(1280, 720, 0, false, 1.7777778f, 1f, 0f)]
    [InlineData(720, 1280, 90, true, 1.7777778f, -1f, -90f)]
    [InlineData(640, 480, 270, false, 0.75f, 1f, -270f)]
    public void Every_frame_the_picture_takes_the_stream_s_proportions_and_undoes_its_mirroring_and_rotation(
        int w, int h, int rotation, bool mirrored, float aspect, float scaleY, float turn)
    {
        _cams.UprightWidth = w;
        _cams.UprightHeight = h;
        _cams.Rotation = rotation;
        _cams.Mirrored = mirrored;
        _cams.Add(new WebCamDevice("Back", false));
        _bg.ChangeBG();
        _run.Frame(2);
        Assert.Equal(aspect, _bg._aspectRatioFitter!.aspectRatio, 6);
        Assert.Equal(new Vector3(1f, scaleY, 1f), Raw.localScale);
        var z = Raw.localEulerAngles.Z;
        Assert.Equal(((turn % 360f) + 360f) % 360f, ((z % 360f) + 360f) % 360f, 2);
    }

    [Fact]
    public void With_no_camera_the_picture_still_switches_on_and_the_log_says_so()
    {
        _bg.ChangeBG();
        _run.Frame();
        Assert.True(_bg.IsUseBGByCam);
        Assert.True(Raw.gameObject.activeSelf);
        Assert.False(_native.camAvailable);
        Assert.Equal(1, _logs.Count(LogLevel.Info, "No camera detected"));
        _bg.ChangeBG();
        Assert.False(Raw.gameObject.activeSelf);
    }

    [Fact]
    public void Only_front_cameras_say_that_there_is_no_back_camera()
    {
        _cams.Add(new WebCamDevice("Selfie", true));
        _bg.ChangeBG();
        Assert.Equal(1, _logs.Count(LogLevel.Info, "Unable to find back camera"));
        Assert.False(_native.camAvailable);
        Assert.Null(_native.backCam);
    }

    [Fact]
    public void A_camera_that_is_busy_is_said_once_and_the_background_still_switches()
    {
        _cams.Add(new WebCamDevice("Back", false));
        _cams.RefuseOpen = "Device or resource busy";
        _bg.ChangeBG();
        _run.Frame(2);
        Assert.True(Raw.gameObject.activeSelf);
        Assert.False(_native.IsShowingPicture);
        Assert.Equal(1, _logs.Count(LogLevel.Warning, "Camera 'Back' could not be opened: Device or resource busy."));
    }

    [Fact]
    public void A_camera_unplugged_while_shown_stops_with_one_line_and_the_switch_still_works()
    {
        _cams.Add(new WebCamDevice("Back", false));
        _bg.ChangeBG();
        _run.Frame();
        _cams.Opened[0].Unplug();
        _run.Frame(5);
        Assert.False(_native.IsShowingPicture);
        Assert.Equal(1, _logs.Lines.Count(l => l.Message.StartsWith("Camera 'Back' stopped:")));
        _bg.ChangeBG();
        Assert.False(_bg.IsUseBGByCam);
        Assert.False(_native.camAvailable);
    }

    [Fact]
    public void A_picture_destroyed_while_the_camera_runs_stops_the_camera_at_the_next_frame()
    {
        _cams.Add(new WebCamDevice("Back", false));
        _bg.ChangeBG();
        _run.Frame();
        EngineObject.Destroy(_bg._aspectRatioFitter);
        _run.Frame(2);
        Assert.False(_native.camAvailable);
        Assert.False(_native.backCam!.isPlaying);
    }

    [Fact]
    public void A_random_sprite_of_one_is_that_one_and_an_empty_list_is_said_and_left_alone()
    {
        var tex = Texture2D.Solid(Color.white);
        var one = Sprite.Create(tex);
        var (a, b) = _run.Runtime.Build(() =>
        {
            var x = new GameObject("A");
            x.AddComponent<SpriteRenderer>();
            x.AddComponent<RandomSpriteAtStart>()._sprites = new[] { one };
            var y = new GameObject("B");
            y.AddComponent<SpriteRenderer>();
            y.AddComponent<RandomSpriteAtStart>()._sprites = Array.Empty<Sprite>();
            return (x.GetComponent<SpriteRenderer>()!, y.GetComponent<SpriteRenderer>()!);
        });
        _run.Frame();
        Assert.Same(one, a.sprite);
        Assert.Null(b.sprite);
        Assert.True(_logs.Contains(LogLevel.Warning, "RandomSpriteAtStart has no sprites"));
    }

    [Fact]
    public void A_viewport_point_of_the_middle_is_the_centre_of_the_main_camera_s_view()
    {
        var t = _run.Runtime.Build(() =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(1.5f, -2f, -10f);
            cam.AddComponent<Camera>();
            var go = new GameObject("Marker");
            go.transform.position = new Vector3(9, 9, 4);
            go.AddComponent<SetWorldPointByViewPort>()._viewPos = new Vector2(0.5f, 0.5f);
            return go.transform;
        });
        _run.Frame();
        Assert.Equal(new Vector3(1.5f, -2f, 0f), t.position);
    }
}
