namespace Fizzwell.Engine.Audio;

/// <summary>
/// A mixer asset: nested groups whose volumes are exposed as named parameters in decibels.
/// A source sent to a group is scaled by that group's gain and every parent's.
/// </summary>
public sealed class AudioMixer : DataAsset
{
    /// <summary>The mixer's range: -80 dB or less is silence, +20 dB is the loudest a group goes.</summary>
    public const float MinDecibels = -80f, MaxDecibels = 20f;

    readonly List<AudioMixerGroup> _groups = new();
    readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public AudioMixerGroup CreateGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.audioMixer != this) throw new ArgumentException("The parent group belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(this, groupName, parent);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var g in _groups) if (g.name == groupName) return g;
        return null;
    }

    /// <summary>Makes the group's volume settable under the parameter name.</summary>
    public void ExposeVolume(string parameterName, AudioMixerGroup group)
    {
        if (group.audioMixer != this) throw new ArgumentException("The group belongs to another mixer", nameof(group));
        _exposed[parameterName] = group;
    }

    /// <summary>Sets an exposed parameter in decibels; false when there is no such parameter.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_exposed.TryGetValue(name, out var group)) return false;
        group.volumeDecibels = value;
        return true;
    }

    /// <summary>Reads an exposed parameter as it was set; false (and 0) when there is no such parameter.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (!_exposed.TryGetValue(name, out var group)) { value = 0f; return false; }
        value = group.volumeDecibels;
        return true;
    }

    public static float DecibelsToGain(float decibels)
    {
        if (!(decibels > MinDecibels)) return 0f; // NaN too
        return MathF.Pow(10f, Math.Min(decibels, MaxDecibels) / 20f);
    }
}
