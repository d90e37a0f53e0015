/*
 * Checks how the audio manager plays, pauses, stops and cross-fades music. Requests arrive through
 * the SceneReady event, which the music player answers, or straight through the music channel, and
 * the manager plays the track on a pooled emitter. When the track changes, the old emitter moves
 * to FadingMusicEmitters and goes back to the pool once its fade-out ends. The tests advance
 * simulated time past the fade lengths and use CountingPool to see that no emitter is handed back
 * twice.
 */
using Fizzwell.Engine.Tweens;

namespace Fizzwell.Game.Tests.Audio;

public sealed class MusicTests : IDisposable
{
    readonly AudioRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up anew on each use, so after a track change it gives the new emitter; a test that
    /// needs the old one keeps it in a local.
    /// </summary>
    SoundEmitter Emitter => _rig.Manager.MusicEmitter ?? throw new InvalidOperationException("no music emitter");

    [Fact]
    public void Scene_ready_starts_the_track_looping_and_fades_it_in_over_a_second()
    {
        _rig.SceneReady.RaiseEvent();
        var source = Emitter.Source;
        Assert.True(Emitter.IsPlaying());
        Assert.True(Emitter.IsLooping());
        Assert.Same(_rig.Audio.MusicCue._audioClipGroups[0].audioClips[0], Emitter.GetClip());
        // No frame has run since the event, so the fade is still at its start.
        Assert.Equal(0f, source.volume);
        _rig.Run.RunSeconds(0.5);
        // The range is wide because only the two ends of the fade matter here, not its curve.
        Assert.InRange(source.volume, 0.1f, 0.99f);
        // Brings the total to 1.05 seconds, just past the one-second fade.
        _rig.Run.RunSeconds(0.55);
        Assert.Equal(1f, source.volume);
        Assert.Same(_rig.Audio.MusicGroup, source.outputAudioMixerGroup);
    }

    [Fact]
    public void The_same_track_asked_for_again_is_left_undisturbed()
    {
        _rig.SceneReady.RaiseEvent();
        _rig.Run.RunSeconds(3);
        var emitter = Emitter;
        float before = emitter.Source.time;

        var key = _rig.Audio.MusicChannel.RaisePlayEvent(_rig.Audio.MusicCue, _rig.Audio.MusicConfig, default);
        // A repeated request for the playing track starts nothing and is answered with the invalid
        // key.
        Assert.Equal(AudioCueKey.Invalid, key);
        Assert.Same(emitter, _rig.Manager.MusicEmitter);
        Assert.Equal(1f, emitter.Source.volume);
        // The first fade ended during the three seconds above, so a running tween here could only
        // come from a restarted fade.
        Assert.False(Tweens.IsTweening(emitter.Source));
        _rig.Run.Frame();
        Assert.True(emitter.Source.time > before);
        Assert.Empty(_rig.Manager.FadingMusicEmitters);
    }

    [Fact]
    public void After_StopMusic_the_track_plays_from_its_start_on_the_same_emitter()
    {
        _rig.SceneReady.RaiseEvent();
        _rig.Run.RunSeconds(4);
        var emitter = Emitter;
        // The music channel acts on the current music emitter, so the invalid key is enough to
        // stop it.
        Assert.True(_rig.Audio.MusicChannel.RaiseStopEvent(AudioCueKey.Invalid));
        Assert.False(emitter.IsPlaying());
        // The emitter is still the manager's music emitter but no longer plays, so a second stop
        // reports false.
        Assert.False(_rig.Audio.MusicChannel.RaiseStopEvent(AudioCueKey.Invalid));
        Assert.True(_rig.Audio.MusicChannel.RaisePauseEvent(AudioCueKey.Invalid)); // a stopped music emitter still pauses

        _rig.SceneReady.RaiseEvent();
        Assert.Same(emitter, _rig.Manager.MusicEmitter);
        Assert.True(emitter.IsPlaying());
        // A stopped track starts over at zero, unlike a cross-fade, which takes over the old
        // track's position.
        Assert.Equal(0f, emitter.Source.time);
        Assert.Equal(0f, emitter.Source.volume);
        _rig.Run.RunSeconds(1.05);
        Assert.Equal(1f, emitter.Source.volume);
        Assert.InRange(emitter.Source.time, 0.9f, 1.2f);
    }

    /// <summary>
    /// Nothing has raised SceneReady yet, so there is no music emitter and each request answers
    /// false instead of throwing.
    /// </summary>
    [Fact]
    public void Music_requests_before_any_track_find_nothing()
    {
        Assert.False(_rig.Audio.MusicChannel.RaiseStopEvent(AudioCueKey.Invalid));
        Assert.False(_rig.Audio.MusicChannel.RaisePauseEvent(AudioCueKey.Invalid));
        Assert.False(_rig.Audio.MusicChannel.RaiseResumeEvent(AudioCueKey.Invalid));
    }

