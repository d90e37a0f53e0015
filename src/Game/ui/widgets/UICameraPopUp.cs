using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;
using Fizzwell.Platform;

namespace Fizzwell.Game;

/// <summary>
/// The toolbar camera button's pop-up: one button switches the live camera background, the other
/// hides and shows the HUD; it closes by itself 5 s after the last interaction.
/// </summary>
public class UICameraPopUp : Behaviour
{
    public const float IdleCloseSeconds = 5f;

    [SerializeField] internal Image? _btnCamera;
    [SerializeField] internal Sprite?[] _spBtnCameraOnOff = new Sprite?[2];
    [SerializeField] internal Image? _btnUI;
    [SerializeField] internal Sprite?[] _spBtnUIOnOff = new Sprite?[2];
    internal bool _isShow;
    // Kept in double: a float clock a few hours in cannot tell 5 s from the next frame.
    internal double _timeInteract;
    bool _warnedPanel;

    public bool IsShow => _isShow;

    protected override void Update()
    {
        if (_isShow && Time.timeAsDouble - _timeInteract > IdleCloseSeconds) ToogleShowHide();
    }

    public void ToogleShowHide()
    {
        _timeInteract = Time.timeAsDouble;
        _isShow = !_isShow;
        gameObject.SetActive(_isShow);
    }

    public void UseCam_OnClick()
    {
        _timeInteract = Time.timeAsDouble;
        var bg = BGController.I;
        if (bg == null) Log.Error($"{name}: no BGController in the loaded scenes; the camera background does not change.");
        else
        {
            bg.ChangeBG();
            SetSprite(_btnCamera, _spBtnCameraOnOff, bg.IsUseBGByCam ? 0 : 1, nameof(_btnCamera));
            if (bg.IsUseBGByCam) SayWhenNoPicture();
        }
        PanelHome.Feedback();
    }

    public void ShowHideUI_OnClick()
    {
        _timeInteract = Time.timeAsDouble;
        var panel = PanelInGame.Find(ref _warnedPanel);
        if (panel != null)
        {
            bool hidden = panel.ToogleShowHideUI();
            SetSprite(_btnUI, _spBtnUIOnOff, hidden ? 1 : 0, nameof(_btnUI));
        }
        PanelHome.Feedback();
    }

    public const string NoCameraText = "No camera found";
    public const string CameraRefusedText = "The camera could not be opened";

    // The background was switched on but no picture plays: the toast says why, as a phone would.
    void SayWhenNoPicture()
    {
        var cam = NativeCameraController.I;
        if (cam != null && cam.IsShowingPicture) return;
        string text = Engine.Rendering.WebCamTexture.devices.Count == 0 ? NoCameraText : CameraRefusedText;
        PanelInGame.Find(ref _warnedPanel)?.UIToast?.Show(text);
    }

    void SetSprite(Image? image, Sprite?[]? sprites, int index, string field)
    {
        if (image == null) { Log.Error($"{name}: UICameraPopUp.{field} is not set."); return; }
        if (sprites == null || index >= sprites.Length || sprites[index] == null) { Log.Error($"{name}: UICameraPopUp has no sprite {index} for {field}."); return; }
        image.sprite = sprites[index];
    }
}
