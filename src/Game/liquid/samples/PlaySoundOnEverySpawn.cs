using Fizzwell.Engine;
using Fizzwell.Engine.Audio;

namespace Fizzwell.Game;

/// <summary>Kit sample: plays a sound for every drop a spawner lets go.</summary>
public class PlaySoundOnEverySpawn : Behaviour
{
    public AudioSource? sfx;

    public void PlaySound()
    {
        if (sfx != null) sfx.Play();
    }
}
