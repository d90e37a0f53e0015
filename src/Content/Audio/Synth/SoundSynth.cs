/*
 * Synthesises named sound effects and the music as float sample buffers. One-shot sounds mix their
 * voices into a buffer and pass through OneShot, which cleans, fades and levels it; the two
 * pouring sounds go through PourLoop, which renders extra frames, blends them into the start and
 * then scatters wrapped bubbles and splashes. Music delegates to MusicLoop, which in turn borrows
 * PanGains from here. Sounds that use noise seed a generator of their own, so editing one leaves
 * the others' random values alone, but within a sound the order of draws is part of the result.
 */
namespace Fizzwell.Content.Audio.Synth;

/// <summary>Renders every game sound from code at start-up; the same call always yields the same samples.</summary>
public static class SoundSynth
{
    /// <summary>
    /// Frame counts and filter settings here derive from this rate. MusicLoop also relies on it for
    /// a sixteenth of exactly 6300 frames.
    /// </summary>
    public const int SampleRate = 44100;

    private const float Tau = 2f * MathF.PI;

    /// <summary>
    /// Renders the whole set anew on each call, so callers should keep the result. Keys are
    /// case-sensitive, and two sounds with the same name make Add throw.
    /// </summary>
    public static IReadOnlyDictionary<string, SynthSound> CreateAll()
    {
        SynthSound[] sounds =
        [
            Click(), Back(), Drop(), Fruit(), Ice(), WaterIn(), WaterOut(), DrinkDone(), Music(),
        ];
        var byName = new Dictionary<string, SynthSound>(sounds.Length, StringComparer.Ordinal);
        foreach (var s in sounds)
            byName.Add(s.Name, s);
        return byName;
    }

