/*
 * Holds a set of playback settings and writes them all onto an audio source in one call to
 * ApplyTo. AudioConfigApplier does this from Start for the source on its own object. The values
 * are copied, so a later change here reaches a source only when ApplyTo runs again.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Audio;

namespace Fizzwell.Game;

/// <summary>Audio-source settings copied onto a source just before it plays.</summary>
public class AudioConfigurationSO : DataAsset
{
    /// <summary>
    /// Named steps for the priority number; the more important the level, the lower its value.
    /// </summary>
    public enum PriorityLevel
    {
        Highest = 0,
        High = 64,
        Standard = 128,
        Low = 194,
        VeryLow = 256,
    }

    public AudioMixerGroup? OutputAudioMixerGroup;
    [SerializeField] internal PriorityLevel _priorityLevel = PriorityLevel.Standard;
    public bool Mute;
    public float Volume = 1f;
    public float Pitch = 1f;
    public float PanStereo;
    public float ReverbZoneMix = 1f;
    public float SpatialBlend = 1f;
    public AudioRolloffMode RolloffMode = AudioRolloffMode.Logarithmic;
    public float MinDistance = 0.1f;
    public float MaxDistance = 50f;
    public int Spread;
    public float DopplerLevel = 1f;
    public bool BypassEffects;
    public bool BypassListenerEffects;
    public bool BypassReverbZones;
    public bool IgnoreListenerVolume;
    public bool IgnoreListenerPause;

    public int Priority
    {
        get => (int)_priorityLevel;
        // The cast checks no range: 100 matches no named level, yet it is stored and read back as
        // 100.
        set => _priorityLevel = (PriorityLevel)value;
    }

    /// <summary>
    /// Overwrites each of these settings on the source, defaults included, so values set there by
    /// hand are lost; a null mixer group is written too. A setting added to this class takes effect
    /// only once it is also copied here.
    /// </summary>
    public void ApplyTo(AudioSource audioSource)
    {
        audioSource.outputAudioMixerGroup = OutputAudioMixerGroup;
        audioSource.mute = Mute;
        audioSource.bypassEffects = BypassEffects;
        audioSource.bypassListenerEffects = BypassListenerEffects;
        audioSource.bypassReverbZones = BypassReverbZones;
        audioSource.priority = Priority;
        audioSource.volume = Volume;
        audioSource.pitch = Pitch;
        audioSource.panStereo = PanStereo;
        audioSource.spatialBlend = SpatialBlend;
        audioSource.reverbZoneMix = ReverbZoneMix;
        audioSource.dopplerLevel = DopplerLevel;
        audioSource.spread = Spread;
        audioSource.rolloffMode = RolloffMode;
        audioSource.minDistance = MinDistance;
        audioSource.maxDistance = MaxDistance;
        audioSource.ignoreListenerVolume = IgnoreListenerVolume;
        audioSource.ignoreListenerPause = IgnoreListenerPause;
    }
}
