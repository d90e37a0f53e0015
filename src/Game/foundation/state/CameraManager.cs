using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>Zooms and moves the main camera and the effect camera together, so they never drift apart.</summary>
public class CameraManager : Singleton<CameraManager>
{
    [SerializeField] internal Camera? _mainCam;
    [SerializeField] internal Camera? _effectCam;

    public void DoZoom(float value, float time)
    {
        if (_mainCam == null)
        {
            Log.Warning("CameraManager: no main camera is set, zoom ignored");
            return;
        }
        var main = _mainCam;
        Tweens.To(() => main.orthographicSize, SetSize, value, time).SetTarget(this);
    }

    public void DoMoveY(float value, float time)
    {
        if (_mainCam == null) Log.Warning("CameraManager: no main camera is set");
        else MoveLocalY(_mainCam.transform, value, time);
        if (_effectCam != null) MoveLocalY(_effectCam.transform, value, time);
    }

    // Both cameras take the one tweened value, so the effect layer stays registered over the scene.
    void SetSize(float size)
    {
        if (_mainCam != null) _mainCam.orthographicSize = size;
        if (_effectCam != null) _effectCam.orthographicSize = size;
    }

    static void MoveLocalY(Transform t, float y, float time)
        => Tweens.To(() => t.localPosition.Y, v => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, y, time).SetTarget(t);
}
