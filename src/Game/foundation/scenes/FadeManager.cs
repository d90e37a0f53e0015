using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>The black full-screen cover that hides scene swaps.</summary>
public class FadeManager : Behaviour
{
    public FadeChannelSO? _fadeChannelSO;
    public Image? _imageComponent;

    protected override void OnEnable() { if (_fadeChannelSO != null) _fadeChannelSO.OnEventRaised += InitiateFade; }
    protected override void OnDisable() { if (_fadeChannelSO != null) _fadeChannelSO.OnEventRaised -= InitiateFade; }

    public void InitiateFade(bool fadeIn, float duration, Color desiredColor)
    {
        if (_imageComponent == null) return;
        Tweens.Kill(_imageComponent);
        // The cover is always black, whatever colour was asked for.
        _imageComponent.color = new Color(0, 0, 0, fadeIn ? 0 : 1);
        _imageComponent.TweenColor(new Color(0, 0, 0, fadeIn ? 1 : 0), duration);
    }
}
