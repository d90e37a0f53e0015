namespace Fizzwell.Engine.Audio;

/// <summary>
/// Plays a clip on a voice of the audio device. A stereo desktop output honours volume, pitch,
/// pan, loop, mute and priority (as the order in which voices are taken when too many sound);
/// the spatial, distance, reverb and effect settings are stored for whoever reads them.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] AudioClip? _clip;
    public AudioMixerGroup? outputAudioMixerGroup;
    public bool mute;
    public bool bypassEffects;
    public bool bypassListenerEffects;
    public bool bypassReverbZones;
    public bool playOnAwake = true;
    public bool loop;
    /// <summary>0 is the most important, 256 the least.</summary>
    public int priority = 128;
    public float volume = 1f;
    public float pitch = 1f;
    public float panStereo;
    public float spatialBlend;
    public float reverbZoneMix = 1f;
    public float dopplerLevel = 1f;
    public float spread;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public bool ignoreListenerVolume;
    public bool ignoreListenerPause;

    AudioSystem? _system;
    int _voice;
    AudioClip? _voiceClip;
    double _pendingTime;
    internal long _playOrder;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            ReleaseVoice(); // a new clip stops the old one, as on any engine
        }
    }

    public bool isPlaying => _voice != 0 && _system != null && _system.Device.IsPlaying(_voice);

    /// <summary>Seconds into the clip; set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float time
    {
        get => (float)timeAsDouble;
        set => timeAsDouble = value;
    }

    public double timeAsDouble
    {
        get
        {
            if (_voice != 0 && _system != null)
            {
                var d = _system.Device;
                if (d.IsPlaying(_voice) || d.IsPaused(_voice)) return d.GetPosition(_voice);
            }
            return _pendingTime;
        }
        set
        {
            double length = _clip?.lengthAsDouble ?? 0;
            double t = double.IsFinite(value) ? Math.Clamp(value, 0, length) : 0;
            if (_voice != 0 && _system != null)
            {
                var d = _system.Device;
                if (d.IsPlaying(_voice) || d.IsPaused(_voice)) { d.SetPosition(_voice, t); return; }
            }
            _pendingTime = t;
        }
    }

    /// <summary>Plays the clip from the start (or the time set while stopped); a paused source continues where it paused.</summary>
    public void Play()
    {
        if (_clip == null) return;
        if (!isActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source");
            return;
        }
        var system = AudioSystem.Current;
        EnsureVoice(system);
        var device = system.Device;
        if (device.IsPaused(_voice))
        {
            device.Resume(_voice);
            return;
        }
        if (!device.IsPlaying(_voice) && !system.MakeRoomFor(this)) return;
        system.Sync(this);
        device.Play(_voice, _pendingTime, loop);
        _pendingTime = 0;
        _playOrder = system.NextPlayOrder();
    }

    public void Stop()
    {
        _pendingTime = 0;
        if (_voice != 0) _system?.Device.Stop(_voice);
    }

    public void Pause()
    {
        if (_voice != 0) _system?.Device.Pause(_voice);
    }

    public void UnPause()
    {
        if (_voice != 0) _system?.Device.Resume(_voice);
    }

    /// <summary>The gain the device gets: volume through the mixer groups, silenced by mute and the global mute.</summary>
    public float EffectiveGain
    {
        get
        {
            if (mute || AudioSettings.Mute) return 0f;
            float g = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
            if (outputAudioMixerGroup != null) g *= outputAudioMixerGroup.gain;
            return g;
        }
    }

    internal int Voice => _voice;

    void EnsureVoice(AudioSystem system)
    {
        if (_voice != 0 && ReferenceEquals(_system, system) && ReferenceEquals(_voiceClip, _clip)) return;
        ReleaseVoice();
        _system = system;
        _voiceClip = _clip;
        _voice = system.Device.CreateVoice(_clip!);
        system.Register(this);
    }

    void ReleaseVoice()
    {
        if (_voice == 0 || _system == null) return;
        _system.Device.DestroyVoice(_voice);
        _system.Unregister(this);
        _voice = 0;
        _voiceClip = null;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        // A source that is switched off falls silent.
        if (_voice != 0) _system?.Device.Stop(_voice);
    }

    protected internal override void OnDestroy() => ReleaseVoice();
}
