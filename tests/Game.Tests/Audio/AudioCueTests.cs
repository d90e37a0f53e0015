/*
 * Tests the data side of audio: how a clip group picks its next clip, how a cue gathers clips from
 * its groups, how request keys compare, and how a configuration is copied onto a source. Draw
 * turns a run of picks into array indices, so the selection tests can compare plain numbers. The
 * configuration test sits in its own class because it holds a headless runner while it makes a
 * game object.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Audio;

namespace Fizzwell.Game.Tests.Audio;

public sealed class AudioCueTests
{
    /// <summary>
    /// The clips are shared between tests, while the position in the sequence belongs to each
    /// group, so a new group starts afresh.
    /// </summary>
    static readonly AudioClip[] Three = [Clip("0"), Clip("1"), Clip("2")];

    static AudioClip Clip(string name) => AudioClip.Create(name, new float[10], 1, 1000);

    /// <summary>
    /// The clip is looked up by its place in the group's array, so a null or foreign clip shows as
    /// -1.
    /// </summary>
    static int[] Draw(AudioClipsGroup group, int times)
        => Enumerable.Range(0, times).Select(_ => Array.IndexOf(group.audioClips, group.GetNextClip())).ToArray();

    [Theory]
    [InlineData(AudioClipsGroup.SequenceMode.Random)]
    [InlineData(AudioClipsGroup.SequenceMode.RandomNoImmediateRepeat)]
    [InlineData(AudioClipsGroup.SequenceMode.Sequential)]
    public void A_group_of_one_clip_always_returns_it(AudioClipsGroup.SequenceMode mode)
    {
        var group = new AudioClipsGroup { sequenceMode = mode, audioClips = [Three[1]] };
        Assert.All(Draw(group, 5), i => Assert.Equal(0, i));
        // With one clip there is nothing to choose, so the position keeps its starting value of -1
        // in each mode.
        Assert.Equal(-1, group.NextClipToPlay);
    }

    [Fact]
    public void Sequential_wraps_in_order()
    {
        var group = new AudioClipsGroup { sequenceMode = AudioClipsGroup.SequenceMode.Sequential, audioClips = Three };
        Assert.Equal([0, 1, 2, 0, 1], Draw(group, 5));
    }

    [Fact]
    public void No_immediate_repeat_of_two_clips_alternates()
    {
        // No mode is set, so this goes by the group's default. With two clips, never repeating
        // means strict alternation.
        var group = new AudioClipsGroup { audioClips = Three[..2] };
        var draws = Draw(group, 20);
        for (int i = 1; i < draws.Length; i++) Assert.NotEqual(draws[i - 1], draws[i]);
    }

    [Fact]
    public void Random_may_repeat_a_clip()
    {
        var group = new AudioClipsGroup { sequenceMode = AudioClipsGroup.SequenceMode.Random, audioClips = Three[..2] };
        // Even and independent draws would alternate through all 199 neighbouring pairs with a
        // chance of 1 in 2 to the power 199, so the test does not fail by bad luck.
        var draws = Draw(group, 200);
        Assert.Contains(Enumerable.Range(1, draws.Length - 1), i => draws[i] == draws[i - 1]);
    }

    [Fact]
    public void GetClips_draws_once_from_every_group_in_order()
    {
        var cue = DataAsset.CreateInstance<AudioCueSO>("Cue");
        // A new cue has no groups and gives an empty result, not an error.
        Assert.Empty(cue.GetClips());
        cue._audioClipGroups =
        [
            new AudioClipsGroup { sequenceMode = AudioClipsGroup.SequenceMode.Sequential, audioClips = Three },
            new AudioClipsGroup { audioClips = [Three[2]] },
        ];
        // The first group is sequential and moves from 0 to 1 between the two calls, while the
        // second has one clip and repeats it. The position therefore lives on between calls to
        // GetClips.
        Assert.Equal(["0", "2"], cue.GetClips().Select(c => c!.name));
        Assert.Equal(["1", "2"], cue.GetClips().Select(c => c!.name));
    }

    [Fact]
    public void A_group_without_clips_draws_nothing_and_says_so_once()
    {
        // The sink goes in here and comes out in the finally block, because the log is global and
        // would otherwise go on feeding it after a failed assertion.
        var logs = new CaptureLogSink();
        Log.AddSink(logs);
        try
        {
            var group = new AudioClipsGroup();
            for (int i = 0; i < 3; i++) Assert.Null(group.GetNextClip());
            // Once per group, not on every request.
            Assert.Single(logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no clips"));
        }
        finally { Log.RemoveSink(logs); }
    }

    [Fact]
    public void Keys_are_equal_by_number_and_cue()
    {
        var cue = DataAsset.CreateInstance<AudioCueSO>("A");
        var other = DataAsset.CreateInstance<AudioCueSO>("B");
        Assert.True(new AudioCueKey(-1, null) == AudioCueKey.Invalid);
        Assert.True(new AudioCueKey(5, cue) == new AudioCueKey(5, cue));
        Assert.True(new AudioCueKey(5, cue) != new AudioCueKey(5, other));
        // The number -1 alone does not make a key invalid; the cue has to be null too. Compare
        // with AudioCueKey.Invalid instead of testing the number.
        Assert.True(new AudioCueKey(-1, cue) != AudioCueKey.Invalid);
        Assert.False(new AudioCueKey(5, cue).Equals("5"));
        // Equal keys must hash alike, or a dictionary lookup with a rebuilt key would miss.
        Assert.Equal(new AudioCueKey(5, cue).GetHashCode(), new AudioCueKey(5, cue).GetHashCode());
    }
}

public sealed class AudioConfigurationTests : IDisposable
{
    /// <summary>
    /// The test body does not read this field; the runner is created before the game object is made
    /// and disposed after the test.
    /// </summary>
    readonly Fizzwell.Engine.Backend.HeadlessRunner _run = new();
    public void Dispose() => _run.Dispose();

    [Fact]
    public void ApplyTo_copies_every_setting_onto_the_source()
    {
        var mixer = DataAsset.CreateInstance<AudioMixer>();
        var group = mixer.CreateGroup("SFX");
        var config = DataAsset.CreateInstance<AudioConfigurationSO>();
        // No two numeric settings below share a value, so one copied onto the wrong property of
        // the source shows up in the comparison.
        config.OutputAudioMixerGroup = group;
        config.Priority = (int)AudioConfigurationSO.PriorityLevel.Low;
        config.Mute = true;
        config.Volume = 0.4f;
        config.Pitch = 1.5f;
        config.PanStereo = -0.5f;
        config.ReverbZoneMix = 1.1f;
        config.SpatialBlend = 0.25f;
        config.RolloffMode = AudioRolloffMode.Linear;
        config.MinDistance = 2f;
        config.MaxDistance = 80f;
        config.Spread = 90;
        config.DopplerLevel = 3f;
        config.BypassEffects = config.BypassListenerEffects = config.BypassReverbZones = true;
        config.IgnoreListenerVolume = config.IgnoreListenerPause = true;

        var source = new GameObject("s").AddComponent<AudioSource>();
        config.ApplyTo(source);

        // Ties the named level Low to its number, which the source has to receive as well.
        Assert.Equal(194, config.Priority);
        Assert.Equal(
            (group, 194, true, 0.4f, 1.5f, -0.5f, 1.1f, 0.25f, AudioRolloffMode.Linear, 2f, 80f, 90f, 3f),
            (source.outputAudioMixerGroup, source.priority, source.mute, source.volume, source.pitch, source.panStereo, source.reverbZoneMix,
             source.spatialBlend, source.rolloffMode, source.minDistance, source.maxDistance, source.spread, source.dopplerLevel));
        Assert.True(source.bypassEffects && source.bypassListenerEffects && source.bypassReverbZones);
        Assert.True(source.ignoreListenerVolume && source.ignoreListenerPause);
    }
}
