/*
 * Serves the sound-effect, music and volume channels. Awake builds the handler delegates and warms
 * the pool, OnEnable subscribes them, and Start loads the saved volumes into the mixer. A sound
 * effect borrows one emitter per clip and is tracked in the vault by key until it is stopped or
 * its emitters report their end, when they go back to the pool. Music bypasses the vault: one
 * field holds the current emitter and a list holds those fading out, so its handlers ignore keys.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Audio;

namespace Fizzwell.Game;

/// <summary>
/// Turns audio requests into sound: sound effects on pooled emitters recorded in the vault, the
/// music on its own emitter with a cross-fade between tracks, and the mixer's three group volumes.
/// </summary>
public class AudioManager : Behaviour
{
    public const string MasterVolumeParameter = "MasterVolume";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string SfxVolumeParameter = "SFXVolume";
    public const string ParameterNotFoundError = "The AudioMixer parameter was not found";
    public const string FinishNotFoundWarning = "Finishing an AudioCue was requested, but the AudioCue was not found.";
    /// <summary>
    /// On a change of track both fades start together: the new track reaches full volume after 1 s,
    /// while the old one is silent after 2 s.
    /// </summary>
    const float MusicFadeOutDuration = 2f;
    const float MusicFadeInDuration = 1f;

    [SerializeField] internal SoundEmitterPoolSO? _pool;
    [SerializeField] internal int _initialSize = 10;
    [SerializeField] internal AudioCueEventChannelSO? _SFXEventChannel;
    [SerializeField] internal AudioCueEventChannelSO? _musicEventChannel;
    [SerializeField] internal FloatEventChannelSO? _onChangeMaster;
    [SerializeField] internal FloatEventChannelSO? _onChangeMusic;
    [SerializeField] internal FloatEventChannelSO? _onChangeSound;
    public AudioMixer? audioMixer;
    [SerializeField] internal float _masterVolume = 1f;
    [SerializeField] internal float _musicVolume = 1f;
    [SerializeField] internal float _sfxVolume = 1f;

    SoundEmitterVault _soundEmitterVault = new();
    /// <summary>
    /// Stays set after StopMusic, so ResumeMusic can start the track again and PlayMusicTrack can
    /// reuse the emitter.
    /// </summary>
    SoundEmitter? _musicSoundEmitter;
    // Old tracks still fading out after a change of track; each goes back to the pool when its fade ends.
    readonly List<SoundEmitter> _fadingMusicEmitters = new();

    // Handlers kept as delegates once, so subscribing per request allocates nothing.
    Action<SoundEmitter> _onEmitterFinished = null!;
    Action<SoundEmitter> _onMusicEmitterFinished = null!;
    AudioCuePlayAction _playAudioCue = null!, _playMusicTrack = null!;
    AudioCueStopAction _stopAudioCue = null!, _stopMusic = null!;
    AudioCueFinishAction _finishAudioCue = null!;
    AudioCuePauseAction _pauseMusic = null!;
    AudioCueResumeAction _resumeMusic = null!;
    Action<float> _changeMaster = null!, _changeMusic = null!, _changeSound = null!;

    internal SoundEmitterVault Vault => _soundEmitterVault;
    internal SoundEmitter? MusicEmitter => _musicSoundEmitter;
    internal IReadOnlyList<SoundEmitter> FadingMusicEmitters => _fadingMusicEmitters;

    protected override void Awake()
    {
        // The delegates must exist before the early return below, because OnEnable subscribes them
        // with or without a pool.
        _onEmitterFinished = OnSoundEmitterFinishedPlaying;
        _onMusicEmitterFinished = StopMusicEmitter;
        _playAudioCue = PlayAudioCue;
        _playMusicTrack = PlayMusicTrack;
        _stopAudioCue = StopAudioCue;
        _stopMusic = StopMusic;
        _finishAudioCue = FinishAudioCue;
        _pauseMusic = PauseMusic;
        _resumeMusic = ResumeMusic;
        _changeMaster = OnChangeMaster;
        _changeMusic = OnChangeMusic;
        _changeSound = OnChangeSound;

        _soundEmitterVault = new SoundEmitterVault();
        if (_pool == null)
        {
            Log.Error("AudioManager has no emitter pool; no sound will play.");
            return;
        }
        _pool.Prewarm(_initialSize);
        _pool.SetParent(transform);
    }

    protected override void OnEnable()
    {
        // Handlers stay subscribed while disabled; taking them off first keeps a re-enable from doubling them.
        Unsubscribe();
        if (_SFXEventChannel != null)
        {
            _SFXEventChannel.OnAudioCuePlayRequested += _playAudioCue;
            _SFXEventChannel.OnAudioCueStopRequested += _stopAudioCue;
            _SFXEventChannel.OnAudioCueFinishRequested += _finishAudioCue;
        }
        if (_musicEventChannel != null)
        {
            _musicEventChannel.OnAudioCuePlayRequested += _playMusicTrack;
            _musicEventChannel.OnAudioCueStopRequested += _stopMusic;
            _musicEventChannel.OnAudioCuePauseRequested += _pauseMusic;
            _musicEventChannel.OnAudioCueResumeRequested += _resumeMusic;
        }
        if (_onChangeMaster != null) _onChangeMaster.OnEventRaised += _changeMaster;
        if (_onChangeMusic != null) _onChangeMusic.OnEventRaised += _changeMusic;
        if (_onChangeSound != null) _onChangeSound.OnEventRaised += _changeSound;
    }

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        // Null means Awake has not run, so nothing was subscribed. Removing a handler that is not
        // on the list does nothing, which makes the first call from OnEnable a no-op.
        if (_playAudioCue == null) return;
        if (_SFXEventChannel != null)
        {
            _SFXEventChannel.OnAudioCuePlayRequested -= _playAudioCue;
            _SFXEventChannel.OnAudioCueStopRequested -= _stopAudioCue;
            _SFXEventChannel.OnAudioCueFinishRequested -= _finishAudioCue;
        }
        if (_musicEventChannel != null)
        {
            _musicEventChannel.OnAudioCuePlayRequested -= _playMusicTrack;
            _musicEventChannel.OnAudioCueStopRequested -= _stopMusic;
            _musicEventChannel.OnAudioCuePauseRequested -= _pauseMusic;
            _musicEventChannel.OnAudioCueResumeRequested -= _resumeMusic;
        }
        if (_onChangeMaster != null) _onChangeMaster.OnEventRaised -= _changeMaster;
        if (_onChangeMusic != null) _onChangeMusic.OnEventRaised -= _changeMusic;
        if (_onChangeSound != null) _onChangeSound.OnEventRaised -= _changeSound;
    }

    protected override void Start()
    {
        var manager = DataManager.I;
        if (manager == null)
        {
            Log.Warning("AudioManager found no DataManager; the mixer volumes stay at full.");
            return;
        }
        var data = manager.SaveData;
        SetGroupVolume(MusicVolumeParameter, data.MusicVolume);
        SetGroupVolume(SfxVolumeParameter, data.SoundVolume);
        SetGroupVolume(MasterVolumeParameter, data.MasterVolume);
    }

    /// <summary>What editing the test volumes during play does.</summary>
    internal void OnValidate()
    {
        SetGroupVolume(MasterVolumeParameter, _masterVolume);
        SetGroupVolume(MusicVolumeParameter, _musicVolume);
        SetGroupVolume(SfxVolumeParameter, _sfxVolume);
    }

    void OnChangeMaster(float val) => SetGroupVolume(MasterVolumeParameter, val);
    void OnChangeMusic(float val) => SetGroupVolume(MusicVolumeParameter, val);
    void OnChangeSound(float val) => SetGroupVolume(SfxVolumeParameter, val);

    /// <summary>
    /// Sends 0.75 as (0.75 - 1) * 80 = -20 dB and 0.5 as -40 dB. A missing mixer and a name the
    /// mixer refuses log the same error.
    /// </summary>
    public void SetGroupVolume(string parameterName, float normalizedVolume)
    {
        if (audioMixer == null || !audioMixer.SetFloat(parameterName, NormalizedToMixerValue(normalizedVolume)))
            Log.Error(ParameterNotFoundError);
    }

    public float GetGroupVolume(string parameterName)
    {
        if (audioMixer != null && audioMixer.GetFloat(parameterName, out float rawVolume))
            return MixerValueToNormalized(rawVolume);
        // The 0 returned here equals the reading for -80 dB, so only the log tells a failure from
        // a silent group.
        Log.Error(ParameterNotFoundError);
        return 0f;
    }

    /// <summary>0..1 to decibels, linear in decibels: 1 is 0 dB, 0 is -80 dB; nothing is clamped.</summary>
    static float NormalizedToMixerValue(float normalizedValue) => (normalizedValue - 1f) * 80f;

    static float MixerValueToNormalized(float mixerValue) => 1f + mixerValue / 80f;

    /// <summary>
    /// Starts one emitter per clip and files them under a new key. The array keeps the clips'
    /// positions, with null where a group gave no clip or the pool no emitter: clips [a, null, c]
    /// give [E1, null, E2]. Even a request that sounds nothing returns a numbered key, not
    /// AudioCueKey.Invalid; stopping that key returns false.
    /// </summary>
    public AudioCueKey PlayAudioCue(AudioCueSO audioCue, AudioConfigurationSO settings, Vector3 position = default)
    {
        var clips = audioCue.GetClips();
        var emitters = new SoundEmitter?[clips.Length];
        bool sounding = false;
        for (int i = 0; i < clips.Length; i++)
        {
            var clip = clips[i];
            if (clip == null) continue;
            var emitter = _pool?.Request();
            emitters[i] = emitter;
            if (emitter == null) continue;
            emitter.PlayAudioClip(clip, settings, audioCue.looping, position);
            // A looping emitter awaits no end, so it gets the handler only when FinishAudioCue
            // ends its loop.
            if (!audioCue.looping) emitter.OnSoundFinishedPlaying += _onEmitterFinished;
            sounding = true;
        }
        var key = _soundEmitterVault.Add(audioCue, emitters);
        // A request that sounds nothing still takes its number, but there is nothing to keep.
        if (!sounding) _soundEmitterVault.Remove(key);
        return key;
    }

    public bool StopAudioCue(AudioCueKey audioCueKey)
    {
        if (!_soundEmitterVault.Get(audioCueKey, out var emitters)) return false;
        foreach (var emitter in emitters!)
            if (emitter != null) StopAndCleanEmitter(emitter);
        _soundEmitterVault.Remove(audioCueKey);
        return true;
    }

    /// <summary>
    /// Lets loops play out their current pass: a 3 s clip at 2.2 s ends 0.8 s later. The vault
    /// entry stays until the last emitter reports its end, so the key can still stop the sound
    /// meanwhile.
    /// </summary>
    public bool FinishAudioCue(AudioCueKey audioCueKey)
    {
        if (!_soundEmitterVault.Get(audioCueKey, out var emitters))
        {
            Log.Warning(FinishNotFoundWarning);
            return false;
        }
        foreach (var emitter in emitters!)
        {
            if (emitter == null) continue;
            emitter.Finish();
            // One-shot emitters, and loops already asked to finish, hold this handler; taking it
            // off first keeps it single, so one end does not return the emitter to the pool twice.
            emitter.OnSoundFinishedPlaying -= _onEmitterFinished;
            emitter.OnSoundFinishedPlaying += _onEmitterFinished;
        }
        return true;
    }

    /// <summary>
    /// Release empties the emitter's slot in the vault, so a later stop with the old key cannot
    /// silence the emitter once the pool has lent it to another request.
    /// </summary>
    void OnSoundEmitterFinishedPlaying(SoundEmitter soundEmitter)
    {
        StopAndCleanEmitter(soundEmitter);
        _soundEmitterVault.Release(soundEmitter);
    }

    void StopAndCleanEmitter(SoundEmitter soundEmitter)
    {
        // The handler comes off before the emitter returns to the pool; otherwise its next user
        // would inherit it. An emitter that still loops was not given it.
        if (!soundEmitter.IsLooping()) soundEmitter.OnSoundFinishedPlaying -= _onEmitterFinished;
        soundEmitter.Stop();
        _pool?.Return(soundEmitter);
    }

    /// <summary>
    /// Starts a track, cross-fading from one that is playing. Every path returns
    /// AudioCueKey.Invalid, so a caller cannot tell from the key whether music started.
    /// </summary>
    AudioCueKey PlayMusicTrack(AudioCueSO audioCue, AudioConfigurationSO audioConfiguration, Vector3 positionInSpace)
    {
        // The new track picks up at the old one's position when it is long enough: if the old
        // track leaves at 30 s, a 45 s clip starts at 30 and a 20 s clip at 0.
        float startTime = 0f;
        if (_musicSoundEmitter != null && _musicSoundEmitter.IsPlaying())
        {
            var drawn = audioCue.GetClips();
            // The requested clip is already playing, so it carries on without a restart or a fade.
            if (drawn.Length > 0 && drawn[0] == _musicSoundEmitter.GetClip()) return AudioCueKey.Invalid;
            // The old track fades out on its own emitter while the new one fades in on another,
            // so the two fades never act on one source.
            startTime = _musicSoundEmitter.FadeMusicOut(MusicFadeOutDuration);
            _fadingMusicEmitters.Add(_musicSoundEmitter);
            _musicSoundEmitter = null;
        }

        var clips = audioCue.GetClips();
        var clip = clips.Length > 0 ? clips[0] : null;
        if (clip == null)
        {
            // A track that was playing is already fading out by now, so the music ends in silence.
            Log.Warning($"The music track {audioCue.name} has no clip to play.");
            return AudioCueKey.Invalid;
        }
        // An emitter left from a stopped track is used again, handler included; after a cross-fade
        // the field is null and the pool supplies one.
        _musicSoundEmitter ??= _pool?.Request();
        if (_musicSoundEmitter == null) return AudioCueKey.Invalid;
        _musicSoundEmitter.FadeMusicIn(clip, audioConfiguration, MusicFadeInDuration, startTime);
        _musicSoundEmitter.OnSoundFinishedPlaying -= _onMusicEmitterFinished;
        _musicSoundEmitter.OnSoundFinishedPlaying += _onMusicEmitterFinished;
        return AudioCueKey.Invalid;
    }

    /// <summary>
    /// Music plays looped, so this runs when a fade-out completes, not at a clip's end. The
    /// identity check keeps an old track's end from clearing the field that now holds the new one.
    /// </summary>
    void StopMusicEmitter(SoundEmitter soundEmitter)
    {
        soundEmitter.OnSoundFinishedPlaying -= _onMusicEmitterFinished;
        _fadingMusicEmitters.Remove(soundEmitter);
        if (ReferenceEquals(soundEmitter, _musicSoundEmitter)) _musicSoundEmitter = null;
        _pool?.Return(soundEmitter);
    }

    /// <summary>
    /// Keeps the emitter instead of returning it to the pool. Stopping raises no end event, so the
    /// fading list does not change while it is walked.
    /// </summary>
    bool StopMusic(AudioCueKey key)
    {
        if (_musicSoundEmitter == null || !_musicSoundEmitter.IsPlaying()) return false;
        _musicSoundEmitter.Stop();
        // Stopping the music silences old tracks still fading too; their fades still hand them back.
        foreach (var fading in _fadingMusicEmitters) fading.Stop();
        return true;
    }

    bool PauseMusic(AudioCueKey key)
    {
        if (_musicSoundEmitter == null) return false;
        _musicSoundEmitter.Pause();
        foreach (var fading in _fadingMusicEmitters) fading.Pause();
        return true;
    }

    bool ResumeMusic(AudioCueKey key)
    {
        if (_musicSoundEmitter == null) return false;
        // Starts the source again even after StopMusic, unlike the fading tracks below.
        _musicSoundEmitter.Resume();
        // Old tracks only continue a pause; one that was stopped must not start again.
        foreach (var fading in _fadingMusicEmitters) fading.Source.UnPause();
        return true;
    }
}