    [Fact]
    public void Pause_and_resume_continue_where_the_music_was()
    {
        _rig.SceneReady.RaiseEvent();
        _rig.Run.RunSeconds(2);
        Assert.True(_rig.Audio.MusicChannel.RaisePauseEvent(AudioCueKey.Invalid));
        float at = Emitter.Source.time;
        _rig.Run.RunSeconds(1);
        // Exact equality holds because a paused position does not move, even while a second of
        // frames goes by.
        Assert.Equal(at, Emitter.Source.time);
        Assert.True(_rig.Audio.MusicChannel.RaiseResumeEvent(AudioCueKey.Invalid));
        _rig.Run.RunSeconds(0.5);
        Assert.InRange(Emitter.Source.time, at + 0.4f, at + 0.6f);
        Assert.True(_rig.Audio.MusicChannel.RaiseResumeEvent(AudioCueKey.Invalid)); // already playing: not restarted
        Assert.InRange(Emitter.Source.time, at + 0.4f, at + 0.6f);
    }

    [Fact]
    public void A_new_track_cross_fades_on_a_second_emitter_from_the_old_position()
    {
        var a = AudioRig.Cue("TrackA", true, AudioRig.Clip("a", 10));
        var b = AudioRig.Cue("TrackB", true, AudioRig.Clip("b", 10));
        var channel = _rig.Audio.MusicChannel;
        channel.RaisePlayEvent(a, _rig.Audio.MusicConfig, default);
        _rig.Run.RunSeconds(3);
        var old = Emitter;
        float position = old.Source.time;

        channel.RaisePlayEvent(b, _rig.Audio.MusicConfig, default);
        var current = Emitter;
        Assert.NotSame(old, current);
        Assert.Equal("b", current.GetClip()!.name);
        // The new track picks up at the position the old one had reached, about 3 seconds, which
        // lies inside its own 10-second clip.
        Assert.Equal(position, current.Source.time, 3);
        Assert.Equal([old], _rig.Manager.FadingMusicEmitters);

        _rig.Run.RunSeconds(1.05);
        Assert.Equal(1f, current.Source.volume);
        // The fade-in takes one second and the fade-out two, so at 1.05 seconds the new track is
        // at full volume while the old one is still audible.
        Assert.InRange(old.Source.volume, 0.01f, 0.99f);
        // At 2.05 seconds the fade-out is over, and the old emitter must be back in the pool and
        // off the fading list.
        _rig.Run.RunSeconds(1.0);
        Assert.True(_rig.Pool.IsIdle(old));
        Assert.Empty(_rig.Manager.FadingMusicEmitters);
        Assert.Same(current, _rig.Manager.MusicEmitter);
        Assert.False(_rig.Pool.IsIdle(current));

        // Back to the first track while nothing fades: again a fresh emitter, never a parked one.
        channel.RaisePlayEvent(a, _rig.Audio.MusicConfig, default);
        Assert.False(_rig.Pool.IsIdle(_rig.Manager.MusicEmitter!));
        _rig.Run.RunSeconds(2.1);
        // One return for each of the two track changes; the emitter now playing has not been
        // returned.
        Assert.Equal(2, _rig.Pool.Returns);
        Assert.Equal(0, _rig.Pool.DoubleReturns);
    }

    [Fact]
    public void Changing_tracks_mid_fade_hands_every_old_emitter_back_once()
    {
        var cues = new[] { "x", "y", "z" }.Select(n => AudioRig.Cue(n, true, AudioRig.Clip(n, 6))).ToArray();
        foreach (var cue in cues)
        {
            _rig.Audio.MusicChannel.RaisePlayEvent(cue, _rig.Audio.MusicConfig, default);
            _rig.Run.RunSeconds(0.5);
        }
        // The tracks start half a second apart. Half a second after the third one, the first has
        // faded for 1.0 second and the second for 0.5, both short of the two-second fade-out.
        Assert.Equal(2, _rig.Manager.FadingMusicEmitters.Count);
        Assert.True(_rig.Audio.MusicChannel.RaiseStopEvent(AudioCueKey.Invalid));
        // Stop silences the emitters that are fading out as well as the current one.
        Assert.All(_rig.Manager.FadingMusicEmitters, e => Assert.False(e.IsPlaying()));
        _rig.Run.RunSeconds(2.1);
        Assert.Empty(_rig.Manager.FadingMusicEmitters);
        // Stopping and the end of the fade both concern the same emitters, yet each of the two old
        // ones may go back only once. The third stays with the manager, although it is stopped.
        Assert.Equal(2, _rig.Pool.Returns);
        Assert.Equal(0, _rig.Pool.DoubleReturns);
        Assert.False(_rig.Pool.IsIdle(_rig.Manager.MusicEmitter!));
    }

    [Fact]
    public void Disabling_the_music_player_stops_the_music()
    {
        _rig.SceneReady.RaiseEvent();
        _rig.Run.RunSeconds(1);
        // Disabling has two effects: the music stops at once, and the player leaves the SceneReady
        // event, so raising it again must not restart the track.
        _rig.Music.enabled = false;
        Assert.False(Emitter.IsPlaying());
        _rig.SceneReady.RaiseEvent(); // no longer listening
        Assert.False(Emitter.IsPlaying());
    }
}
