using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>Zooms and moves the main camera and the effect camera together, so they never drift apart.</summary>
public class CameraManager : Singleton<CameraManager>
{
    [SerializeField] internal Camera? _mainCam;
    [SerializeField] internal Camera? _effectCam;
    // Where the cameras stood before the first zoom or move; put back when this manager goes.
    bool _restKnown;
    float _restSize, _restMainY, _restEffectY;

    public void DoZoom(float value, float time)
    {
        if (_mainCam == null)
        {
            Log.Warning("CameraManager: no main camera is set, zoom ignored");
            return;
        }
        KeepRest();
        var main = _mainCam;
        Tweens.To(() => main.orthographicSize, SetSize, value, time).SetTarget(this);
    }

    public void DoMoveY(float value, float time)
    {
        KeepRest();
        if (_mainCam == null) Log.Warning("CameraManager: no main camera is set");
        else MoveLocalY(_mainCam.transform, value, time);
        if (_effectCam != null) MoveLocalY(_effectCam.transform, value, time);
    }

    // The main camera outlives the gameplay scene: a zoom or move cut short by a reload must not leave it half-way.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_restKnown) return;
        Tweens.Kill(this);
        if (_mainCam != null && _mainCam.IsAlive)
        {
            Tweens.Kill(_mainCam.transform);
            _mainCam.orthographicSize = _restSize;
            SetLocalY(_mainCam.transform, _restMainY);
        }
        if (_effectCam != null && _effectCam.IsAlive)
        {
            Tweens.Kill(_effectCam.transform);
            _effectCam.orthographicSize = _restSize;
            SetLocalY(_effectCam.transform, _restEffectY);
        }
    }

    void KeepRest()
    {
        if (_restKnown) return;
        _restKnown = true;
        if (_mainCam != null)
        {
            _restSize = _mainCam.orthographicSize;
            _restMainY = _mainCam.transform.localPosition.Y;
        }
        else if (_effectCam != null) _restSize = _effectCam.orthographicSize;
        if (_effectCam != null) _restEffectY = _effectCam.transform.localPosition.Y;
    }

    // Both cameras take the one tweened value, so the effect layer stays registered over the scene.
    void SetSize(float size)
    {
        if (_mainCam != null) _mainCam.orthographicSize = size;
        if (_effectCam != null) _effectCam.orthographicSize = size;
    }

    static void SetLocalY(Transform t, float y) { var p = t.localPosition; p.Y = y; t.localPosition = p; }

    static void MoveLocalY(Transform t, float y, float time)
        => Tweens.To(() => t.localPosition.Y, v => SetLocalY(t, v), y, time).SetTarget(t);
}
