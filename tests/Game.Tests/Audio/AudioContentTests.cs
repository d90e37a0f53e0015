/*
 * Checks the synthesised sounds from rendering to cue: the table that maps each TypeSound to a
 * cue, the cache file that spares a second rendering, and the late delivery of sounds to cues
 * built without them. The cache tests work in a temporary folder of their own, and a log sink
 * added in the constructor and removed in Dispose collects the errors that the last test counts.
 */
using Fizzwell.Content.Audio;
using Fizzwell.Content.Audio.Synth;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests.Audio;

public sealed class AudioContentTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("fizzwell-tests-").FullName;
    readonly CaptureLogSink _logs = new();

    public AudioContentTests()
    {
        Directory.CreateDirectory(_dir);
        Log.AddSink(_logs);
    }

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_sound_table_holds_every_sound_and_only_the_pours_loop()
    {
        using var rig = new AudioRig();
        var table = rig.Audio.SoundTable;
        // Both sides are sorted, so the table's own order is free, but a missing or extra sound
        // fails.
        Assert.Equal(Enum.GetValues<TypeSound>().Order(), table.Keys.Order());
        foreach (var (sound, cue) in table)
            Assert.Equal(sound is TypeSound.SFX_WaterIn or TypeSound.SFX_WaterOut, cue.looping);
        Assert.True(rig.Audio.MusicCue.looping);
        Assert.Equal(0f, rig.Audio.SfxConfig.SpatialBlend);
        Assert.Same(rig.Audio.MasterGroup, rig.Audio.SfxGroup.parent);
        Assert.Same(rig.Audio.MasterGroup, rig.Audio.MusicGroup.parent);
    }

    [Fact]
    public void The_cache_gives_back_exactly_what_was_rendered_and_a_damaged_one_is_rendered_over()
    {
        // The folder is empty, so this load has to render the sounds and write the cache file that
        // is read back below.
        var rendered = SoundCache.Load(_dir);
        var path = Path.Combine(_dir, SoundCache.FileName);
        Assert.True(File.Exists(path));
        var read = SoundCache.TryRead(path)!;
        Assert.Equal(rendered.Keys.Order(), read.Keys.Order());
        foreach (var (name, s) in rendered)
        {
            var r = read[name];
            Assert.Equal((s.SampleRate, s.Channels, s.Loop), (r.SampleRate, r.Channels, r.Loop));
            Assert.True(s.Samples.AsSpan().SequenceEqual(r.Samples), name);
        }

        var bytes = File.ReadAllBytes(path);
        // Flipping one bit in the middle keeps the file's length, so TryRead has to notice the
        // damage from the content. It answers null, and the next Load renders afresh and replaces
        // the file.
        bytes[bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(path, bytes);
        Assert.Null(SoundCache.TryRead(path));
        var again = SoundCache.Load(_dir);
        Assert.Equal(rendered.Count, again.Count);
        Assert.NotNull(SoundCache.TryRead(path));

        // A file cut to its first 100 bytes must also give null and not an exception.
        File.WriteAllBytes(path, bytes[..100]);
        Assert.Null(SoundCache.TryRead(path));
    }

    [Fact]
    public void Sounds_given_later_fill_every_cue_and_a_missing_one_is_logged_and_stays_silent()
    {
        using var run = new HeadlessRunner();
        var audio = AudioAssets.WithSoundsLater(Float("Master"), Float("Music"), Float("SFX"));
        Assert.False(audio.HasSounds);
        // The cues and their clip groups exist from the start and only the clips are missing, so a
        // cue can be referenced before its sound arrives.
        Assert.All(audio.SoundTable, pair => Assert.Empty(pair.Value._audioClipGroups[0].audioClips));

        // Leaving out "ice" gives SFX_Ice no clips and one error line, while the other cues get
        // one clip each.
        var sounds = SoundSynth.CreateAll().Where(p => p.Key != "ice").ToDictionary(p => p.Key, p => p.Value);
        audio.UseSounds(sounds);

        Assert.True(audio.HasSounds);
        foreach (var (sound, cue) in audio.SoundTable)
            Assert.Equal(sound == TypeSound.SFX_Ice ? 0 : 1, cue._audioClipGroups[0].audioClips.Length);
        Assert.Equal("music", Assert.Single(audio.MusicCue._audioClipGroups[0].audioClips).name);
        Assert.Equal(1, _logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("No synthesised sound named ice")));
    }

    static FloatEventChannelSO Float(string name) => DataAsset.CreateInstance<FloatEventChannelSO>(name);
}
