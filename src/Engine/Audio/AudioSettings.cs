namespace Fizzwell.Engine.Audio;

/// <summary>Process-wide audio switches.</summary>
public static class AudioSettings
{
    /// <summary>Silences every source while set (the --mute option); playback goes on, so game logic is unchanged.</summary>
    public static bool Mute { get; set; }

    /// <summary>Sources that may sound at once; a further one takes the voice of the least important (highest priority number, then oldest).</summary>
    public static int MaxVoices { get; set; } = 32;
}
