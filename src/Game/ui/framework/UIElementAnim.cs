using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>Animates one UI element in and out; does nothing while the element is inactive.</summary>
public abstract class UIElementAnim : Behaviour
{
    public float m_duration = 0.2f;
    Tween? m_tweener;
    bool _reported;

    public float Duration { get => m_duration; set => m_duration = value; }
    public Tween? Tweener { get => m_tweener; set => m_tweener = value; }

    public abstract void Show();
    public abstract void Hide();

    protected override void OnDestroy() => Tweens.Kill(transform);

    /// <summary>Active by its own flag and in the hierarchy.</summary>
    protected bool IsShown => gameObject.activeSelf && gameObject.activeInHierarchy;

    /// <summary>One error for a missing part of the element, then silence.</summary>
    protected void ReportMissing(string what)
    {
        if (_reported) return;
        _reported = true;
        Log.Error($"{name}: {GetType().Name} has no {what} to animate");
    }
}
