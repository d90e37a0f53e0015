/*
 * Ties background music to scene changes: a scene-ready signal raises a play request on the music
 * channel, and disabling raises a stop. Repeating the request does not restart the track, because
 * AudioManager leaves the music alone when the same clip is already playing.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Asks for its track on every scene-ready signal and stops the music when it is switched off.</summary>
public class MusicPlayer : Behaviour
{
    [SerializeField] internal VoidEventChannelSO? _onSceneReady;
    [SerializeField] internal AudioCueEventChannelSO? _playMusicOn;
    [SerializeField] internal AudioCueSO? _musicTrack;
    [SerializeField] internal AudioConfigurationSO? _audioConfig;

    /// <summary>
    /// AudioManager's music handlers ignore this key, so the stop in OnDisable works with any
    /// value, including this initial one.
    /// </summary>
    AudioCueKey _keyBG = new(0, null);
    Action? _playMusic;

    protected override void OnEnable()
    {
        _playMusic ??= PlayMusic;
        if (_onSceneReady != null) _onSceneReady.OnEventRaised += _playMusic;
    }

    protected override void OnDisable()
    {
        if (_onSceneReady != null && _playMusic != null) _onSceneReady.OnEventRaised -= _playMusic;
        if (_playMusicOn != null) _playMusicOn.RaiseStopEvent(_keyBG);
    }

    void PlayMusic()
    {
        if (_playMusicOn == null || _musicTrack == null || _audioConfig == null)
        {
            Log.Warning($"MusicPlayer {gameObject.name} is missing its channel, track or configuration; no music.");
            return;
        }
        _keyBG = _playMusicOn.RaisePlayEvent(_musicTrack, _audioConfig, Vector3.Zero);
    }
}
