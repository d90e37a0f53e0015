/*
 * Exercises AudioManager through the channels the game raises events on, and follows each request
 * down to the mixer, the emitter pool and the output device. Playing a cue hands back a key and
 * takes one emitter per clip group; the manager's Vault maps the key to those emitters until the
 * last has gone back to the pool. Stop returns them at once, while finish ends the looping and
 * lets the current pass play out. Many tests therefore end by checking that the Vault is empty and
 * that no emitter was returned twice. A second class checks that saved volumes reach the mixer at
 * startup.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Audio;
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    readonly AudioRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Decibels are (volume - 1) * 80: 0.75 gives -20 and 0 gives -80. The 1.25 row gives +20, so
    /// values above 1 are not clamped.
    /// </summary>
    [Theory]
    [InlineData(0.75f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(1.25f, 20f)]
    [InlineData(0.5f, -40f)]
    public void Volume_channels_set_the_mixer_in_decibels(float volume, float expectedDb)
    {
        _rig.Audio.MusicVolume.RaiseEvent(volume);
        _rig.Audio.SfxVolume.RaiseEvent(volume);
        _rig.Audio.MasterVolume.RaiseEvent(volume);
        Assert.Equal(expectedDb, _rig.MixerDb(AudioManager.MusicVolumeParameter), 3);
        Assert.Equal(expectedDb, _rig.MixerDb(AudioManager.SfxVolumeParameter), 3);
        Assert.Equal(expectedDb, _rig.MixerDb(AudioManager.MasterVolumeParameter), 3);
    }

    [Fact]
    public void Group_volume_reads_back_normalized_and_a_missing_parameter_is_an_error()
    {
        // The inverse mapping, dB / 80 + 1: -40 reads back as 0.5.
        _rig.Audio.Mixer.SetFloat(AudioManager.MusicVolumeParameter, -40f);
        Assert.Equal(0.5f, _rig.Manager.GetGroupVolume(AudioManager.MusicVolumeParameter), 4);

        _rig.Manager.SetGroupVolume("NoSuchVolume", 0.3f);
        Assert.Equal(0f, _rig.Manager.GetGroupVolume("NoSuchVolume"));
        // The failed set and the failed get log one error each, and the get falls back to 0.
        Assert.Equal(2, _rig.Logs.Count(LogLevel.Error, AudioManager.ParameterNotFoundError));
    }

    [Fact]
    public void Mixer_groups_scale_what_the_device_plays()
    {
        // A looping cue keeps its voice alive over the frames in which the gain is read.
        var cue = AudioRig.Cue("Tone", true, AudioRig.Clip("tone", 1));
        var key = _rig.PlaySfx(cue);
        _rig.Audio.SfxVolume.RaiseEvent(0.75f);    // -20 dB: x0.1
        _rig.Audio.MasterVolume.RaiseEvent(0.925f); // -6 dB: x0.501
        _rig.Run.Frame();
        var voice = PlayingVoice("tone");
        // The sound effects group sits under the master group, so the gains multiply: 0.1 * 0.501
        // is about 0.05, or -26 dB in all.
        Assert.Equal(0.1f * 0.501f, voice.Gain, 3);

        AudioSettings.Mute = true;
        // Mute is static, so it has to be reset even when the assertion fails, or later tests
        // would run muted.
        try
        {
            _rig.Run.Frame();
            Assert.Equal(0f, PlayingVoice("tone").Gain);
        }
        finally { AudioSettings.Mute = false; }
        _rig.Audio.SfxChannel.RaiseStopEvent(key);
    }

    [Fact]
    public void Two_group_cue_takes_two_emitters_that_return_independently()
    {
        // Each clip gets a group of its own here, which is why one request needs two emitters.
        var cue = AudioRig.Cue("Layered", false, AudioRig.Clip("short", 1.0), AudioRig.Clip("long", 2.0));
        var key = _rig.PlaySfx(cue);
        var emitters = _rig.EmittersOf(key);
        Assert.Equal(2, emitters.Length);
        Assert.NotSame(emitters[0], emitters[1]);
        Assert.Equal(["short", "long"], emitters.Select(e => e.GetClip()!.name));

        // 1.1 s is past the end of the 1 s clip and well before that of the 2 s clip.
        _rig.Run.RunSeconds(1.1);
        Assert.True(_rig.Pool.IsIdle(emitters[0]));
        Assert.False(_rig.Pool.IsIdle(emitters[1]));
        Assert.True(emitters[1].IsPlaying());
        // The request still sounds through its second emitter, so its key still stops it.
        Assert.True(_rig.Manager.Vault.Get(key, out _));

        _rig.Run.RunSeconds(1.0);
        Assert.True(_rig.Pool.IsIdle(emitters[1]));
        // The entry leaves the Vault with its last emitter, and from then on the key stops
        // nothing.
        Assert.Equal(0, _rig.Manager.Vault.Count);
        Assert.False(_rig.Sounds.StopSFXResult(key));
        Assert.Equal(0, _rig.Pool.DoubleReturns);
    }

    [Fact]
    public void Stopping_a_looping_cue_silences_all_its_emitters_at_once()
    {
        var cue = AudioRig.Cue("Pour", true, AudioRig.Clip("a", 0.5), AudioRig.Clip("b", 0.7));
        var key = _rig.PlaySfx(cue);
        var emitters = _rig.EmittersOf(key);
        // 3 s covers several passes of both clips, so emitters still playing here must have
        // looped.
        _rig.Run.RunSeconds(3);
        Assert.All(emitters, e => Assert.True(e.IsPlaying()));

        Assert.True(_rig.Audio.SfxChannel.RaiseStopEvent(key));
        Assert.All(emitters, e => Assert.True(_rig.Pool.IsIdle(e)));
        _rig.Run.Frame();
        Assert.Equal(0, _rig.Device.PlayingVoiceCount);
        Assert.False(_rig.Audio.SfxChannel.RaiseStopEvent(key));
        Assert.Equal(0, _rig.Pool.DoubleReturns);
    }

    [Fact]
    public void Finishing_a_looping_cue_lets_each_pass_end_then_returns_each_emitter_once()
    {
        var cue = AudioRig.Cue("Loop", true, AudioRig.Clip("five", 5.0), AudioRig.Clip("three", 3.0));
        var key = _rig.PlaySfx(cue);
        var emitters = _rig.EmittersOf(key);
        // At 2 s both clips are in their first pass, with 3 s and 1 s left to play.
        _rig.Run.RunSeconds(2.0);

        Assert.True(_rig.Audio.SfxChannel.RaiseFinishEvent(key));
        Assert.True(_rig.Audio.SfxChannel.RaiseFinishEvent(key)); // a second finish changes nothing
        Assert.All(emitters, e => Assert.False(e.IsLooping()));

        _rig.Run.RunSeconds(1.1); // the 3 s clip's pass ends at 3 s
        Assert.True(_rig.Pool.IsIdle(emitters[1]));
        Assert.False(_rig.Pool.IsIdle(emitters[0]));
        _rig.Run.RunSeconds(2.0); // the 5 s clip's at 5 s
        Assert.True(_rig.Pool.IsIdle(emitters[0]));

        Assert.Equal(2, _rig.Pool.Returns);
        Assert.Equal(0, _rig.Pool.DoubleReturns);
        Assert.Equal(0, _rig.Manager.Vault.Count);
        // The key is gone by now, so this finish answers false and logs the only warning; the
        // repeated finish above found its key and logged none.
        Assert.False(_rig.Audio.SfxChannel.RaiseFinishEvent(key));
        Assert.Equal(1, _rig.Logs.Count(LogLevel.Warning, AudioManager.FinishNotFoundWarning));
    }

    [Fact]
    public void Stop_after_finish_returns_the_emitters_once_and_nothing_fires_later()
    {
        var cue = AudioRig.Cue("Loop", true, AudioRig.Clip("loop", 2.0));
        var key = _rig.PlaySfx(cue);
        var emitter = _rig.EmittersOf(key)[0];
        _rig.Run.RunSeconds(0.5);
        _rig.Audio.SfxChannel.RaiseFinishEvent(key);
        Assert.True(_rig.Audio.SfxChannel.RaiseStopEvent(key));
        // Runs past the end of the 2 s pass that finish was waiting for. An end callback left
        // behind by stop would return the emitter again and show up in the counts.
        _rig.Run.RunSeconds(3);
        Assert.True(_rig.Pool.IsIdle(emitter));
        Assert.Equal(1, _rig.Pool.Returns);
        Assert.Equal(0, _rig.Pool.DoubleReturns);
    }

    [Fact]
    public void A_stale_key_cannot_stop_the_emitter_that_now_serves_another_request()
    {
        var click = AudioRig.Cue("Click", false, AudioRig.Clip("click", 0.1));
        var pour = AudioRig.Cue("Pour", true, AudioRig.Clip("pour", 1.0));
        var old = _rig.PlaySfx(click);
        var emitter = _rig.EmittersOf(old)[0];
        _rig.Run.RunSeconds(0.2);
        var current = _rig.PlaySfx(pour);
        // The test depends on this reuse: only when both requests share an emitter could the old
        // key reach the new sound.
        Assert.Same(emitter, _rig.EmittersOf(current)[0]); // last returned, first requested

        Assert.False(_rig.Audio.SfxChannel.RaiseStopEvent(old));
        Assert.True(emitter.IsPlaying());
        Assert.Equal("pour", emitter.GetClip()!.name);
    }

    [Fact]
    public void A_thousand_one_shots_leave_the_vault_empty_and_the_pool_small()
    {
        var cue = AudioRig.Cue("Tick", false, AudioRig.Clip("tick", 0.05));
        int most = 0;
        for (int i = 0; i < 1000; i++)
        {
            _rig.PlaySfx(cue);
            // A frame passes only after every third shot, so several ticks overlap, and staying
            // within 20 emitters requires that finished ones are reused.
            if (i % 3 == 0) _rig.Run.Frame();
            most = Math.Max(most, _rig.Manager.Vault.Count);
        }
        _rig.Run.RunSeconds(0.2);
        Assert.Equal(0, _rig.Manager.Vault.Count);
        Assert.InRange(most, 1, 20);
        Assert.InRange(_rig.Pool.Created, 10, 20);
        Assert.Equal(0, _rig.EmittersInUse);
        Assert.Equal(0, _rig.Pool.DoubleReturns);
    }

    [Fact]
    public void A_cue_without_groups_takes_a_key_and_plays_nothing()
    {
        var empty = AudioRig.Cue("Empty", false);
        var first = _rig.PlaySfx(empty);
        var second = _rig.PlaySfx(empty);
        // Keys count up by one per request even when nothing plays, but an empty request leaves no
        // entry in the Vault.
        Assert.Equal(first.Value + 1, second.Value);
        Assert.Equal(0, _rig.EmittersInUse);
        Assert.Equal(0, _rig.Manager.Vault.Count);
    }

    [Fact]
    public void Disabling_and_enabling_the_manager_does_not_answer_requests_twice()
    {
        // If disabling left the channel handlers attached, enabling would add them a second time
        // and one click would take two emitters.
        _rig.Manager.enabled = false;
        _rig.Manager.enabled = true;
        var cue = AudioRig.Cue("Click", false, AudioRig.Clip("click", 0.1));
        _rig.PlaySfx(cue);
        Assert.Equal(1, _rig.EmittersInUse);
    }

    /// <summary>
    /// Reads the voice from the device itself, after mixing. It fails when no voice, or more than
    /// one, is playing the clip.
    /// </summary>
    AudioVoiceInfo PlayingVoice(string clip)
    {
        var voices = new List<AudioVoiceInfo>();
        _rig.Device.GetActiveVoices(voices);
        return Assert.Single(voices, v => v.Clip.name == clip);
    }
}

public sealed class SavedVolumeTests
{
    [Fact]
    public void Saved_volumes_set_the_mixer_before_the_first_frame()
    {
        var dir = Directory.CreateTempSubdirectory("fizzwell-tests-").FullName;
        Directory.CreateDirectory(dir);
        try
        {
            // Three different volumes give -20, -40 and -80 dB, so a mix-up between the parameters
            // would show.
            var saved = new SaveData { MusicVolume = 0.75f, SoundVolume = 0.5f, MasterVolume = 0f };
            File.WriteAllText(Path.Combine(dir, "save.mygame"), SaveSystem.Serialize(saved));
            // The save file is written before the rig exists, because the volumes are read while
            // the scene is being built; no frame runs before the check. The rig is disposed at the
            // end of the try block, ahead of the folder's deletion.
            using var rig = new AudioRig(dir, scene =>
                new GameObject("DataManager").AddComponent<DataManager>()._saveSystem = DataAsset.CreateInstance<SaveSystem>());
            Assert.Equal((-20f, -40f, -80f), (rig.MixerDb(AudioManager.MusicVolumeParameter), rig.MixerDb(AudioManager.SfxVolumeParameter),
                rig.MixerDb(AudioManager.MasterVolumeParameter)));
        }
        finally { Directory.Delete(dir, true); }
    }
}

static class SoundManagerTestExtensions
{
    /// <summary>A stop through the facade's channel, with its answer (the facade itself drops it).</summary>
    public static bool StopSFXResult(this SoundManager sounds, AudioCueKey key) => sounds._playSFXOn.RaiseStopEvent(key);
}
