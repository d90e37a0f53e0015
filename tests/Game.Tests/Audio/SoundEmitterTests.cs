/*
 * Checks single emitters taken straight from the rig's pool, and the keys given out by the vault.
 * Take subscribes a recorder to each emitter, so _finished holds who reported the end and at what
 * game time. Each test then plays or fades a clip, advances the runner to just before and just
 * after the expected end, and looks at that list. The vault tests need neither a scene nor the
 * passing of time.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Audio;

public sealed class SoundEmitterTests : IDisposable
{
    readonly AudioRig _rig = new();
    readonly List<(SoundEmitter Emitter, double At)> _finished = new();
    public void Dispose() => _rig.Dispose();

    SoundEmitter Take()
    {
        var e = _rig.Pool.Request()!;
        // Stamped with the game clock, which follows the time scale, so durations can be compared
        // with clip lengths.
        e.OnSoundFinishedPlaying += x => _finished.Add((x, _rig.Now));
        return e;
    }

    [Fact]
    public void A_one_shot_ends_after_its_length_in_game_time_stretched_by_the_time_scale()
    {
        var e = Take();
        double start = _rig.Now;
        e.PlayAudioClip(AudioRig.Clip("c", 1.5), _rig.Audio.SfxConfig, false);
        _rig.Run.RunSeconds(0.5);
        Time.timeScale = 0.5f;
        _rig.Run.RunSeconds(1.9); // 0.95 s of game time
        // 0.5 + 0.95 = 1.45 seconds of game time have passed, just short of the 1.5-second clip.
        // The last 0.1 at normal speed takes it past the end.
        Assert.Empty(_finished);
        Time.timeScale = 1f;
        _rig.Run.RunSeconds(0.1);
        var (who, at) = Assert.Single(_finished);
        Assert.Same(e, who);
        Assert.InRange(at - start, 1.5, 1.52);
    }

    /// <summary>
    /// A returned emitter can be handed to another user, who would take a late report for the end
    /// of their own sound. Stopping and returning it must therefore cancel the pending end; the run
    /// goes to 2.5 seconds, well past the 1.5-second clip.
    /// </summary>
    [Fact]
    public void An_emitter_handed_back_early_never_reports_the_end()
    {
        var e = Take();
        e.PlayAudioClip(AudioRig.Clip("c", 1.5), _rig.Audio.SfxConfig, false);
        _rig.Run.RunSeconds(0.5);
        e.Stop();
        _rig.Pool.Return(e);
        _rig.Run.RunSeconds(2);
        Assert.Empty(_finished);
    }

    [Fact]
    public void Finish_two_seconds_into_a_five_second_loop_ends_three_seconds_later_without_repeating()
    {
        var e = Take();
        e.PlayAudioClip(AudioRig.Clip("loop", 5), _rig.Audio.SfxConfig, true);
        _rig.Run.RunSeconds(7); // one wrap
        Assert.InRange(e.Source.time, 1.9f, 2.1f);
        double at = _rig.Now;
        // The clip stands at 7 - 5 = 2 seconds, so 3 seconds remain. Finish lets them play out,
        // and the checks at 2.9 and 3.1 seconds bracket the end.
        e.Finish();
        _rig.Run.RunSeconds(2.9);
        Assert.Empty(_finished);
        Assert.True(e.IsPlaying());
        _rig.Run.RunSeconds(0.2);
        Assert.InRange(Assert.Single(_finished).At - at, 2.95, 3.05);
        Assert.False(e.IsPlaying()); // the clip ran out instead of wrapping
    }

    [Fact]
    public void Finish_on_a_one_shot_changes_nothing()
    {
        var e = Take();
        e.PlayAudioClip(AudioRig.Clip("c", 1), _rig.Audio.SfxConfig, false);
        e.Finish();
        _rig.Run.RunSeconds(1.1);
        // Single also fails on a second report, which Finish could cause by scheduling another
        // end.
        Assert.Single(_finished);
    }

    /// <summary>
    /// For a 10-second clip, 12 lies past the end and falls back to 0, while 10, exactly at the
    /// end, is kept.
    /// </summary>
    [Theory]
    [InlineData(12.0f, 0f)]
    [InlineData(10.0f, 10.0f)]
    [InlineData(4.0f, 4.0f)]
    public void Fade_in_starts_at_the_position_unless_it_lies_past_the_clip(float start, float expected)
    {
        var e = Take();
        e.FadeMusicIn(AudioRig.Clip("m", 10), _rig.Audio.MusicConfig, 1f, start);
        Assert.Equal(expected, e.Source.time, 3);
        Assert.True(e.IsLooping());
        Assert.Equal(0f, e.Source.volume);
    }

    [Fact]
    public void Fade_out_returns_the_position_and_reports_the_end_when_silent()
    {
        var e = Take();
        e.FadeMusicIn(AudioRig.Clip("m", 10), _rig.Audio.MusicConfig, 1f, 0f);
        _rig.Run.RunSeconds(2);
        // The returned position is the one at the moment of the call, which lets a following track
        // start from there.
        float at = e.FadeMusicOut(2f);
        Assert.Equal(e.Source.time, at);
        Assert.InRange(at, 1.9f, 2.1f);
        _rig.Run.RunSeconds(1.9);
        // Still within the two-second fade, so no end is reported; 0.2 seconds later there must be
        // exactly one report.
        Assert.Empty(_finished);
        _rig.Run.RunSeconds(0.2);
        Assert.Single(_finished);
        Assert.Equal(0f, e.Source.volume);
    }
}

public sealed class SoundEmitterVaultTests
{
    [Fact]
    public void Keys_count_up_and_never_repeat()
    {
        var vault = new SoundEmitterVault();
        var cue = Fizzwell.Engine.DataAsset.CreateInstance<AudioCueSO>("A");
        var first = vault.Add(cue, []);
        var second = vault.Add(cue, []);
        Assert.Equal((0, 1), (first.Value, second.Value));
        Assert.True(vault.Remove(first));
        Assert.False(vault.Remove(first));
        // Key 0 has been removed, but its number is not given out again, so an old key cannot
        // reach a newer sound.
        Assert.Equal(2, vault.Add(cue, []).Value);
        // Number 1 is in the vault under cue A; a key is found only if its cue matches as well.
        Assert.False(vault.Get(new AudioCueKey(1, Fizzwell.Engine.DataAsset.CreateInstance<AudioCueSO>("B")), out _));
        Assert.False(vault.Get(AudioCueKey.Invalid, out _));
        Assert.True(vault.Get(second, out _));
    }
}
