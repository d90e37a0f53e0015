namespace Fizzwell.Platform;

/// <summary>Something that can actually vibrate, such as a gamepad's rumble motors.</summary>
public interface IHapticDevice
{
    void Play(HapticPreset preset, ReadOnlySpan<HapticPulse> pattern);
}
