using Fizzwell.Engine.Tweens;

namespace Fizzwell.Engine.Audio;

public static class AudioTweens
{
    /// <summary>Tweens the source's volume; the source is the tween's target, so killing its tweens stops the fade.</summary>
    public static Tween TweenVolume(this AudioSource source, float end, float duration)
        => Tweens.Tweens.To(() => source.volume, v => source.volume = v, end, duration).SetTarget(source);
}
