using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;
using Fizzwell.Game.Tests.Play;
using Fizzwell.Platform.Camera;

namespace Fizzwell.Game.Tests.Kit;

/// <summary>The in-game panel's camera pop-up in a drink of the whole game.</summary>
public sealed class CameraPopUpTests : IDisposable
{
    readonly PlayRig _rig = new();
    public void Dispose()
    {
        WebCamTexture.source = null;
        _rig.Dispose();
    }

    UICameraPopUp PopUp => _rig.Panel._uICameraPopUp!;

    [Fact]
    public void The_pop_up_stays_open_5_s_after_the_last_press_and_closes_on_the_first_frame_after()
    {
        _rig.Panel.Camera_OnClick();
        Assert.True(PopUp.IsShow && PopUp.gameObject.activeSelf);
        _rig.Run.Seconds(3.0);
        PopUp.ShowHideUI_OnClick();
        double pressed = _rig.Now;
        Assert.True(_rig.Run.Until(() => !PopUp.gameObject.activeSelf, 600));
        double closedAfter = _rig.Now - pressed;
        Assert.InRange(closedAfter, 5.0, 5.0 + 1.5 / 60.0);
        Assert.False(PopUp.IsShow);
    }

    [Fact]
    public void Pressing_the_HUD_button_twice_restores_the_HUD_and_its_first_sprite()
    {
        _rig.Panel.Camera_OnClick();
        PopUp.ShowHideUI_OnClick();
        Assert.True(_rig.Panel._isHideUI);
        Assert.Same(PopUp._spBtnUIOnOff[1], PopUp._btnUI!.sprite);
        PopUp.ShowHideUI_OnClick();
        Assert.False(_rig.Panel._isHideUI);
        Assert.True(_rig.Panel._hideUI!.activeSelf);
        Assert.Same(PopUp._spBtnUIOnOff[0], PopUp._btnUI.sprite);
        Assert.Equal(3, _rig.Logged("Haptic: LightImpact"));
    }

    [Fact]
    public void The_camera_button_stays_in_reach_while_the_HUD_is_hidden()
    {
        _rig.Panel.Camera_OnClick();
        PopUp.ShowHideUI_OnClick();
        var button = _rig.Panel.transform.Find("FadeUI/BtnCamera");
        Assert.NotNull(button);
        Assert.True(button!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void With_no_webcam_the_camera_switch_still_works_and_the_toast_says_so()
    {
        WebCamTexture.source = new TestPatternCameras();
        _rig.Panel.Camera_OnClick();
        PopUp.UseCam_OnClick();
        var toast = _rig.Panel.UIToast!;
        Assert.True(BGController.I!.IsUseBGByCam);
        Assert.Same(PopUp._spBtnCameraOnOff[0], PopUp._btnCamera!.sprite);
        Assert.True(toast.gameObject.activeSelf);
        Assert.Equal(UICameraPopUp.NoCameraText, toast._tmpContent!.text);
        Assert.Equal(1, _rig.Logged("No camera detected"));
        PopUp.UseCam_OnClick();
        Assert.False(BGController.I.IsUseBGByCam);
        Assert.Same(PopUp._spBtnCameraOnOff[1], PopUp._btnCamera.sprite);
    }

    [Fact]
    public void With_a_webcam_the_picture_shows_behind_the_drink_and_no_toast()
    {
        WebCamTexture.source = new TestPatternCameras(new WebCamDevice("Webcam", false));
        _rig.Panel.Camera_OnClick();
        PopUp.UseCam_OnClick();
        _rig.Run.Frame(2);
        var raw = BGController.I!._rawImage!;
        Assert.True(raw.isActiveAndEnabled);
        Assert.True(NativeCameraController.I!.IsShowingPicture);
        Assert.False(_rig.Panel.UIToast!.gameObject.activeSelf);
        var canvas = raw.GetComponentInParent<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.renderMode);
        Assert.Same(Camera.main, canvas.worldCamera);
    }
}

public sealed class ToastTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly UIToast _toast;

    public ToastTests()
    {
        _toast = _run.Runtime.Build(() =>
        {
            var go = GameObject.CreateUI("UIToast");
            var t = go.AddComponent<UIToast>();
            t._tmpContent = go.AddComponent<Text>();
            go.SetActive(false);
            return t;
        });
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_second_message_a_second_later_shows_for_its_own_2500_ms_and_the_strip_goes_off_once()
    {
        var offAt = new List<double>();
        bool wasOn = false;
        _toast.Show("first");
        _run.RunSeconds(1.0);
        _toast.Show("second");
        double second = _run.Runtime.Time.time;
        for (int i = 0; i < 300; i++)
        {
            bool on = _toast.gameObject.activeSelf;
            if (wasOn && !on) offAt.Add(_run.Runtime.Time.time);
            wasOn = on;
            _run.Frame();
        }
        Assert.Equal("second", _toast._tmpContent!.text);
        Assert.Single(offAt);
        Assert.InRange(offAt[0] - second, 2.5, 2.5 + 2.0 / 60.0);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_the_message()
    {
        _toast.Show("held");
        Time.timeScale = 0f;
        try
        {
            _run.RunSeconds(5.0);
            Assert.True(_toast.gameObject.activeSelf);
        }
        finally { Time.timeScale = 1f; }
        _run.RunSeconds(2.6);
        Assert.False(_toast.gameObject.activeSelf);
    }
}
