/*
 * Builds the game's audio in a headless scene and gives tests direct access to its parts. The
 * constructor creates the assets and the pool, registers a "Managers" scene whose build callback
 * fills Manager, Sounds and Music, then loads it and runs one frame. Tests raise channel events or
 * call the facade, advance time through Run, and read the outcome from the device, the vault, the
 * pool or the captured log. CountingPool keeps its own set of idle emitters beside the base pool's
 * bookkeeping.
 */
using Fizzwell.Content.Audio;
using Fizzwell.Engine;
using Fizzwell.Engine.Audio;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests.Audio;

/// <summary>
/// The game's audio on the headless frame loop: the audio manager, the facade and the music player
/// built into one scene by the content wiring, over the silent device that records what would play.
/// </summary>
sealed class AudioRig : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public readonly CaptureLogSink Logs = new();
    public readonly AudioAssets Audio;
    public readonly VoidEventChannelSO SceneReady = DataAsset.CreateInstance<VoidEventChannelSO>("SceneReady");
    public readonly CountingPool Pool;
    public AudioManager Manager = null!;
    public SoundManager Sounds = null!;
    public MusicPlayer Music = null!;

    public AudioRig(string? dataDir = null, Action<Scene>? alsoBuild = null)
    {
        // Added before anything is built, so messages logged while the scene loads are captured
        // too.
        Log.AddSink(Logs);
        if (dataDir != null) Run.Runtime.App.persistentDataPath = dataDir;
        Audio = new AudioAssets(Float("Master"), Float("Music"), Float("SFX"));
        Pool = DataAsset.CreateInstance<CountingPool>("CountingEmitterPool");
        Pool.Factory = Audio.EmitterFactory;
        Run.Runtime.Scenes.Registry.Register("Managers", scene =>
        {
            alsoBuild?.Invoke(scene);
            Manager = AudioSceneParts.AddToPersistentManagers(scene, Audio);
            // Replaces the pool chosen by the wiring, inside the build callback, so the emitters
            // the manager requests and returns are counted.
            Manager._pool = Pool;
            (Sounds, Music) = AudioSceneParts.AddSoundAndMusic(scene, Audio, SceneReady);
        });
        Run.Runtime.Scenes.LoadScene(0);
        Run.Frame();
    }

    public NullAudioDevice Device => (NullAudioDevice)Run.Backend.Audio;
    public double Now => Run.Runtime.Time.time;

    /// <summary>
    /// The root is looked up by the pool's own name among the manager's children, so the two names
    /// must stay equal.
    /// </summary>
    public Transform PoolRoot => Manager.transform.Find(Pool.name) ?? throw new InvalidOperationException("no pool root under the manager");

    /// <summary>Emitters handed out and not yet returned.</summary>
    public int EmittersInUse
    {
        get
        {
            int n = 0;
            // Counts active children, so it relies on a returned emitter being deactivated, not on
            // the idle set of CountingPool.
            foreach (var t in PoolRoot.Children) if (t.gameObject.activeSelf) n++;
            return n;
        }
    }

    public float MixerDb(string parameter)
    {
        Assert.True(Audio.Mixer.GetFloat(parameter, out float db));
        return db;
    }

    /// <summary>
    /// Makes a silent mono clip; 1.5 seconds at the default rate is 1500 samples.
    /// </summary>
    public static AudioClip Clip(string name, double seconds, int rate = 1000)
        => AudioClip.Create(name, new float[(int)Math.Round(seconds * rate)], 1, rate);

    /// <summary>A cue with one group per clip.</summary>
    public static AudioCueSO Cue(string name, bool looping, params AudioClip[] clips)
    {
        var cue = DataAsset.CreateInstance<AudioCueSO>(name);
        cue.looping = looping;
        cue._audioClipGroups = clips.Select(c => new AudioClipsGroup { audioClips = [c] }).ToArray();
        return cue;
    }

    public AudioCueKey PlaySfx(AudioCueSO cue) => Audio.SfxChannel.RaisePlayEvent(cue, Audio.SfxConfig, default);

    public SoundEmitter[] EmittersOf(AudioCueKey key)
    {
        Assert.True(Manager.Vault.Get(key, out var emitters));
        // The vault's array can hold empty slots, which are dropped here.
        return emitters!.Where(e => e != null).ToArray()!;
    }

    static FloatEventChannelSO Float(string name) => DataAsset.CreateInstance<FloatEventChannelSO>(name + "VolumeChannel");

    public void Dispose()
    {
        // The runner goes first, so whatever is logged during teardown still reaches the sink.
        Run.Dispose();
        Log.RemoveSink(Logs);
    }
}

/// <summary>An emitter pool that notices a member handed back while it is already idle.</summary>
sealed class CountingPool : SoundEmitterPoolSO
{
    /// <summary>
    /// Compares by identity, so two emitters are the same member only if they are the same object.
    /// </summary>
    readonly HashSet<SoundEmitter> _idle = new(ReferenceEqualityComparer.Instance);
    public int Returns, DoubleReturns, Created;

    protected override SoundEmitter? Create()
    {
        var e = base.Create();
        // A new emitter counts as idle until Request hands it out.
        if (e != null) { Created++; _idle.Add(e); }
        return e;
    }

    public override SoundEmitter? Request()
    {
        var e = base.Request();
        if (e != null) _idle.Remove(e);
        return e;
    }

    public override void Return(SoundEmitter member)
    {
        Returns++;
        // Add answers false when the emitter is already idle, which means it came back twice
        // without a Request in between.
        if (!_idle.Add(member)) DoubleReturns++;
        base.Return(member);
    }

    public bool IsIdle(SoundEmitter e) => _idle.Contains(e);
}
