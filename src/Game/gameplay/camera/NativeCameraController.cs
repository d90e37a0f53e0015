using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>
/// Opens the back camera into a raw image and, every frame, fits the image to the stream's
/// proportions and undoes the sensor's mirroring and rotation.
/// </summary>
public class NativeCameraController : Singleton<NativeCameraController>
{
    internal bool camAvailable;
    internal WebCamTexture? backCam;
    internal RawImage? _rawImage;
    internal AspectRatioFitter? _fitter;

    /// <summary>Whether a camera picture is really coming in (the camera was found and opened).</summary>
    public bool IsShowingPicture => camAvailable && backCam != null && backCam.isPlaying;

    public void ShowCam(RawImage? rawImage, AspectRatioFitter? fitter)
    {
        _rawImage = rawImage;
        _fitter = fitter;
        var devices = WebCamTexture.devices;
        if (devices.Count == 0)
        {
            Log.Info("No camera detected");
            camAvailable = false;
            return;
        }
        for (int i = 0; i < devices.Count; i++)
        {
            if (devices[i].isFrontFacing) continue;
            // The replaced texture is never played; its picture is freed with it.
            backCam?.Release();
            backCam = new WebCamTexture(devices[i].name, Screen.width, Screen.height, 30);
        }
        if (backCam == null)
        {
            Log.Info("Unable to find back camera");
            return;
        }
        backCam.Play();
        if (rawImage != null) rawImage.texture = backCam;
        camAvailable = true;
    }

    public void StopCam()
    {
        if (!camAvailable) return;
        if (backCam != null && backCam.isPlaying) backCam.Stop();
        camAvailable = false;
    }

    protected override void Update()
    {
        if (!camAvailable) return;
        if (!_rawImage.Alive() || !_fitter.Alive())
        {
            StopCam();
            return;
        }
        var cam = backCam!;
        _fitter!.aspectRatio = (float)cam.width / cam.height;
        _rawImage!.rectTransform.localScale = cam.videoVerticallyMirrored ? new Vector3(1f, -1f, 1f) : Vector3.One;
        _rawImage.rectTransform.localEulerAngles = new Vector3(0f, 0f, -cam.videoRotationAngle);
    }
}
