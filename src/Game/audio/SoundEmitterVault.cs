namespace Fizzwell.Game;

/// <summary>
/// Which emitters serve which sound request. Entries leave when the request is stopped or when
/// its last emitter has ended, so the lists hold only what is still sounding and stay short.
/// </summary>
public class SoundEmitterVault
{
    int _nextUniqueKey;
    readonly List<AudioCueKey> _emittersKey = new();
    readonly List<SoundEmitter?[]> _emittersList = new();

    public int Count => _emittersKey.Count;

    public AudioCueKey GetKey(AudioCueSO cue) => new(_nextUniqueKey++, cue);

    public AudioCueKey Add(AudioCueSO cue, SoundEmitter?[] emitter)
    {
        var key = GetKey(cue);
        _emittersKey.Add(key);
        _emittersList.Add(emitter);
        return key;
    }

    public void Add(AudioCueKey key, SoundEmitter?[] emitter)
    {
        _emittersKey.Add(key);
        _emittersList.Add(emitter);
    }

    public bool Get(AudioCueKey audioCueKey, out SoundEmitter?[]? emitter)
    {
        int index = _emittersKey.IndexOf(audioCueKey);
        if (index < 0) { emitter = null; return false; }
        emitter = _emittersList[index];
        return true;
    }

    public bool Remove(AudioCueKey audioCueKey)
    {
        int index = _emittersKey.IndexOf(audioCueKey);
        if (index < 0) return false;
        _emittersKey.RemoveAt(index);
        _emittersList.RemoveAt(index);
        return true;
    }

    /// <summary>
    /// An emitter ended by itself: it no longer serves its request, and a request none of whose
    /// emitters sounds any more leaves the vault, so its key then finds nothing.
    /// </summary>
    public bool Release(SoundEmitter emitter)
    {
        for (int i = 0; i < _emittersList.Count; i++)
        {
            var emitters = _emittersList[i];
            int at = Array.IndexOf(emitters, emitter);
            if (at < 0) continue;
            emitters[at] = null;
            bool anyLeft = false;
            foreach (var e in emitters) if (e != null) { anyLeft = true; break; }
            if (!anyLeft)
            {
                _emittersKey.RemoveAt(i);
                _emittersList.RemoveAt(i);
            }
            return true;
        }
        return false;
    }
}
