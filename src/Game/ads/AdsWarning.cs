using System.Collections;
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>
/// The loop ad's warning strip: it slides in counting "Ads start after : " 3, 2, 1, 0 "s", a second
/// of game time each, and slides out after the 0 second.
/// </summary>
public class AdsWarning : Behaviour
{
    public const string Prefix = "Ads start after : ";

    [SerializeField] internal Text? _tmpContent;
    [SerializeField] internal Vector3 _posShow;
    [SerializeField] internal Vector3 _posHide;
    [SerializeField] internal float _time = 0.3f;
    RectTransform? _rect;

    // Made once: the strip counts every loop cycle.
    static readonly string[] Texts = { Prefix + "0s", Prefix + "1s", Prefix + "2s", Prefix + "3s" };
    static readonly WaitForSeconds Second = new(1f);

    protected override void Awake()
    {
        _rect = transform as RectTransform;
        if (_tmpContent == null) Log.Error($"{name}: AdsWarning._tmpContent is not set; the strip shows no countdown.");
    }

    public void Show()
    {
        Slide(_posShow);
        StopAllCoroutines();
        StartCoroutine(Countdown());
    }

    public void Hide() => Slide(_posHide);

    IEnumerator Countdown()
    {
        for (int i = 3; i >= 0; i--)
        {
            if (_tmpContent != null) _tmpContent.text = Texts[i];
            yield return Second;
        }
        Slide(_posHide);
    }

    void Slide(Vector3 to)
    {
        var rt = _rect;
        if (rt == null) return;
        Tweens.Kill(rt);
        Tweens.To(() => rt.anchoredPosition3D, v => rt.anchoredPosition3D = v, to, _time).SetTarget(rt);
    }
}