    /// <summary>UI click: a short falling ping over a filtered noise tick.</summary>
    public static SynthSound Click()
    {
        var s = new float[Frames(0.06)];
        var rng = new XorShift32(0xC11C0001);
        var tick = Biquad.Bandpass(4500, 1.0, SampleRate);
        var soften = OnePole.At(7000, SampleRate);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // Phase is accumulated because the pitch glides, here from 1950 Hz towards 1250 Hz
            // with an 8 ms time constant. It is never wrapped at a full turn: the 2.7 multiple
            // below is not a whole number, so a wrap would make that overtone jump.
            phase += Tau * (1250f + 700f * MathF.Exp(-t / 0.008f)) / SampleRate;
            float env = Attack(t, 0.0006f) * MathF.Exp(-t / 0.011f);
            float body = MathF.Sin((float)phase) * env;
            // A quick inharmonic overtone gives the crisp edge without a harsh transient.
            float ring = MathF.Sin((float)(phase * 2.7)) * MathF.Exp(-t / 0.004f) * 0.25f;
            float noise = tick.Process(rng.NextSigned()) * MathF.Exp(-t / 0.0018f) * 0.9f;
            s[i] = soften.Lowpass(body + ring + noise);
        }
        return OneShot("click", s, 1, 0.55f);
    }

    /// <summary>UI back: two soft blips stepping down a fourth.</summary>
    public static SynthSound Back()
    {
        var s = new float[Frames(0.125)];
        // The second blip starts while the first is still fading; by 0.058 s the first has dropped
        // to about 7 percent, so the two join without a gap.
        AddBlip(s, 0.000f, 784f, 1.00f);
        AddBlip(s, 0.058f, 587f, 0.85f);
        return OneShot("back", s, 1, 0.55f);
    }

    /// <summary>Topping into a glass: a sine plop whose pitch falls fast, with a dull contact tick.</summary>
    public static SynthSound Drop()
    {
        var s = new float[Frames(0.2)];
        var rng = new XorShift32(0xD2000001);
        var dull = OnePole.At(2500, SampleRate);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The plop drops from 650 Hz towards 170 Hz with a 22 ms time constant.
            phase += Tau * (170f + 480f * MathF.Exp(-t / 0.022f)) / SampleRate;
            float env = Attack(t, 0.001f) * MathF.Exp(-t / 0.045f);
            float body = (MathF.Sin((float)phase) + 0.15f * MathF.Sin((float)(2 * phase))) * env;
            // The tick has no attack ramp, so the contact is heard before the body has built up.
            float tick = dull.Lowpass(rng.NextSigned()) * MathF.Exp(-t / 0.004f) * 0.8f;
            s[i] = 0.9f * body + tick;
        }
        return OneShot("drop", s, 1, 0.7f);
    }

    /// <summary>Fruit into liquid: a deeper plop, a swept splash and a few rising bubbles afterwards.</summary>
    public static SynthSound Fruit()
    {
        var s = new float[Frames(0.25)];
        var rng = new XorShift32(0xF2017001);
        var splash = new Svf();
        var droplets = Biquad.Highpass(3000, 0.7, SampleRate);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            phase += Tau * (130f + 330f * MathF.Exp(-t / 0.03f)) / SampleRate;
            float plop = MathF.Sin((float)phase) * Attack(t, 0.0015f) * MathF.Exp(-t / 0.055f) * 0.8f;
            // Retuning every 32 frames, about 0.7 ms, is fine enough for a sweep with a 50 ms time
            // constant. The test is true at i = 0, so the filter is tuned before its first use.
            if ((i & 31) == 0)
                splash.Tune(700 + 1600 * Math.Exp(-t / 0.05), 0.9, SampleRate);
            // One draw feeds both filters, so the wash and the spray come from the same splash
            // instead of sounding like two noises.
            float white = rng.NextSigned();
            float wash = splash.Bandpass(white, out _) * Attack(t, 0.002f) * MathF.Exp(-t / 0.06f) * 1.1f;
            float spray = droplets.Process(white) * MathF.Exp(-t / 0.025f) * 0.2f;
            s[i] = plop + wash + spray;
        }
        for (int b = 0; b < 5; b++)
        {
            // The draws run in a fixed order: start, tau, pitch, gain, rise.
            int start = Frames(rng.Range(0.03f, 0.17f));
            float tau = rng.Range(0.010f, 0.022f);
            // Dividing the rise by tau ties it to the bubble's own life: a draw of 0.2 raises the
            // pitch by 20 percent over one tau whether the bubble is short or long. A late bubble
            // can reach the buffer end, where wrap: false stops it.
            AddBubble(s, start, rng.Range(500f, 1200f), tau, rng.Range(0.12f, 0.3f), rng.Range(0.1f, 0.25f) / tau, wrap: false);
        }
        return OneShot("fruit", s, 1, 0.75f);
    }

    /// <summary>Ice in a glass: a clink and two fainter bounces, each a set of inharmonic glassy partials.</summary>
    public static SynthSound Ice()
    {
        var s = new float[Frames(0.3)];
        var rng = new XorShift32(0x1CE00001);
        // Ratios, levels and decays are parallel, one entry per partial, and the three hit spans
        // are parallel too. Higher partials are quieter and die sooner. The highest, 1850 * 1.06 *
        // 6.94, is about 13.6 kHz and stays below half the sample rate.
        ReadOnlySpan<float> ratios = [1f, 2.41f, 3.87f, 5.23f, 6.94f];
        ReadOnlySpan<float> levels = [1f, 0.7f, 0.5f, 0.35f, 0.25f];
        ReadOnlySpan<float> decays = [0.07f, 0.05f, 0.035f, 0.025f, 0.018f];
        ReadOnlySpan<float> hitTimes = [0f, 0.085f, 0.17f];
        ReadOnlySpan<float> hitLevels = [1f, 0.55f, 0.28f];
        ReadOnlySpan<float> hitPitch = [1f, 1.06f, 0.97f];
        for (int h = 0; h < hitTimes.Length; h++)
        {
            int start = Frames(hitTimes[h]);
            float f0 = 1850f * hitPitch[h];
            var impact = Biquad.Highpass(5000, 0.7, SampleRate);
            // Each hit rings on to the end of the buffer, so the bounces sound over the tail of
            // the earlier clink.
            for (int i = start; i < s.Length; i++)
            {
                float t = (float)(i - start) / SampleRate;
                float v = impact.Process(rng.NextSigned()) * MathF.Exp(-t / 0.0012f) * 0.6f;
                for (int p = 0; p < ratios.Length; p++)
                    v += levels[p] * MathF.Exp(-t / decays[p]) * MathF.Sin(Tau * f0 * ratios[p] * t);
                s[i] += v * hitLevels[h] * Attack(t, 0.0004f);
            }
        }
        return OneShot("ice", s, 1, 0.6f);
    }

    /// <summary>Drink finished: a plucked bell arpeggio up to a small chord, with high sparkles drifting across.</summary>
    public static SynthSound DrinkDone()
    {
        int frames = Frames(1.4);
        // Stereo is interleaved, so the array holds two floats per frame, and Frames results must
        // be doubled to index it.
        var s = new float[frames * 2];
        var rng = new XorShift32(0xD21C0001);
        ReadOnlySpan<float> times = [0f, 0.085f, 0.17f, 0.255f, 0.36f, 0.36f, 0.36f];
        ReadOnlySpan<float> notes = [523.25f, 659.26f, 783.99f, 1046.5f, 1046.5f, 1318.5f, 1568f];
        ReadOnlySpan<float> gains = [0.7f, 0.7f, 0.75f, 0.8f, 0.35f, 0.4f, 0.3f];
        for (int n = 0; n < notes.Length; n++)
        {
            // Entries 0-3 are the arpeggio, panned from 0.35 to 0.65; entries 4-6 start together
            // as the closing chord, centred and with a longer decay.
            bool chord = n >= 4;
            AddBell(s, times[n], notes[n], gains[n], chord ? 0.6f : 0.3f, chord ? 0.5f : 0.35f + 0.1f * n);
        }
        ReadOnlySpan<float> sparkleNotes = [2093f, 2349.3f, 2637f, 3136f, 3520f, 4186f];
        for (int k = 0; k < 16; k++)
        {
            float progress = k / 16f;
            // Squaring the progress crowds sparkles at the beginning and spreads them later: the
            // first two are about 3 ms apart and the last two about 96 ms, before the random
            // offset.
            float at = 0.3f + 0.85f * progress * progress + rng.Range(0f, 0.04f);
            float hz = sparkleNotes[rng.Range(0, sparkleNotes.Length)];
            AddSparkle(s, at, hz, rng.Range(0.12f, 0.25f) * (1f - 0.6f * progress), rng.Range(0.03f, 0.07f), rng.Range(0.1f, 0.9f));
        }
        return OneShot("drink_done", s, 2, 0.8f);
    }

    /// <summary>Pouring in: a bright swept stream with a quick bubbly flutter and many small rising bubbles.</summary>
    public static SynthSound WaterIn() => PourLoop(new PourVoice(
        Name: "water_in", Seconds: 3.0, Seed: 0x3A7E2001,
        StreamHz: 1400, StreamQ: 1.2, SweepOctaves: 0.6, BodyHz: 500, BodyLevel: 0.3f, AirHz: 8000, FizzLevel: 0.05f,
        FlutterMinHz: 6, FlutterMaxHz: 18, FlutterDepth: 0.45f,
        BubblesPerSecond: 30, BubbleMinHz: 600, BubbleMaxHz: 2600, BubbleTau: (0.004f, 0.015f), BubbleLevel: (0.05f, 0.25f),
        SplashesPerSecond: 0, Peak: 0.6f));

    /// <summary>Pouring out: a darker stream that glugs as air gets in, with big bubbles and splashes.</summary>
    public static SynthSound WaterOut() => PourLoop(new PourVoice(
        Name: "water_out", Seconds: 3.2, Seed: 0x3A7E0D01,
        StreamHz: 650, StreamQ: 0.9, SweepOctaves: 0.7, BodyHz: 300, BodyLevel: 0.45f, AirHz: 4500, FizzLevel: 0.02f,
        FlutterMinHz: 2, FlutterMaxHz: 6, FlutterDepth: 0.65f,
        BubblesPerSecond: 5, BubbleMinHz: 180, BubbleMaxHz: 450, BubbleTau: (0.02f, 0.05f), BubbleLevel: (0.3f, 0.6f),
        SplashesPerSecond: 7, Peak: 0.6f));

    /// <summary>Background music: a relaxed 16-bar loop with pad, electric piano, bass and soft drums.</summary>
    public static SynthSound Music() =>
        new("music", SampleRate, 2, MusicLoop.Render(SampleRate), true);

    /// <summary>
    /// Describes one pouring sound for PourLoop. Ranges need Min no greater than Max, and the
    /// bubble pitches must be above zero because their logarithm is taken. Zero SplashesPerSecond
    /// means no splashes.
    /// </summary>
    private sealed record PourVoice(
        string Name, double Seconds, uint Seed,
        double StreamHz, double StreamQ, double SweepOctaves, double BodyHz, float BodyLevel, double AirHz, float FizzLevel,
        int FlutterMinHz, int FlutterMaxHz, float FlutterDepth,
        float BubblesPerSecond, float BubbleMinHz, float BubbleMaxHz, (float Min, float Max) BubbleTau, (float Min, float Max) BubbleLevel,
        float SplashesPerSecond, float Peak);

    /// <summary>
    /// The noise bed is rendered first and made seamless by a crossfade. Bubbles and splashes go in
    /// afterwards, straight into the loop and wrapped at its end, so the crossfade does not thin
    /// out any that lie near the seam.
    /// </summary>
    private static SynthSound PourLoop(PourVoice v)
    {
        int frames = Frames(v.Seconds);
        // The 0.3 s past the loop end is the material that gets blended into the head. There the
        // modulators repeat their values from the start of the loop, so both sides of the blend
        // move alike.
        int overrun = Frames(0.3);
        var rng = new XorShift32(v.Seed);
        // Every modulator completes whole cycles per loop, so head and tail carry the same movement.
        var sweep = new LoopLfo(ref rng, frames, v.Seconds, 0.3, 1.5, 4);
        var flutter = new LoopLfo(ref rng, frames, v.Seconds, v.FlutterMinHz, v.FlutterMaxHz, 6);
        var swell = new LoopLfo(ref rng, frames, v.Seconds, 0.2, 0.8, 3);

        var render = new float[frames + overrun];
        var stream = new Svf();
        var body = Biquad.Lowpass(v.BodyHz, 0.7, SampleRate);
        var fizz = Biquad.Highpass(6000, 0.7, SampleRate);
        var air = OnePole.At(v.AirHz, SampleRate);
        for (int i = 0; i < render.Length; i++)
        {
            // The stream is retuned every 16 frames, beginning with frame 0. A sweep value of 1
            // with 0.6 octaves lifts 1400 Hz to about 2122 Hz, and -1 lowers it to about 924 Hz.
            if ((i & 15) == 0)
                stream.Tune(v.StreamHz * Math.Pow(2, v.SweepOctaves * sweep.At(i)), v.StreamQ, SampleRate);
            float white = rng.NextSigned();
            float f = flutter.At(i);
            // Squaring makes the level peak at both extremes of the flutter. With a depth of 0.45
            // the gain runs from 0.55 at f = 0 to 1.45 at f = 1 or -1.
            float gurgle = 1f - v.FlutterDepth + v.FlutterDepth * f * f * 2f;
            float s = stream.Bandpass(white, out _) * gurgle * 0.8f;
            s += body.Process(white) * v.BodyLevel * (0.7f + 0.3f * swell.At(i));
            // Fizz is added after the air filter, which would otherwise dull the high band it is
            // meant to supply.
            s = air.Lowpass(s) + fizz.Process(white) * v.FizzLevel;
            render[i] = s;
        }
        var loop = Mastering.CrossfadeTailIntoHead(render, frames, 1);

        // The count is truncated: 30 a second over 3.0 s gives 90 bubbles, and 7 splashes a second
        // over 3.2 s gives 22.
        int bubbles = (int)(v.BubblesPerSecond * v.Seconds);
        // Picking the pitch evenly on a log scale gives each octave the same share. Between 600
        // and 2600 Hz the middle value is about 1249 Hz instead of 1600, which favours larger,
        // lower bubbles.
        float logMin = MathF.Log(v.BubbleMinHz), logMax = MathF.Log(v.BubbleMaxHz);
        for (int b = 0; b < bubbles; b++)
        {
            float tau = rng.Range(v.BubbleTau.Min, v.BubbleTau.Max);
            // Squaring the draw makes most bubbles quiet: a draw of 0.5 in the range 0.05 to 0.25
            // gives 0.10, not 0.15.
            float level = v.BubbleLevel.Min + (v.BubbleLevel.Max - v.BubbleLevel.Min) * Squared(rng.NextFloat());
            AddBubble(loop, rng.Range(0, frames), MathF.Exp(rng.Range(logMin, logMax)),
                tau, level, rng.Range(0.1f, 0.25f) / tau, wrap: true);
        }
        int splashes = (int)(v.SplashesPerSecond * v.Seconds);
        for (int k = 0; k < splashes; k++)
            AddSplash(loop, rng.Range(0, frames), rng.Range(1500f, 4000f), rng.Range(0.02f, 0.06f), rng.Range(0.2f, 0.5f), ref rng);

        // Levelling waits until the bubbles and splashes are in, as they raise the peak. There is
        // no edge fade as in OneShot, since it would leave a dip at the seam on each repeat.
        Mastering.RemoveMean(loop, 1);
        Mastering.Normalize(loop, v.Peak);
        return new SynthSound(v.Name, SampleRate, 1, loop, true);
    }

    /// <summary>
    /// Shared finish for sounds that play once, working on the caller's buffer in place. The fade
    /// follows the DC filter so that filtering cannot disturb the faded edges, and scaling comes
    /// last so that peak sets the final loudness relative to the other sounds.
    /// </summary>
    private static SynthSound OneShot(string name, float[] s, int channels, float peak)
    {
        Mastering.BlockDc(s, channels, 20, SampleRate);
        Mastering.FadeEdges(s, channels, SampleRate, 1.0, 6.0);
        Mastering.Normalize(s, peak);
        return new SynthSound(name, SampleRate, channels, s, false);
    }

    private static void AddBlip(float[] s, float startSeconds, float hz, float gain)
    {
        double phase = 0;
        for (int i = Frames(startSeconds); i < s.Length; i++)
        {
            float t = (float)i / SampleRate - startSeconds;
            // The pitch starts 3 percent sharp and settles within a few hundredths of a second:
            // 784 Hz begins near 808 Hz.
            phase += Tau * hz * (1f + 0.03f * MathF.Exp(-t / 0.01f)) / SampleRate;
            float env = Attack(t, 0.0015f) * MathF.Exp(-t / 0.022f);
            s[i] += gain * env * (MathF.Sin((float)phase) + 0.2f * MathF.Sin((float)(2 * phase)));
        }
    }

    /// <summary>Rising sine chirp: the resonance of an air bubble shrinking as it reaches the surface.</summary>
    private static void AddBubble(float[] s, int start, float hz, float tau, float gain, float risePerSecond, bool wrap)
    {
        // After six time constants the envelope is at about 0.25 percent, low enough to stop.
        int length = Frames(tau * 6);
        float decay = MathF.Exp(-1f / (tau * SampleRate));
        float attackDecay = MathF.Exp(-1f / (0.0008f * SampleRate));
        float env = gain, attack = 1f;
        double phase = 0;
        int j = start;
        for (int k = 0; k < length; k++)
        {
            // The test covers a start at or beyond the end too: without wrap the bubble is cut or
            // skipped, with wrap it continues from the first sample. The start must not be
            // negative. The buffer is treated as mono.
            if (j >= s.Length)
            {
                if (!wrap)
                    return;
                j = 0;
            }
            float t = (float)k / SampleRate;
            phase += Tau * hz * (1f + risePerSecond * t) / SampleRate;
            s[j++] += env * (1f - attack) * MathF.Sin((float)phase);
            env *= decay;
            attack *= attackDecay;
        }
    }

    /// <summary>Short band-passed noise burst, wrapped around the loop end.</summary>
    private static void AddSplash(float[] loop, int start, float hz, float tau, float gain, ref XorShift32 rng)
    {
        // A filter per splash keeps each burst's pitch and ringing separate.
        var band = Biquad.Bandpass(hz, 0.8, SampleRate);
        int length = Frames(tau * 6);
        float decay = MathF.Exp(-1f / (tau * SampleRate));
        float attackDecay = MathF.Exp(-1f / (0.002f * SampleRate));
        float env = gain * 2f, attack = 1f;
        int j = start;
        for (int k = 0; k < length; k++)
        {
            // The equality test relies on start lying no further than the loop's length; the
            // caller draws it from the loop's own frame range.
            if (j == loop.Length)
                j = 0;
            loop[j++] += env * (1f - attack) * band.Process(rng.NextSigned());
            env *= decay;
            attack *= attackDecay;
        }
    }

    /// <summary>Two-operator FM pluck whose bright onset settles into a bell-like tone.</summary>
    private static void AddBell(float[] stereo, float startSeconds, float hz, float gain, float tau, float pan)
    {
        // The pan gains are constant for the note, so they are worked out once before the loop.
        PanGains(pan, out float left, out float right);
        int frames = stereo.Length / 2;
        for (int i = Frames(startSeconds); i < frames; i++)
        {
            float t = (float)i / SampleRate - startSeconds;
            // The modulation index falls from 2.5 to 0.3 with a 50 ms time constant, so the strike
            // is rich and the tail nearly a plain sine. The modulator runs at twice the note,
            // which puts the added partials on its odd harmonics and keeps the tone in tune.
            float index = 2.2f * MathF.Exp(-t / 0.05f) + 0.3f;
            float mod = MathF.Sin(Tau * 2f * hz * t) * index;
            float v = gain * Attack(t, 0.002f) * MathF.Exp(-t / tau) * MathF.Sin(Tau * hz * t + mod);
            stereo[2 * i] += v * left;
            stereo[2 * i + 1] += v * right;
        }
    }

    private static void AddSparkle(float[] stereo, float startSeconds, float hz, float gain, float tau, float pan)
    {
        PanGains(pan, out float left, out float right);
        int frames = stereo.Length / 2;
        // Stops after seven time constants, where under 0.1 percent of the level is left, or at
        // the buffer end if that comes first. A sparkle starting at 1.08 s with tau 0.07 would
        // last until 1.57 s and is cut at 1.4 s.
        int end = Math.Min(frames, Frames(startSeconds + tau * 7));
        for (int i = Frames(startSeconds); i < end; i++)
        {
            float t = (float)i / SampleRate - startSeconds;
            float env = gain * Attack(t, 0.001f) * MathF.Exp(-t / tau);
            float v = env * (MathF.Sin(Tau * hz * t) + 0.3f * MathF.Sin(Tau * 2.76f * hz * t));
            stereo[2 * i] += v * left;
            stereo[2 * i + 1] += v * right;
        }
    }

    /// <summary>
    /// Equal-power panning: pan runs from 0 for left to 1 for right, and the squares of the gains
    /// add up to 1, so loudness holds across the field. The centre, 0.5, gives about 0.707 on each
    /// side.
    /// </summary>
    internal static void PanGains(float pan, out float left, out float right)
    {
        left = MathF.Cos(pan * MathF.PI * 0.5f);
        right = MathF.Sin(pan * MathF.PI * 0.5f);
    }

    /// <summary>
    /// Rises from 0 at t = 0 to about 0.63 after the given seconds and 0.95 after three times that,
    /// so voices start without a step.
    /// </summary>
    private static float Attack(float t, float seconds) => 1f - MathF.Exp(-t / seconds);

    private static float Squared(float x) => x * x;

    /// <summary>
    /// Math.Round sends halves to the even neighbour: 0.125 s is 5512.5 frames and becomes 5512.
    /// </summary>
    private static int Frames(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Smooth pseudo-random modulation made of sines that each fit a whole number of times into the loop.</summary>
    private sealed class LoopLfo
    {
        private readonly int _frames;
        /// <summary>
        /// Whole cycles per loop for each partial; a fractional count would make the modulation
        /// jump at the seam.
        /// </summary>
        private readonly int[] _cycles;
        /// <summary>
        /// Start offsets in frames: a value of half the loop length starts that partial half a
        /// cycle in.
        /// </summary>
        private readonly int[] _offsets;
        private readonly float[] _levels;
        private readonly float _scale;

        public LoopLfo(ref XorShift32 rng, int frames, double seconds, double minHz, double maxHz, int partials)
        {
            _frames = frames;
            _cycles = new int[partials];
            _offsets = new int[partials];
            _levels = new float[partials];
            // Sums the mean square of the sines, a level of L adding L * L / 2. Dividing 0.6 by
            // its root gives an RMS near 0.6: four partials at level 1 make power 2 and a scale of
            // about 0.42, so a rare line-up reaches 1.7 and is clamped in At.
            double power = 0;
            for (int p = 0; p < partials; p++)
            {
                double hz = minHz + (maxHz - minHz) * rng.NextFloat();
                // Rounds the drawn rate to the nearest whole count: 0.5 Hz over 3.2 s is 1.6
                // cycles and becomes 2. The minimum of 1 keeps a slow partial from rounding to
                // zero and standing still.
                _cycles[p] = Math.Max(1, (int)Math.Round(hz * seconds));
                _offsets[p] = rng.Range(0, frames);
                _levels[p] = rng.Range(0.5f, 1f);
                power += _levels[p] * _levels[p] / 2;
            }
            // Roughly unit spread, clamped to -1..1 below.
            _scale = (float)(0.6 / Math.Sqrt(power));
        }

        public float At(int frame)
        {
            float sum = 0f;
            for (int p = 0; p < _cycles.Length; p++)
            {
                // The remainder makes At(frame + _frames) equal At(frame), so callers may read
                // past the loop end. Frame must not be negative.
                long k = ((long)_cycles[p] * frame + _offsets[p]) % _frames;
                // Scales the position k out of _frames to a full 32-bit cycle, so a quarter of the
                // way gives 2^30. The product needs 64 bits, and k below _frames keeps the result
                // within uint.
                uint phase = (uint)((ulong)k * 4294967296UL / (ulong)_frames);
                sum += _levels[p] * Wavetable.Read(Wavetable.Sine, phase);
            }
            return Math.Clamp(sum * _scale, -1f, 1f);
        }
    }
}
