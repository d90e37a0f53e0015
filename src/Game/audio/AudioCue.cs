/*
 * Asks an audio channel for one configured cue and keeps the returned key, which the stop and
 * finish methods then send back. Start can schedule one request a second ahead. A play that goes
 * through overwrites the key, so the component holds only its latest sound.
 */
using System.Collections;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Plays a cue through a channel from the object's position, by call or once shortly after start.</summary>
public class AudioCue : Behaviour
{
    [SerializeField] internal AudioCueSO? _audioCue;
    [SerializeField] internal bool _playOnStart;
    [SerializeField] internal AudioCueEventChannelSO? _audioCueEventChannel;
    [SerializeField] internal AudioConfigurationSO? _audioConfiguration;

    internal AudioCueKey controlKey = AudioCueKey.Invalid;

    protected override void Start()
    {
        if (_playOnStart) StartCoroutine(PlayDelayed());
    }

    /// <summary>
    /// Also cancels a pending delayed play, which reads the flag again after its wait; re-enabling
    /// does not restore the flag.
    /// </summary>
    protected override void OnDisable() => _playOnStart = false;

    IEnumerator PlayDelayed()
    {
        yield return new WaitForSeconds(1f);
        if (_playOnStart) PlayAudioCue();
    }

    public void PlayAudioCue()
    {
        if (_audioCueEventChannel == null || _audioCue == null || _audioConfiguration == null)
        {
            Log.Warning($"AudioCue on {gameObject.name} is missing its channel, cue or configuration.");
            return;
        }
        controlKey = _audioCueEventChannel.RaisePlayEvent(_audioCue, _audioConfiguration, transform.position);
    }

    public void StopAudioCue()
    {
        // A successful stop leaves the key in place; a second stop then finds nothing and resets
        // it.
        if (controlKey == AudioCueKey.Invalid || _audioCueEventChannel == null) return;
        if (!_audioCueEventChannel.RaiseStopEvent(controlKey)) controlKey = AudioCueKey.Invalid;
    }

    public void FinishAudioCue()
    {
        // True keeps the key, so a loop in its last pass can still be stopped.
        if (controlKey == AudioCueKey.Invalid || _audioCueEventChannel == null) return;
        if (!_audioCueEventChannel.RaiseFinishEvent(controlKey)) controlKey = AudioCueKey.Invalid;
    }
}
