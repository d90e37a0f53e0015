using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The trigger at the mouth of a glass: plays the pour-out sound while the tilted glass loses liquid.</summary>
public class GlassMouth : Behaviour
{
    /// <summary>Tilt y above this: the phone is turned far enough from upright for liquid to pour out.</summary>
    public const float TiltThreshold = -0.25f;
    /// <summary>How long the sound outlasts the last drop that passed.</summary>
    public const float SoundTail = 1.5f;

    internal AudioCueKey _audioCueKey;
    internal float _timePlaySound;
    internal bool _isPlaySound;
    static bool s_warnedTilt;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tag.Water)) return;
        var tilt = AccelerationController.I;
        if (tilt == null)
        {
            if (!s_warnedTilt) Log.Warning("GlassMouth: no AccelerationController in the loaded scenes; the phone counts as upright.");
            s_warnedTilt = true;
            return;
        }
        if (tilt.GetAccleration().Y <= TiltThreshold) return;
        _timePlaySound = Time.time;
        if (_isPlaySound) return;
        _isPlaySound = true;
        var sounds = SoundManager.I;
        if (sounds != null) _audioCueKey = sounds.PlaySFX(TypeSound.SFX_WaterOut);
    }

    protected override void Update()
    {
        if (!_isPlaySound || Time.time <= _timePlaySound + SoundTail) return;
        _isPlaySound = false;
        SoundManager.I?.StopSFX(_audioCueKey);
    }

    // The flag is kept, so the first frame past the tail after re-enabling stops the same key once more, harmlessly.
    protected override void OnDisable() => SoundManager.I?.StopSFX(_audioCueKey);
}
