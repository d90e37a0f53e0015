/*
 * Checks sources, the mixer and voice allocation by advancing a headless runner and reading the
 * source or the silent device. Source builds a source that waits for an explicit Play, and each
 * test then moves simulated time forward with RunSeconds or Frame. Playback positions are mostly
 * compared with a small range, because they move in frame steps. The voice limit is a static
 * setting, so it has to be put back after each test.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Audio;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests.Audio;

/// <summary>The engine's sources, mixer and voice bookkeeping on the silent device.</summary>
public sealed class AudioSourceTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    public void Dispose()
    {
        // One test lowers this static limit to 3; left there, later tests would run short of
        // voices.
        AudioSettings.MaxVoices = 32;
        _run.Dispose();
    }

    NullAudioDevice Device => (NullAudioDevice)_run.Backend.Audio;

    /// <summary>
    /// A lower priority number means a more important source: 0 keeps its voice under pressure, 256
    /// is refused one.
    /// </summary>
    AudioSource Source(double seconds, bool loop = false, int priority = 128)
    {
        var s = new GameObject("src").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = AudioRig.Clip("c" + seconds, seconds);
        s.loop = loop;
        s.priority = priority;
        return s;
    }

    [Fact]
    public void A_one_shot_plays_for_its_length_at_its_pitch_then_stops()
    {
        var s = Source(1.0);
        s.pitch = 2f;
        s.Play();
        Assert.True(s.isPlaying);
        _run.RunSeconds(0.45);
        Assert.True(s.isPlaying);
        // 0.45 seconds at pitch 2 covers about 0.9 seconds of the clip.
        Assert.InRange(s.time, 0.85f, 0.9f);
        // Now 0.55 seconds have passed, which at pitch 2 is 1.1 and so beyond the one-second clip;
        // the position falls back to zero.
        _run.RunSeconds(0.1);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void A_loop_wraps_and_pause_holds_its_place()
    {
        var s = Source(1.0, loop: true);
        s.Play();
        _run.RunSeconds(2.5);
        Assert.True(s.isPlaying);
        // 2.5 seconds in a one-second loop is two wraps and about half a second.
        Assert.InRange(s.time, 0.45f, 0.5f);
        s.Pause();
        float at = s.time;
        _run.RunSeconds(1);
        Assert.False(s.isPlaying);
        Assert.Equal(at, s.time);
        s.Play(); // a paused source continues
        _run.Frame();
        Assert.True(s.isPlaying);
        // The lower bound is the paused position, so a restart from zero would fail here.
        Assert.InRange(s.time, at, at + 0.05f);
    }

    /// <summary>
    /// The expected gain is the source volume times 10^(dB/20) for each group up the chain. With
    /// volume 0.5, -20 dB on music gives 0.5 x 0.1 = 0.05, and a further -6.0206 dB on master
    /// halves that to 0.025. At +20 dB the result is 5, so gain is not capped at 1.
    /// </summary>
    [Fact]
    public void Gain_goes_through_the_group_chain_and_mute()
    {
        var mixer = DataAsset.CreateInstance<AudioMixer>();
        var master = mixer.CreateGroup("Master");
        var music = mixer.CreateGroup("Music", master);
        mixer.ExposeVolume("MasterVolume", master);
        mixer.ExposeVolume("MusicVolume", music);
        var s = Source(1, loop: true);
        s.outputAudioMixerGroup = music;
        s.volume = 0.5f;
        s.Play();

        (float masterDb, float musicDb, bool mute, float expected)[] table =
        [
            (0f, 0f, false, 0.5f),
            (0f, -20f, false, 0.05f),
            (-6.0206f, -20f, false, 0.025f),
            (0f, -80f, false, 0f),
            (20f, 0f, false, 5f),
            (0f, 0f, true, 0f),
        ];
        var voices = new List<AudioVoiceInfo>();
        foreach (var (masterDb, musicDb, mute, expected) in table)
        {
            mixer.SetFloat("MasterVolume", masterDb);
            mixer.SetFloat("MusicVolume", musicDb);
            s.mute = mute;
            // The voice is read after a frame, so a changed level or mute has to reach the device
            // by then, while the source keeps playing.
            _run.Frame();
            voices.Clear();
            Device.GetActiveVoices(voices);
            // Three decimals are compared, so the 0.00005 that -80 dB would leave counts as zero.
            Assert.Equal(expected, Assert.Single(voices).Gain, 3);
        }
        // Only the master and music volumes were exposed on this mixer, so an unknown parameter is
        // refused both ways.
        Assert.False(mixer.SetFloat("SFXVolume", 0));
        Assert.False(mixer.GetFloat("SFXVolume", out _));
    }

    [Fact]
    public void With_every_voice_taken_the_least_important_oldest_gives_way()
    {
        AudioSettings.MaxVoices = 3;
        var music = Source(10, loop: true, priority: 0);
        var a = Source(10, priority: 128);
        var b = Source(10, priority: 128);
        music.Play();
        a.Play();
        b.Play();
        var c = Source(10, priority: 128);
        c.Play();
        // The fourth source takes the voice of a: a and b share the lowest importance and a
        // started first. The music is older still, but its priority 0 protects it.
        Assert.Equal((true, false, true, true), (music.isPlaying, a.isPlaying, b.isPlaying, c.isPlaying));
        var low = Source(10, priority: 256);
        low.Play();
        Assert.False(low.isPlaying); // everything sounding matters more
        Assert.Equal(3, Device.PlayingVoiceCount);
    }

    [Fact]
    public void Disabling_stops_a_source_and_destroying_frees_its_voice()
    {
        var s = Source(1, loop: true);
        s.Play();
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        s.gameObject.SetActive(true);
        s.Play();
        // One voice, not two, shows that the play before the deactivation left nothing sounding.
        Assert.Equal(1, Device.PlayingVoiceCount);
        EngineObject.DestroyImmediate(s.gameObject);
        Assert.Equal(0, Device.PlayingVoiceCount);
        Assert.Equal(0, AudioSystem.Current.SourceCount);
    }

    [Fact]
    public void A_stale_voice_handle_touches_nothing()
    {
        var clip = AudioRig.Clip("c", 1);
        int old = Device.CreateVoice(clip);
        Device.DestroyVoice(old);
        int fresh = Device.CreateVoice(clip);
        // Handles must differ even when a voice is created straight after another was destroyed,
        // or an old owner could control the new voice.
        Assert.NotEqual(old, fresh);
        Device.Play(old, 0, false);
        Assert.False(Device.IsPlaying(fresh));
        Assert.False(Device.IsPlaying(old));
    }

    [Fact]
    public void Time_set_before_play_is_where_it_starts_and_the_clip_bounds_it()
    {
        var s = Source(2);
        s.time = 1.5f;
        s.Play();
        Assert.Equal(1.5f, s.time);
        s.time = 99f;
        // A position past the end is held to the clip's length, here 2 seconds.
        Assert.Equal(2f, s.time);
    }
}
