using Fizzwell.Engine;
using Fizzwell.Engine.Audio;
using Fizzwell.Game;

namespace Fizzwell.Content.Audio;

/// <summary>
/// The audio data of the game, made once: clips, cues, the sound table for every sound, source
/// configurations, the mixer with its exposed volumes, the request channels and the emitter pool.
/// Needs a running engine (the emitter template is an object).
/// </summary>
public sealed class AudioAssets
{
    public const string EmitterPoolName = "SoundEmitterPool";

    static readonly object ClipsLock = new();
    static IReadOnlyDictionary<string, AudioClip>? _clips;

    public AudioMixer Mixer { get; }
    public AudioMixerGroup MasterGroup { get; }
    public AudioMixerGroup MusicGroup { get; }
    public AudioMixerGroup SfxGroup { get; }

    public IReadOnlyDictionary<string, AudioClip> Clips { get; }
    public SoundDataDictionary SoundTable { get; } = new();
    public AudioCueSO MusicCue { get; }

    /// <summary>Sound effects heard in place, without a position.</summary>
    public AudioConfigurationSO SfxConfig { get; }
    /// <summary>Sound effects given a position (stored; a stereo desktop plays them like the others).</summary>
    public AudioConfigurationSO SfxConfig3D { get; }
    public AudioConfigurationSO MusicConfig { get; }

    public AudioCueEventChannelSO SfxChannel { get; } = DataAsset.CreateInstance<AudioCueEventChannelSO>("SFXChannel");
    public AudioCueEventChannelSO MusicChannel { get; } = DataAsset.CreateInstance<AudioCueEventChannelSO>("MusicChannel");
    public FloatEventChannelSO MasterVolume { get; }
    public FloatEventChannelSO MusicVolume { get; }
    public FloatEventChannelSO SfxVolume { get; }

    public SoundEmitterFactorySO EmitterFactory { get; }
    public SoundEmitterPoolSO EmitterPool { get; }

    /// <param name="cacheFolder">where the rendered sounds are kept between launches (the data folder); none renders them</param>
    public AudioAssets(FloatEventChannelSO masterVolume, FloatEventChannelSO musicVolume, FloatEventChannelSO sfxVolume, string? cacheFolder = null)
    {
        MasterVolume = masterVolume;
        MusicVolume = musicVolume;
        SfxVolume = sfxVolume;

        Mixer = DataAsset.CreateInstance<AudioMixer>("MainMixer");
        MasterGroup = Mixer.CreateGroup("Master");
        MusicGroup = Mixer.CreateGroup("Music", MasterGroup);
        SfxGroup = Mixer.CreateGroup("SFX", MasterGroup);
        Mixer.ExposeVolume(AudioManager.MasterVolumeParameter, MasterGroup);
        Mixer.ExposeVolume(AudioManager.MusicVolumeParameter, MusicGroup);
        Mixer.ExposeVolume(AudioManager.SfxVolumeParameter, SfxGroup);

        Clips = LoadClips(cacheFolder);

        SfxConfig = Config("AudioConfig_SFX", SfxGroup, AudioConfigurationSO.PriorityLevel.Standard, spatialBlend: 0f);
        SfxConfig3D = Config("AudioConfig_SFX_3D", SfxGroup, AudioConfigurationSO.PriorityLevel.Standard, spatialBlend: 1f);
        // The music outranks every effect, so it keeps its voice when many effects sound at once.
        MusicConfig = Config("AudioConfig_Music", MusicGroup, AudioConfigurationSO.PriorityLevel.Highest, spatialBlend: 0f);

        foreach (var (sound, clip, looping) in SoundClips)
        {
            SoundTable.keyData.Add(sound);
            SoundTable.valueData.Add(Cue(sound.ToString(), looping, Clip(clip)));
        }
        SoundTable.OnAfterDeserialize();
        MusicCue = Cue("Music_Main", true, Clip("music"));

        var template = Templates.Create("SoundEmitter");
        template.AddComponent<AudioSource>().playOnAwake = false;
        EmitterFactory = DataAsset.CreateInstance<SoundEmitterFactorySO>("SoundEmitterFactory");
        EmitterFactory.template = template.AddComponent<SoundEmitter>();
        EmitterPool = DataAsset.CreateInstance<SoundEmitterPoolSO>(EmitterPoolName);
        EmitterPool.Factory = EmitterFactory;
    }

    /// <summary>Every sound effect, the synthesised clip it plays and whether it loops until stopped.</summary>
    public static readonly (TypeSound Sound, string Clip, bool Looping)[] SoundClips =
    [
        (TypeSound.SFX_Click, "click", false),
        (TypeSound.SFX_Back, "back", false),
        (TypeSound.SFX_Drop, "drop", false),
        (TypeSound.SFX_Fruit, "fruit", false),
        (TypeSound.SFX_Ice, "ice", false),
        // The pours sound for as long as the liquid runs and are stopped by key.
        (TypeSound.SFX_WaterIn, "water_in", true),
        (TypeSound.SFX_WaterOut, "water_out", true),
        (TypeSound.SFX_DrinkDone, "drink_done", false),
    ];

    AudioClip Clip(string name) => Clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"No synthesised sound named {name}");

    static AudioCueSO Cue(string name, bool looping, AudioClip clip)
    {
        var cue = DataAsset.CreateInstance<AudioCueSO>(name);
        cue.looping = looping;
        cue._audioClipGroups = [new AudioClipsGroup { audioClips = [clip] }];
        return cue;
    }

    static AudioConfigurationSO Config(string name, AudioMixerGroup group, AudioConfigurationSO.PriorityLevel priority, float spatialBlend)
    {
        var c = DataAsset.CreateInstance<AudioConfigurationSO>(name);
        c.OutputAudioMixerGroup = group;
        c._priorityLevel = priority;
        c.SpatialBlend = spatialBlend;
        return c;
    }

    /// <summary>The clips are the same for every engine run of the process, so they are made once.</summary>
    static IReadOnlyDictionary<string, AudioClip> LoadClips(string? cacheFolder)
    {
        lock (ClipsLock)
        {
            if (_clips != null) return _clips;
            var started = System.Diagnostics.Stopwatch.StartNew();
            var sounds = SoundCache.Load(cacheFolder);
            var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            foreach (var s in sounds.Values) clips[s.Name] = AudioClip.Create(s.Name, s.Samples, s.Channels, s.SampleRate);
            Log.Info($"Sounds ready in {started.Elapsed.TotalMilliseconds:0} ms");
            return _clips = clips;
        }
    }
}
