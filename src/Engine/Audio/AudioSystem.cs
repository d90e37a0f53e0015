namespace Fizzwell.Engine.Audio;

/// <summary>
/// The per-frame side of audio for one runtime: after the tweens, it hands every source's gain,
/// pitch, pan and loop to the device and lets the device run its clocks and output.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    static AudioSystem? _current;

    readonly Runtime _runtime;
    readonly List<AudioSource> _sources = new();
    long _playOrder;

    AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        Device = runtime.Backend.Audio;
    }

    public IAudioDevice Device { get; }

    /// <summary>The system of the running engine, made and put on its frame list on first use.</summary>
    public static AudioSystem Current
    {
        get
        {
            var rt = Runtime.Current;
            if (_current != null && ReferenceEquals(_current._runtime, rt)) return _current;
            _current = new AudioSystem(rt);
            rt.FrameSystems.Add(_current);
            return _current;
        }
    }

    /// <summary>Sources that hold a voice.</summary>
    public int SourceCount => _sources.Count;

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal long NextPlayOrder() => ++_playOrder;

    internal void Sync(AudioSource s)
    {
        int v = s.Voice;
        Device.SetGain(v, s.EffectiveGain);
        Device.SetPitch(v, s.pitch);
        Device.SetPan(v, s.panStereo);
        Device.SetLoop(v, s.loop);
    }

    /// <summary>
    /// Frees a voice for the source when all are taken: the least important playing source
    /// (highest priority number, then the oldest) stops, unless it matters more than the new one.
    /// </summary>
    internal bool MakeRoomFor(AudioSource source)
    {
        int playing = 0;
        AudioSource? victim = null;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (ReferenceEquals(s, source) || !Device.IsPlaying(s.Voice)) continue;
            playing++;
            if (victim == null || s.priority > victim.priority || (s.priority == victim.priority && s._playOrder < victim._playOrder))
                victim = s;
        }
        if (playing < Math.Max(1, AudioSettings.MaxVoices)) return true;
        if (victim != null && victim.priority >= source.priority)
        {
            victim.Stop();
            return true;
        }
        Log.Debug($"Audio: every voice is taken by more important sounds; {source.clip?.name} does not play.");
        return false;
    }

    public void OnFrame()
    {
        for (int i = 0; i < _sources.Count; i++) Sync(_sources[i]);
        Device.Update(_runtime.Time.unscaledDeltaTime);
    }
}
