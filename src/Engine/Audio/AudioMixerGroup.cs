namespace Fizzwell.Engine.Audio;

/// <summary>A bus of the mixer: its own volume in decibels, multiplied by those of the groups above it.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, string groupName, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        name = groupName;
        this.parent = parent;
    }

    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }
    public float volumeDecibels { get; internal set; }

    /// <summary>Linear gain of this group and every group above it.</summary>
    public float gain
    {
        get
        {
            float g = 1f;
            for (var group = this; group != null; group = group.parent) g *= AudioMixer.DecibelsToGain(group.volumeDecibels);
            return g;
        }
    }
}
