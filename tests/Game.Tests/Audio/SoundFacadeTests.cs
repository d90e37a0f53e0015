/*
 * Checks the two ways a sound effect is started: the SoundManager facade, which maps a TypeSound
 * to its cue, and the AudioCue component on a scene object. Both raise events on the effects
 * channel, the audio manager answers by playing on a pooled emitter, and the returned key is what
 * later stops the sound. The tests follow this path through the keys, the number of emitters in
 * use, a spy on the channel and the captured log.
 */
using System.Numerics;
using Fizzwell.Content.Audio;
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Audio;

public sealed class SoundFacadeTests : IDisposable
{
    readonly AudioRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Two_clicks_in_a_row_take_consecutive_keys_of_the_click_cue()
    {
        var first = _rig.Sounds.PlaySFX(TypeSound.SFX_Click);
        var second = _rig.Sounds.PlaySFX(TypeSound.SFX_Click);
        Assert.Same(_rig.Audio.SoundTable[TypeSound.SFX_Click], first.AudioCue);
        Assert.Same(first.AudioCue, second.AudioCue);
        // The numbers come from one running count in the vault, so they are consecutive as long as
        // nothing else plays in between.
        Assert.Equal(first.Value + 1, second.Value);
    }

    [Fact]
    public void Positioned_sounds_use_the_3D_configuration_and_the_position()
    {
        AudioConfigurationSO? seen = null;
        Vector3 at = default;
        var channel = _rig.Audio.SfxChannel;
        // The spy only records its arguments; the test makes no use of the keys these calls
        // return.
        AudioCuePlayAction spy = (cue, config, position) => { seen = config; at = position; return AudioCueKey.Invalid; };
        channel.OnAudioCuePlayRequested += spy;
        _rig.Sounds.PlaySFX(TypeSound.SFX_Ice, new Vector3(1, 2, 3));
        Assert.Same(_rig.Audio.SfxConfig3D, seen);
        Assert.Equal(new Vector3(1, 2, 3), at);
        // Without a position the facade uses the plain configuration and passes the zero vector.
        _rig.Sounds.PlaySFX(TypeSound.SFX_Ice);
        Assert.Same(_rig.Audio.SfxConfig, seen);
        Assert.Equal(Vector3.Zero, at);
        channel.OnAudioCuePlayRequested -= spy;
    }

    [Fact]
    public void A_pour_sounds_until_its_key_is_stopped_and_stopping_again_does_nothing()
    {
        var key = _rig.Sounds.PlaySFX(TypeSound.SFX_WaterIn);
        _rig.Run.RunSeconds(5); // longer than the loop itself
        Assert.Equal(1, _rig.EmittersInUse);
        _rig.Sounds.StopSFX(key);
        // The key is already used up; this stop, and those with the invalid and the default key,
        // must be quiet and free nothing more.
        _rig.Sounds.StopSFX(key);
        _rig.Sounds.StopSFX(AudioCueKey.Invalid);
        _rig.Sounds.StopSFX(default);
        Assert.Equal(0, _rig.EmittersInUse);
        // Rejects errors, and also a message of any level that mentions AudioCue, so a mere
        // warning about an unknown key would fail too.
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Level >= LogLevel.Error || l.Message.Contains("AudioCue"));
    }

    [Fact]
    public void Every_sound_of_the_game_plays_a_clip()
    {
        foreach (TypeSound sound in Enum.GetValues<TypeSound>())
        {
            var key = _rig.Sounds.PlaySFX(sound);
            // Single means that each sound takes exactly one emitter; stopping it at the end of
            // the pass keeps sounds from piling up.
            var emitter = Assert.Single(_rig.EmittersOf(key));
            Assert.True(emitter.IsPlaying(), sound.ToString());
            // A minimum length catches a sound whose clip is present but practically empty.
            Assert.True(emitter.GetClip()!.length > 0.03f, sound.ToString());
            _rig.Sounds.StopSFX(key);
        }
    }

    [Fact]
    public void Without_an_audio_manager_the_facade_warns_and_answers_invalid()
    {
        // With the manager gone nobody answers the channel, so playing returns the invalid key,
        // and each call leaves exactly one warning of its own kind.
        EngineObject.DestroyImmediate(_rig.Manager.gameObject);
        Assert.Equal(AudioCueKey.Invalid, _rig.Sounds.PlaySFX(TypeSound.SFX_Click));
        _rig.Sounds.StopSFX(new AudioCueKey(3, null));
        Assert.Equal(1, _rig.Logs.Count(LogLevel.Warning, AudioCueEventChannelSO.PlayWarning));
        Assert.Equal(1, _rig.Logs.Count(LogLevel.Warning, AudioCueEventChannelSO.StopWarning));
    }
}

public sealed class AudioCueComponentTests : IDisposable
{
    readonly AudioRig _rig = new();
    public void Dispose() => _rig.Dispose();

    AudioCue Make(bool playOnStart)
    {
        var go = new GameObject("Speaker");
        var cue = go.AddComponent<AudioCue>();
        cue._audioCue = AudioRig.Cue("Chime", false, AudioRig.Clip("chime", 3));
        cue._audioCueEventChannel = _rig.Audio.SfxChannel;
        cue._audioConfiguration = _rig.Audio.SfxConfig;
        // The fields are set after the component is added but before a frame runs, which is early
        // enough for play-on-start to see them.
        cue._playOnStart = playOnStart;
        return cue;
    }

    [Fact]
    public void Play_on_start_waits_a_second_and_is_cancelled_by_disabling()
    {
        var kept = Make(playOnStart: true);
        var dropped = Make(playOnStart: true);
        _rig.Run.RunSeconds(0.5);
        // Switching off cancels the wait, and switching on again in the same frame must not begin
        // a new one.
        dropped.enabled = false;
        dropped.enabled = true;
        _rig.Run.RunSeconds(0.4);
        // 0.9 seconds have passed, just short of the one-second wait; the next 0.2 take it over.
        Assert.Equal(0, _rig.EmittersInUse);
        _rig.Run.RunSeconds(0.2);
        Assert.Equal(1, _rig.EmittersInUse);
        Assert.NotEqual(AudioCueKey.Invalid, kept.controlKey);
        // A wait restarted by the re-enabling would have ended by now. The kept chime lasts 3
        // seconds and still sounds, so the one emitter in use is its own.
        _rig.Run.RunSeconds(1);
        Assert.Equal(AudioCueKey.Invalid, dropped.controlKey);
        Assert.Equal(1, _rig.EmittersInUse);
    }

    [Fact]
    public void A_second_stop_finds_nothing_and_forgets_the_key()
    {
        var cue = Make(playOnStart: false);
        cue.PlayAudioCue();
        var key = cue.controlKey;
        cue.StopAudioCue();
        // The first stop succeeds and leaves the key in place; only a stop that finds nothing
        // resets it to the invalid key.
        Assert.Equal(key, cue.controlKey);
        cue.StopAudioCue();
        Assert.Equal(AudioCueKey.Invalid, cue.controlKey);
    }
}
