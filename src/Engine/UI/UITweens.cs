/*
 * Builds tweens that read and write a graphic's or canvas group's property through a pair of
 * lambdas, with the animated object set as the tween's target.
 */
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Engine.UI;

public static class UITweens
{
    public static Tween TweenColor(this Graphic g, Color end, float duration)
        => Tweens.Tweens.To(() => g.color, c => g.color = c, end, duration).SetTarget(g);

    /// <summary>
    /// Writes only the alpha, so red, green and blue changed during the fade are kept.
    /// </summary>
    public static Tween TweenFade(this Graphic g, float alpha, float duration)
        => Tweens.Tweens.To(() => g.color.a, a => g.color.a = a, alpha, duration).SetTarget(g);

    public static Tween TweenFillAmount(this Image i, float end, float duration)
        => Tweens.Tweens.To(() => i.fillAmount, v => i.fillAmount = v, end, duration).SetTarget(i);

    public static Tween TweenFade(this CanvasGroup g, float alpha, float duration)
        => Tweens.Tweens.To(() => g.alpha, a => g.alpha = a, alpha, duration).SetTarget(g);
}
