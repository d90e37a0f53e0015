using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Platform.Services;

namespace Fizzwell.Platform.Toast;

/// <summary>The phone's short toast on a desktop: the text in a dark pill near the bottom of the window for two seconds of real time, over everything.</summary>
public sealed class WindowToast : IToast, IFrameSystem
{
    /// <summary>How long a short toast stays, in seconds.</summary>
    public const double ShortSeconds = 2.0;

    readonly WindowOverlay _overlay;
    readonly Func<double> _now;
    GameObject? _view;
    Text? _label;
    double _until = double.NegativeInfinity;

    public WindowToast(WindowOverlay overlay, Func<double> now)
    {
        _overlay = overlay;
        _now = now;
    }

    /// <summary>The text on screen, or none.</summary>
    public string? Showing => _view != null && _view.IsAlive && _view.activeSelf ? _label?.text : null;

    public void ShowShort(string text)
    {
        Log.Info($"Toast: {text}");
        Build();
        _label!.text = text;
        _view!.SetActive(true);
        _until = _now() + ShortSeconds;
    }

    void Build()
    {
        if (_view != null && _view.IsAlive) return;
        var pill = WindowOverlay.Node("Toast", _overlay.Layer(OverlayLayer.Toast), WindowOverlay.BottomMiddle, new Vector2(0f, 330f), new Vector2(760f, 120f));
        WindowOverlay.Picture(pill, null, new Color(0.16f, 0.12f, 0.2f, 0.88f));
        _label = WindowOverlay.Label(WindowOverlay.Fill("Text", pill), "", 46f, Color.white);
        _view = pill.gameObject;
    }

    public void OnFrame()
    {
        if (_view == null || !_view.activeSelf || _now() < _until) return;
        _view.SetActive(false);
    }
}
