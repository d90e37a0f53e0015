using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>Fades the element's image in from the hidden colour to the shown one; hiding leaves the colour alone.</summary>
public class UIFade : UIElementAnim
{
    public Color _hideValue;
    public Color _showValue = Color.white;
    public Ease _ease = Ease.Linear;
    Image? m_curImg;
    bool _shownOnce;

    protected override void Awake() => m_curImg = GetComponent<Image>();

    public override void Show()
    {
        if (!IsShown) return;
        if (!_shownOnce)
        {
            _shownOnce = true;
            m_curImg = GetComponent<Image>();
        }
        var img = m_curImg;
        if (img == null) { ReportMissing("image"); return; }
        // Every show plays the whole fade, from the hidden colour.
        Tweener = Tweens.FromTo(c => img.color = c, _hideValue, _showValue, Duration).SetEase(_ease).SetTarget(img);
    }

    // The element vanishes only when its panel is deactivated.
    public override void Hide() { }

    protected override void OnDisable() => Tweener?.Kill();
}
