/*
 * Checks the synthesised game sounds and the WAV writer without playing anything. The Sounds table
 * states the expected shape of each sound, and the name lists for the other theories are derived
 * from it, so a new row joins the matching tests. Rendered samples are shared through one lazy
 * dictionary, and Channel splits the interleaved data where a check has to look at left and right
 * separately.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Fizzwell.Content.Audio.Synth;
using Xunit.Abstractions;

namespace Fizzwell.Content.Tests.Audio;

public sealed class SoundSynthTests(ITestOutputHelper output)
{
    /// <summary>
    /// Static because xUnit creates a new instance per case; the sounds are rendered once, on first
    /// use. Tests share these arrays and must not change them.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, SynthSound>> Rendered = new(SoundSynth.CreateAll);

    // name, channels, loops, shortest and longest acceptable length in seconds
    public static TheoryData<string, int, bool, double, double> Sounds => new()
    {
        { "click", 1, false, 0.04, 0.08 },
        { "back", 1, false, 0.10, 0.14 },
        { "drop", 1, false, 0.15, 0.25 },
        { "fruit", 1, false, 0.20, 0.30 },
        { "ice", 1, false, 0.25, 0.35 },
        { "drink_done", 2, false, 1.0, 1.5 },
        { "water_in", 1, true, 2.0, 4.0 },
        { "water_out", 1, true, 2.0, 4.0 },
        { "music", 2, true, 30.0, 60.0 },
    };

    public static TheoryData<string> AllNames => [.. Sounds.Select(row => (string)row[0])];

    public static TheoryData<string> OneShots => Names(loops: false);

    public static TheoryData<string> Loops => Names(loops: true);

    [Fact]
    public void CreateAll_provides_exactly_the_game_sounds()
    {
        // Both sides are sorted, so only the set of names matters; a missing or an extra sound
        // fails.
        var expected = Sounds.Select(row => (string)row[0]).Order();
        Assert.Equal(expected, Rendered.Value.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_has_the_expected_shape(string name, int channels, bool loops, double minSeconds, double maxSeconds)
    {
        var s = Rendered.Value[name];
        Assert.Equal(name, s.Name);
        Assert.Equal(44100, s.SampleRate);
        Assert.Equal(channels, s.Channels);
        Assert.Equal(loops, s.Loop);
        // Samples are interleaved, so a remainder would mean an incomplete last frame.
        Assert.Equal(0, s.Samples.Length % channels);
        Assert.InRange(s.DurationSeconds, minSeconds, maxSeconds);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Sound_is_audible_clean_and_within_headroom(string name)
    {
        var s = Rendered.Value[name];
        // Zero or normal floats only: NaN, infinities and denormals all fail.
        int bad = Array.FindIndex(s.Samples, x => x != 0f && !float.IsNormal(x));
        Assert.True(bad < 0, $"sample {bad} is not a normal float");
        float peak = s.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 0.9f);
        // The mean is taken per channel because opposite offsets would cancel in a combined
        // average: +0.01 on the left and -0.01 on the right would give 0.
        for (int c = 0; c < s.Channels; c++)
            Assert.InRange(Channel(s, c).Average(x => (double)x), -0.002, 0.002);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shot_starts_and_ends_in_silence(string name)
    {
        var s = Rendered.Value[name];
        // One millisecond in frames: 44100 / 1000 gives 44 after integer division.
        int edge = s.SampleRate / 1000;
        for (int c = 0; c < s.Channels; c++)
        {
            var ch = Channel(s, c);
            Assert.InRange(ch[0], -1e-3f, 1e-3f);
            Assert.InRange(ch[^1], -1e-3f, 1e-3f);
            // The last millisecond must already have died away, not be cut mid-note.
            Assert.InRange(ch[^edge..].Max(MathF.Abs), 0f, 0.02f);
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_seam_is_as_smooth_as_the_sound_itself(string name)
    {
        var s = Rendered.Value[name];
        for (int c = 0; c < s.Channels; c++)
        {
            var ch = Channel(s, c);
            var steps = new float[ch.Length - 1];
            for (int i = 1; i < ch.Length; i++)
                steps[i - 1] = MathF.Abs(ch[i] - ch[i - 1]);
            Array.Sort(steps);
            // The 99th percentile stands for the sound's own large steps without letting one
            // extreme jump set the limit. A two-second mono loop has 88199 steps, so index 87317
            // is used and 881 larger or equal steps lie above it.
            float typical = steps[(int)(steps.Length * 0.99)];
            // Playback goes from the last sample back to the first when it loops, a step that the
            // loop above does not measure.
            float seam = MathF.Abs(ch[0] - ch[^1]);
            Assert.True(seam <= typical, $"{name} channel {c}: seam step {seam} vs 99th percentile step {typical}");
        }
    }

    [Fact]
    public void Music_has_a_real_stereo_image()
    {
        var music = Rendered.Value["music"];
        var left = Channel(music, 0);
        var right = Channel(music, 1);
        // The ratio is 0 for identical channels and reaches 1 when they have opposite signs or one
        // is silent, so the lower bound rejects mono sound stored as stereo.
        double difference = 0, total = 0;
        for (int i = 0; i < left.Length; i++)
        {
            difference += Math.Abs(left[i] - right[i]);
            total += Math.Abs(left[i]) + Math.Abs(right[i]);
        }
        Assert.InRange(difference / total, 0.05, 1.0);
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        var first = Rendered.Value;
        // The shared render is fetched before the watch starts, so its cost is not included. The
        // time is only printed, because a limit would depend on the machine.
        var watch = Stopwatch.StartNew();
        var second = SoundSynth.CreateAll();
        output.WriteLine($"CreateAll took {watch.Elapsed.TotalMilliseconds:F0} ms");
        foreach (var (name, sound) in first)
            Assert.True(sound.Samples.AsSpan().SequenceEqual(second[name].Samples), $"{name} differs between runs");
    }

    [Fact]
    public void WavWriter_writes_16_bit_pcm_riff()
    {
        // Six samples in two channels make three frames. The value 2 lies outside the valid range
        // to exercise clamping.
        var sound = new SynthSound("probe", 22050, 2, [0f, 1f, -1f, 0.5f, 2f, -0.25f], Loop: false);
        using var stream = new MemoryStream();
        WavWriter.Write(stream, sound);
        var bytes = stream.ToArray().AsSpan();

        // A 44-byte header is followed by six samples of two bytes each.
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes[..4]));
        // The RIFF size leaves out its own first eight bytes: 56 - 8 = 48.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes[8..16]));
        // Format tag 1 means uncompressed PCM.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]));
        // Bytes per second are the sample rate times the frame size, where a frame is two channels
        // of two bytes.
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(bytes[28..]));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(bytes[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes[36..40]));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]));

        // Full scale is 32767 in both directions, so -1 gives -32767 and not -32768. 0.5 gives
        // 16383.5 and is stored as 16384; -0.25 gives -8191.75 and is stored as -8192.
        var pcm = new short[6];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(44 + 2 * i)..]);
        // Out-of-range input is clamped rather than wrapped.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -8192 }, pcm);
    }

    /// <summary>
    /// Filters on the third column of Sounds, the loop flag, so the column order there must stay in
    /// step with the casts here.
    /// </summary>
    private static TheoryData<string> Names(bool loops)
    {
        var names = new TheoryData<string>();
        foreach (var row in Sounds)
        {
            if ((bool)row[2] == loops)
                names.Add((string)row[0]);
        }
        return names;
    }

    /// <summary>
    /// Picks every Channels-th sample, beginning at the channel number: channel 1 of a stereo sound
    /// takes samples 1, 3, 5 and so on.
    /// </summary>
    private static float[] Channel(SynthSound s, int channel)
    {
        var samples = new float[s.FrameCount];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = s.Samples[i * s.Channels + channel];
        return samples;
    }
}
