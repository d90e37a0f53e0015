namespace Fizzwell.Engine.Audio;

/// <summary>No sound output: everything plays silently.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsReady => false;
}
