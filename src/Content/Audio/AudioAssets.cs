using Fizzwell.Content.Audio.Synth;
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

    /// <summary>The clips by name; empty until the sounds are in.</summary>
    public IReadOnlyDictionary<string, AudioClip> Clips => _clipsInUse;
    public bool HasSounds => _unfilled.Count == 0;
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

    // The clip group of each cue and the clip it plays, filled once the sounds are ready.
    readonly List<(AudioClipsGroup Group, string Clip)> _unfilled = new();
    IReadOnlyDictionary<string, AudioClip> _clipsInUse = new Dictionary<string, AudioClip>();

    /// <param name="cacheFolder">where the rendered sounds are kept between launches (the data folder); none renders them</param>
    public AudioAssets(FloatEventChannelSO masterVolume, FloatEventChannelSO musicVolume, FloatEventChannelSO sfxVolume, string? cacheFolder = null)
        : this(masterVolume, musicVolume, sfxVolume)
    {
        UseSounds(LoadClips(cacheFolder));
    }

    /// <summary>
    /// Everything but the samples: the cues are made without clips, and <see cref="UseSounds"/> fills
    /// them once the sounds are rendered or read elsewhere (the content loader does it off the main thread).
    /// </summary>
    public static AudioAssets WithSoundsLater(FloatEventChannelSO masterVolume, FloatEventChannelSO musicVolume, FloatEventChannelSO sfxVolume)
        => new(masterVolume, musicVolume, sfxVolume);

    AudioAssets(FloatEventChannelSO masterVolume, FloatEventChannelSO musicVolume, FloatEventChannelSO sfxVolume)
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

        SfxConfig = Config("AudioConfig_SFX", SfxGroup, AudioConfigurationSO.PriorityLevel.Standard, spatialBlend: 0f);
        SfxConfig3D = Config("AudioConfig_SFX_3D", SfxGroup, AudioConfigurationSO.PriorityLevel.Standard, spatialBlend: 1f);
        // The music outranks every effect, so it keeps its voice when many effects sound at once.
        MusicConfig = Config("AudioConfig_Music", MusicGroup, AudioConfigurationSO.PriorityLevel.Highest, spatialBlend: 0f);

        foreach (var (sound, clip, looping) in SoundClips)
        {
            SoundTable.keyData.Add(sound);
            SoundTable.valueData.Add(Cue(sound.ToString(), looping, clip));
        }
        SoundTable.OnAfterDeserialize();
        MusicCue = Cue("Music_Main", true, "music");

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

    AudioCueSO Cue(string name, bool looping, string clip)
    {
        var cue = DataAsset.CreateInstance<AudioCueSO>(name);
        cue.looping = looping;
        var group = new AudioClipsGroup();
        cue._audioClipGroups = [group];
        _unfilled.Add((group, clip));
        return cue;
    }

    /// <summary>Gives every cue its clip (main thread); a sound that is missing is logged and its cue stays silent.</summary>
    public void UseSounds(IReadOnlyDictionary<string, SynthSound> sounds) => UseSounds(ClipsOf(sounds));

    void UseSounds(IReadOnlyDictionary<string, AudioClip> clips)
    {
        _clipsInUse = clips;
        foreach (var (group, name) in _unfilled)
        {
            if (clips.TryGetValue(name, out var clip)) group.audioClips = [clip];
            else Log.Error($"No synthesised sound named {name}; its cue stays silent.");
        }
        _unfilled.Clear();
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
            Log.Info($"Sounds ready in {started.Elapsed.TotalMilliseconds:0} ms");
            return _clips = ClipsOf(sounds);
        }
    }

    static IReadOnlyDictionary<string, AudioClip> ClipsOf(IReadOnlyDictionary<string, SynthSound> sounds)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var s in sounds.Values) clips[s.Name] = AudioClip.Create(s.Name, s.Samples, s.Channels, s.SampleRate);
        return clips;
    }
}
