using Fizzwell.Engine;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>
/// A screen: shown by activating its object and playing its elements' show animations, hidden by
/// playing their hide animations and deactivating the object once the longest has had its time.
/// </summary>
public class PanelBase : Behaviour, IActive
{
    /// <summary>The animated elements, in the order they are started.</summary>
    public UIElementAnim[] m_elementAnims = Array.Empty<UIElementAnim>();
    bool _reportedMissing;
    // Counts shows, so a hide that completes after the panel was shown again leaves it up.
    int _shows;

    public virtual void ActiveMe(Action? callBack = null)
    {
        // Active first, so the elements are active in the hierarchy when their animations start.
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        _shows++;
        Log.Debug($"{GetType().Name} shown");
        Show(() => callBack?.Invoke());
    }

    public virtual void DeActiveMe(Action? callBack = null)
    {
        // The panel stays visible while its elements play their hide animations.
        int shows = _shows;
        Log.Debug($"{GetType().Name} hidden");
        Hide(() =>
        {
            if (shows == _shows && gameObject.activeSelf) gameObject.SetActive(false);
            callBack?.Invoke();
        });
    }

    void Show(Action completion) => Play(show: true, completion);

    void Hide(Action completion) => Play(show: false, completion);

    void Play(bool show, Action completion)
    {
        float wait = 0f;
        var anims = m_elementAnims ?? Array.Empty<UIElementAnim>();
        for (int i = 0; i < anims.Length; i++)
        {
            var anim = anims[i];
            if (anim == null || !anim.IsAlive)
            {
                if (!_reportedMissing) Log.Error($"{name}: {nameof(m_elementAnims)}[{i}] of {GetType().Name} is not set");
                _reportedMissing = true;
                continue;
            }
            // An element that is inactive does nothing, but its time still counts.
            wait = Math.Max(wait, anim.Duration);
            if (show) anim.Show(); else anim.Hide();
        }
        // Completes from the tween update, never inside this call, even when nothing has to wait.
        float elapsed = 0f;
        Tweens.To(() => elapsed, v => elapsed = v, wait, wait).SetEase(Ease.Linear).SetTarget(this).OnComplete(completion);
    }
}
