/*
 * Identifies a sound request by value, so a copy of a key finds the same entry in
 * SoundEmitterVault.
 */
namespace Fizzwell.Game;

/// <summary>Handle of one sound request: the vault's number for it and the cue that was asked for.</summary>
public readonly struct AudioCueKey : IEquatable<AudioCueKey>
{
    /// <summary>
    /// The vault starts counting at 0, so -1 stays clear of its numbers. The default struct value
    /// is (0, null), which does not equal this.
    /// </summary>
    public static readonly AudioCueKey Invalid = new(-1, null);

    public readonly int Value;
    public readonly AudioCueSO? AudioCue;

    public AudioCueKey(int value, AudioCueSO? audioCue)
    {
        Value = value;
        AudioCue = audioCue;
    }

    /// <summary>
    /// Both parts must match: (3, cueA) and (3, cueB) differ, and cues compare by reference.
    /// </summary>
    public bool Equals(AudioCueKey other) => Value == other.Value && ReferenceEquals(AudioCue, other.AudioCue);
    public override bool Equals(object? obj) => obj is AudioCueKey other && Equals(other);
    public override int GetHashCode() => Value.GetHashCode() ^ (AudioCue?.GetHashCode() ?? 0);
    public static bool operator ==(AudioCueKey x, AudioCueKey y) => x.Equals(y);
    public static bool operator !=(AudioCueKey x, AudioCueKey y) => !x.Equals(y);
    public override string ToString() => $"AudioCueKey({Value}, {AudioCue?.name ?? "none"})";
}
