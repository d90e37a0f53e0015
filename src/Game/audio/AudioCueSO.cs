using Fizzwell.Engine;
using Fizzwell.Engine.Audio;

namespace Fizzwell.Game;

/// <summary>A sound definition: one or more clip groups sounding together, each varying its clip per request.</summary>
public class AudioCueSO : DataAsset
{
    public bool looping;
    [SerializeField] internal AudioClipsGroup[] _audioClipGroups = [];

    /// <summary>One clip per group, in group order; every call draws once from every group.</summary>
    public AudioClip?[] GetClips()
    {
        var groups = _audioClipGroups ?? [];
        var clips = new AudioClip?[groups.Length];
        for (int i = 0; i < groups.Length; i++) clips[i] = groups[i]?.GetNextClip();
        return clips;
    }
}
