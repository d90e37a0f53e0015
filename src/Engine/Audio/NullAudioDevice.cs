namespace Fizzwell.Engine.Audio;

/// <summary>No sound output: voices keep their state and clocks, so tests see what would play and at what gain.</summary>
public sealed class NullAudioDevice : AudioDeviceBase
{
    public override bool IsReady => false;
}
