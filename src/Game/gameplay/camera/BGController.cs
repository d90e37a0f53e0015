/*
 * Each ChangeBG call flips one flag, then starts or stops NativeCameraController and shows or
 * hides the raw image to match it, so callers can only toggle and read the state back through
 * IsUseBGByCam.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>Switches the live camera picture in place of the scene's background on and off.</summary>
public class BGController : Singleton<BGController>
{
    [SerializeField] internal RawImage? _rawImage;
    [SerializeField] internal AspectRatioFitter? _aspectRatioFitter;
    [SerializeField] internal Texture2D? _texDefaultBG;
    internal bool _isUseBGByCam;

    public bool IsUseBGByCam => _isUseBGByCam;

    public void ChangeBG()
    {
        // Flipped before the lookups, so it records what was asked for: when ShowCam finds no
        // device, this is still true and the image is activated.
        _isUseBGByCam = !_isUseBGByCam;
        var cam = NativeCameraController.I;
        if (cam == null) Log.Error($"{name}: no NativeCameraController in the loaded scenes; the camera is not switched.");
        if (_rawImage == null) Log.Error($"{name}: BGController._rawImage is not set; the camera background has nowhere to show.");
        if (!_isUseBGByCam)
        {
            cam?.StopCam();
            _rawImage?.gameObject.SetActive(false);
        }
        else
        {
            cam?.ShowCam(_rawImage, _aspectRatioFitter);
            _rawImage?.gameObject.SetActive(true);
        }
    }
}
