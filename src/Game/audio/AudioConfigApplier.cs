using Fizzwell.Engine;
using Fizzwell.Engine.Audio;

namespace Fizzwell.Game;

/// <summary>Applies a source configuration to the audio source of its own object before the first frame.</summary>
public class AudioConfigApplier : Behaviour
{
    public AudioConfigurationSO? config;

    protected override void Start()
    {
        if (config == null) return;
        var source = GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Warning($"AudioConfigApplier on {gameObject.name} has no audio source to configure.");
            return;
        }
        config.ApplyTo(source);
    }
}
