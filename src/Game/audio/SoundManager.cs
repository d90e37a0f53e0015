/*
 * Lets game code play a sound effect without holding a cue or a channel: the name is looked up in
 * the table and its cue is raised on the channel. The overloads differ in configuration and
 * position; each returns the listener's key, which StopSFX takes.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The sound-effect facade: plays a sound by name through the sound-effect channel and stops it by key.</summary>
public class SoundManager : Singleton<SoundManager>
{
    [SerializeField] internal AudioCueEventChannelSO _playSFXOn = null!;
    [SerializeField] internal AudioConfigurationSO _audioConfig = null!;
    [SerializeField] internal AudioConfigurationSO _audioConfig_3D = null!;
    [SerializeField] internal SoundDataDictionary _mapper = new();

    /// <summary>
    /// The name must be in the table: the dictionary indexer throws KeyNotFoundException for a
    /// missing one.
    /// </summary>
    public AudioCueKey PlaySFX(TypeSound typeSound)
        => _playSFXOn.RaisePlayEvent(_mapper[typeSound], _audioConfig, Vector3.Zero);

    public AudioCueKey PlaySFX(TypeSound typeSound, Vector3 position)
        => _playSFXOn.RaisePlayEvent(_mapper[typeSound], _audioConfig_3D, position);

    public AudioCueKey PlaySFX(TypeSound typeSound, AudioConfigurationSO audioConfig)
        => _playSFXOn.RaisePlayEvent(_mapper[typeSound], audioConfig, Vector3.Zero);

    public AudioCueKey PlaySFX(AudioCueSO audioCueSO)
        => _playSFXOn.RaisePlayEvent(audioCueSO, _audioConfig, Vector3.Zero);

    public void StopSFX(AudioCueKey key) => _playSFXOn.RaiseStopEvent(key);
}
