namespace Fizzwell.Game;

/// <summary>The sound table: which cue each sound effect plays.</summary>
public class SoundDataDictionary : SerializedDictionary<TypeSound, AudioCueSO> { }
