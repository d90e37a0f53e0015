using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>Scales the element between its hidden and shown local scales (held in the position-named fields).</summary>
public class UIScale : UIElementAnim
{
    public Vector3 _hidePos;
    public Vector3 _showPos;
    public Ease _ease = Ease.Linear;
    RectTransform? m_curTrf;

    public Vector3 _HidePos => _hidePos;
    public Vector3 _ShowPos => _showPos;

    protected override void Awake() => m_curTrf = transform as RectTransform;

    public override void Show() => Play(_hidePos, _showPos);

    public override void Hide() => Play(_showPos, _hidePos);

    void Play(Vector3 from, Vector3 to)
    {
        if (!IsShown) return;
        var rt = m_curTrf;
        if (rt == null) { ReportMissing("rect transform"); return; }
        Tweener = Tweens.FromTo(v => rt.localScale = v, from, to, Duration).SetEase(_ease).SetTarget(rt);
    }

    // Stopped where it stands: the element keeps the scale reached.
    protected override void OnDisable() => Tweener?.Kill();
}
