using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>
/// What the slide and the scale share: a tween of one vector of the element's rect transform from its
/// hidden value to its shown one and back, with the element's ease and duration.
/// </summary>
public abstract class UIVectorAnim : UIElementAnim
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

    /// <summary>Sets the animated vector of the element.</summary>
    protected abstract void Apply(RectTransform rt, Vector3 value);

    void Play(Vector3 from, Vector3 to)
    {
        if (!IsShown) return;
        var rt = m_curTrf;
        if (rt == null) { ReportMissing("rect transform"); return; }
        // From the start value wherever the element stands; a newer call wins over an older one still running.
        Tweener = Tweens.FromTo(v => Apply(rt, v), from, to, Duration).SetEase(_ease).SetTarget(rt);
    }
}
