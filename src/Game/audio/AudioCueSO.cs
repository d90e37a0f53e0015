using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>A sound definition (filled in by the audio system).</summary>
public class AudioCueSO : DataAsset
{
    public bool looping;
}
