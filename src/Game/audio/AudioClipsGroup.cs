using Fizzwell.Engine;
using Fizzwell.Engine.Audio;

namespace Fizzwell.Game;

/// <summary>The clips of one layer of a cue and how the next one is chosen.</summary>
public class AudioClipsGroup
{
    public enum SequenceMode
    {
        Random = 0,
        RandomNoImmediateRepeat = 1,
        Sequential = 2,
    }

    public SequenceMode sequenceMode = SequenceMode.RandomNoImmediateRepeat;
    public AudioClip[] audioClips = [];

    // Run-time state only: a reload starts again from no draw.
    int _nextClipToPlay = -1;
    int _lastClipPlayed = -1;
    bool _warnedEmpty;

    /// <summary>The next clip by the group's mode; none (logged) for a group without clips.</summary>
    public AudioClip? GetNextClip()
    {
        int n = audioClips?.Length ?? 0;
        if (n == 0)
        {
            // Said once per group: a missing sound would otherwise fill the log on every request.
            if (!_warnedEmpty) Log.Warning("An AudioClipsGroup has no clips; nothing plays for it.");
            _warnedEmpty = true;
            return null;
        }
        if (n == 1) return audioClips![0];

        if (_nextClipToPlay == -1)
        {
            _nextClipToPlay = sequenceMode == SequenceMode.Sequential ? 0 : System.Random.Shared.Next(0, n);
        }
        else
        {
            switch (sequenceMode)
            {
                case SequenceMode.Random:
                    _nextClipToPlay = System.Random.Shared.Next(0, n);
                    break;
                case SequenceMode.RandomNoImmediateRepeat:
                    do _nextClipToPlay = System.Random.Shared.Next(0, n);
                    while (_nextClipToPlay == _lastClipPlayed);
                    break;
                case SequenceMode.Sequential:
                    _nextClipToPlay = (_nextClipToPlay + 1) % n;
                    break;
            }
        }
        _lastClipPlayed = _nextClipToPlay;
        return audioClips![_nextClipToPlay];
    }

    internal int NextClipToPlay => _nextClipToPlay;
}
