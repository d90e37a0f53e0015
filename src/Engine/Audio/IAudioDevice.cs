namespace Fizzwell.Engine.Audio;

/// <summary>
/// Audio output: voices that play clips. A voice is an integer handle (0 is none) carrying a
/// generation, so a stale handle is ignored rather than touching a reused slot. State changes
/// take effect at the next <see cref="Update"/>, so every setting made in one frame reaches the
/// output together.
/// </summary>
public interface IAudioDevice
{
    /// <summary>True when sound really comes out.</summary>
    bool IsReady { get; }

    int CreateVoice(AudioClip clip);
    void DestroyVoice(int voice);

    /// <summary>Starts (or restarts) the voice at a position in seconds.</summary>
    void Play(int voice, double startSeconds, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);

    void SetLoop(int voice, bool loop);
    /// <summary>Linear gain, 0 = silent.</summary>
    void SetGain(int voice, float gain);
    /// <summary>Playback rate, 1 = as recorded.</summary>
    void SetPitch(int voice, float pitch);
    /// <summary>-1 = left, 0 = centre, 1 = right.</summary>
    void SetPan(int voice, float pan);
    void SetPosition(int voice, double seconds);

    /// <summary>Started and not yet stopped or run to its end (a paused voice is not playing).</summary>
    bool IsPlaying(int voice);
    bool IsPaused(int voice);
    /// <summary>Seconds into the clip.</summary>
    double GetPosition(int voice);

    /// <summary>Once per frame, with the real seconds since the last frame.</summary>
    void Update(float realDeltaSeconds);
}
