namespace Fizzwell.Engine.Audio;

/// <summary>Audio output: whether a device is there, and the clips and voices the audio layer plays on it.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }
}
