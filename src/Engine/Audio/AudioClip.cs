namespace Fizzwell.Engine.Audio;

/// <summary>Sound samples in memory: interleaved float PCM in -1..1 with its channel count and rate.</summary>
public sealed class AudioClip : EngineObject
{
    readonly float[] _data;

    AudioClip(string clipName, float[] data, int channels, int frequency)
    {
        name = clipName;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    public int channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    /// <summary>Length in sample frames (per channel).</summary>
    public int samples { get; }
    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;
    public double lengthAsDouble => (double)samples / frequency;

    /// <summary>The interleaved samples, frame after frame.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>
    /// A clip over the given interleaved samples; the clip keeps the array (no copy), so the caller
    /// must not change it afterwards. A bad channel count or rate is logged and gives an empty clip.
    /// </summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        if (channels < 1 || channels > 2 || frequency <= 0)
        {
            Log.Error($"AudioClip {name}: {channels} channels at {frequency} Hz cannot be played; the clip is silent.");
            return new AudioClip(name, [], 1, 44100);
        }
        if (interleaved.Length % channels != 0)
            Log.Warning($"AudioClip {name}: {interleaved.Length} samples do not fill whole {channels}-channel frames; the last one is dropped.");
        return new AudioClip(name, interleaved, channels, frequency);
    }
}
