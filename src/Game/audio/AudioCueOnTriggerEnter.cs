using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Plays the <see cref="AudioCue"/> of its object when an object with the wanted tag enters its 3D trigger.</summary>
public class AudioCueOnTriggerEnter : Behaviour
{
    [SerializeField] internal string _tagToDetect = Tag.Player;
    AudioCue? _cue;
    bool _warned;

    protected override void Awake() => _cue = GetComponent<AudioCue>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(_tagToDetect)) return;
        if (_cue == null || !_cue.IsAlive) _cue = GetComponent<AudioCue>();
        if (_cue != null) { _cue.PlayAudioCue(); return; }
        if (!_warned) Log.Warning($"{name}: AudioCueOnTriggerEnter finds no AudioCue on its object; nothing plays.");
        _warned = true;
    }
}
