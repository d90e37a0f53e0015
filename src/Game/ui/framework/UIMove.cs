using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>Slides the element between its hidden and shown anchored positions.</summary>
public class UIMove : UIElementAnim
{
    public Vector3 _hidePos;
    public Vector3 _showPos;
    public Ease _ease = Ease.Linear;
    RectTransform? m_curTrf;

    public Vector3 _HidePos => _hidePos;
    public Vector3 _ShowPos => _showPos;

    protected override void Awake() => m_curTrf = transform as RectTransform;

    public override void Show() => Slide(_hidePos, _showPos);

    public override void Hide() => Slide(_showPos, _hidePos);

    void Slide(Vector3 from, Vector3 to)
    {
        if (!IsShown) return;
        var rt = m_curTrf;
        if (rt == null) { ReportMissing("rect transform"); return; }
        // From the start value wherever the element stands; a newer slide wins over an older one still running.
        Tweener = Tweens.FromTo(v => rt.anchoredPosition3D = v, from, to, Duration).SetEase(_ease).SetTarget(rt);
    }
    // No disable handler: a slide in progress runs to its end while the object is inactive.
}
