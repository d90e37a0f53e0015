namespace Fizzwell.Content.Audio.Synth;

/// <summary>Rendered PCM for one game sound; samples are interleaved floats in -1..1.</summary>
public sealed record SynthSound(string Name, int SampleRate, int Channels, float[] Samples, bool Loop)
{
    public int FrameCount => Samples.Length / Channels;

    public double DurationSeconds => (double)FrameCount / SampleRate;
}
