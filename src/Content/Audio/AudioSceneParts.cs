using Fizzwell.Engine;
using Fizzwell.Game;

namespace Fizzwell.Content.Audio;

/// <summary>The audio objects the scene builders add, wired as the editor would.</summary>
public static class AudioSceneParts
{
    /// <summary>The audio manager with its emitter pool, for the persistent-managers scene; call inside that scene's builder.</summary>
    public static AudioManager AddToPersistentManagers(Scene scene, AudioAssets audio)
    {
        var manager = new GameObject("AudioManager").AddComponent<AudioManager>();
        WarnIfElsewhere(manager.gameObject, scene);
        ChannelLinks.Link(manager, audio);
        manager._pool = audio.EmitterPool;
        manager.audioMixer = audio.Mixer;
        return manager;
    }

    /// <summary>
    /// The sound-effect facade and the music player, for the scene that should own them; call inside
    /// its builder. The player asks for <paramref name="musicTrack"/> (the game's music by default) on
    /// every scene-ready signal, and stops the music when its scene unloads.
    /// </summary>
    public static (SoundManager Sounds, MusicPlayer Music) AddSoundAndMusic(Scene scene, AudioAssets audio, VoidEventChannelSO onSceneReady, AudioCueSO? musicTrack = null)
    {
        var sounds = new GameObject("SoundManager").AddComponent<SoundManager>();
        WarnIfElsewhere(sounds.gameObject, scene);
        ChannelLinks.Link(sounds, audio);
        sounds._audioConfig = audio.SfxConfig;
        sounds._audioConfig_3D = audio.SfxConfig3D;
        sounds._mapper = audio.SoundTable;

        var music = new GameObject("MusicPlayer").AddComponent<MusicPlayer>();
        music._onSceneReady = onSceneReady;
        ChannelLinks.Link(music, audio);
        music._musicTrack = musicTrack ?? audio.MusicCue;
        music._audioConfig = audio.MusicConfig;
        return (sounds, music);
    }

    static void WarnIfElsewhere(GameObject go, Scene scene)
    {
        if (go.scene != scene) Log.Warning($"{go.name} was made outside the builder of scene {scene.name}; it lives in {go.scene?.name ?? "no scene"}.");
    }
}
