using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Audio;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game;

/// <summary>A pooled object that plays one clip through its audio source and says when the clip is over.</summary>
public class SoundEmitter : Behaviour
{
    AudioSource _audioSource = null!;
    // Game time at which the current clip ends; negative when no end is awaited.
    double _finishAt = -1;

    /// <summary>Raised when the sound ended by itself: a clip's length passed, a finished loop's last pass or a fade-out.</summary>
    public event Action<SoundEmitter>? OnSoundFinishedPlaying;

    protected override void Awake()
    {
        _audioSource = GetComponent<AudioSource>()!;
        if (_audioSource == null)
        {
            Log.Error($"SoundEmitter {gameObject.name} has no audio source; one is added.");
            _audioSource = gameObject.AddComponent<AudioSource>();
        }
        _audioSource.playOnAwake = false;
    }

    public void PlayAudioClip(AudioClip clip, AudioConfigurationSO? settings, bool hasToLoop, Vector3 position = default)
    {
        _audioSource.clip = clip;
        if (settings != null) settings.ApplyTo(_audioSource);
        else Log.Warning($"SoundEmitter {gameObject.name}: no audio configuration; the source keeps its settings.");
        transform.position = position;
        _audioSource.loop = hasToLoop;
        _audioSource.time = 0f;
        _audioSource.Play();
        _finishAt = hasToLoop ? -1 : Time.timeAsDouble + clip.lengthAsDouble;
    }

    public void FadeMusicIn(AudioClip musicClip, AudioConfigurationSO? settings, float duration, float startTime = 0f)
    {
        PlayAudioClip(musicClip, settings, true, Vector3.Zero);
        _audioSource.volume = 0f;
        if (startTime <= musicClip.length) _audioSource.time = startTime;
        // Only one fade acts on a source at a time.
        Tweens.Kill(_audioSource);
        _audioSource.TweenVolume(1f, duration);
    }

    /// <summary>Fades to silence and raises the end of the sound when the fade completes; returns where the clip was.</summary>
    public float FadeMusicOut(float duration)
    {
        Tweens.Kill(_audioSource);
        _audioSource.TweenVolume(0f, duration).OnComplete(NotifyBeingDone);
        return _audioSource.time;
    }

    /// <summary>Lets a looping clip end after its current pass.</summary>
    public void Finish()
    {
        if (!_audioSource.loop) return;
        _audioSource.loop = false;
        var clip = _audioSource.clip;
        double remaining = clip == null ? 0 : clip.lengthAsDouble - _audioSource.timeAsDouble;
        _finishAt = Time.timeAsDouble + Math.Max(0, remaining);
    }

    public void Stop() => _audioSource.Stop();
    public void Pause() => _audioSource.Pause();

    /// <summary>Plays the source again: a paused one continues where it paused; one that is playing is left alone rather than restarted.</summary>
    public void Resume()
    {
        if (!_audioSource.isPlaying) _audioSource.Play();
    }

    public bool IsPlaying() => _audioSource.isPlaying;
    public bool IsLooping() => _audioSource.loop;
    public AudioClip? GetClip() => _audioSource.clip;

    internal AudioSource Source => _audioSource;

    protected override void Update()
    {
        if (_finishAt < 0 || Time.timeAsDouble < _finishAt) return;
        _finishAt = -1;
        NotifyBeingDone();
    }

    // Handing the emitter back deactivates it, which cancels the awaited end.
    protected override void OnDisable() => _finishAt = -1;

    void NotifyBeingDone() => OnSoundFinishedPlaying?.Invoke(this);
}
