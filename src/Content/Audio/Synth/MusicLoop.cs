/*
 * Mixes a stereo music loop by adding voices into float buffers. Render lays down pads and bass
 * bar by bar, then the melody, then the drums, and each Add method sums onto what is already
 * there, so voices can overlap. Times are written in sixteenth steps and turned into frames with
 * one shared step length, which keeps the parts aligned. The piano has its own mono buffer because
 * its echo must run over the folded loop. One random generator passes by ref through pads, melody
 * and drums, so reordering those stages or changing a voice's number of draws alters the random
 * values that follow.
 */
namespace Fizzwell.Content.Audio.Synth;

/// <summary>
/// The background loop: 16 bars at 105 bpm (36.6 s). Notes are rendered past the end and folded back onto
/// the start, so the loop sounds exactly like its own continuation.
/// </summary>
internal static class MusicLoop
{
    private const int Bpm = 105;
    private const int StepsPerBar = 16;
    private const int Bars = 16;

    /// <summary>
    /// Bass and Pad hold MIDI note numbers, which Hz turns into frequencies. Repeated bars share
    /// the same Pad array, so changing one in place would change each bar that uses the chord.
    /// </summary>
    private readonly record struct Chord(int Bass, int[] Pad);

    /// <summary>
    /// Step is the start in sixteenths from the top of the loop and Steps is the length in the same
    /// unit, so Step 8 with Steps 2 fills the third beat's first eighth of bar one.
    /// </summary>
    private readonly record struct Note(int Step, int Pitch, int Steps);

    // C major, rootless ninth voicings kept close so the pad moves by small steps.
    private static readonly Chord[] Progression = BuildProgression();

    private static readonly Note[] Melody = BuildMelody();

    private static readonly float[] PadWave = Wavetable.Build([1f, 0.45f, 0.22f, 0.12f, 0.07f, 0.04f, 0.02f]);

    private static readonly float[] BassWave = Wavetable.Build([1f, 0.4f, 0.15f, 0.06f]);

    /// <summary>
    /// Returns interleaved samples, left at 2 * i and right at 2 * i + 1. The order matters: voices
    /// first, then folding, then the echo, then levelling of the finished mix.
    /// </summary>
    public static float[] Render(int sampleRate)
    {
        // 105 bpm divides 44.1 kHz evenly, so every sixteenth lands on a whole frame.
        int step = sampleRate * 60 / Bpm / 4;
        // At 44100 the step is 6300 frames, so a bar is 100,800 and the loop 1,612,800. A rate
        // such as 48000 truncates to 6857 and gives a loop about 36 frames short, but the parts
        // stay aligned because they share the step.
        int frames = step * StepsPerBar * Bars;
        // Three seconds of room for tails that run past the loop end. The longest is the last
        // bar's pad release of 0.9 s; a voice that outran this margin would index past the array
        // and throw.
        int overflow = 3 * sampleRate;
        var left = new float[frames + overflow];
        var right = new float[frames + overflow];
        var lead = new float[frames + overflow];
        // The fixed seed makes repeated renders draw the same sequence.
        var rng = new XorShift32(0x5EED0105);

        int bar = step * StepsPerBar;
        for (int b = 0; b < Bars; b++)
        {
            // Progression needs at least Bars entries, or this index throws.
            var chord = Progression[b];
            foreach (int pitch in chord.Pad)
                AddPadNote(left, right, b * bar, bar, Hz(pitch), 0.055f, ref rng, sampleRate);
            AddBassLine(left, right, b * bar, step, chord.Bass, sampleRate);
        }

        foreach (var note in Melody)
        {
            // Notes on a half-bar boundary are struck harder: step 40 gets about 0.9 and step 44
            // about 0.75, each varied by up to 0.05.
            float velocity = (note.Step % 8 == 0 ? 0.9f : 0.75f) + rng.Range(-0.05f, 0.05f);
            // Delays the strike by up to about 2 ms (88 frames at 44.1 kHz). It only ever pushes
            // notes later, so the start index cannot go negative.
            int humanize = rng.Range(0, sampleRate / 500);
            AddPianoNote(lead, note.Step * step + humanize, note.Steps * step * 95 / 100, Hz(note.Pitch), velocity, sampleRate);
        }

        AddDrums(left, right, step, ref rng, sampleRate);

        // Folding comes before the echo and the level steps, because a tail added onto the start
        // changes both what the echo hears and where the peak lies.
        var l = Mastering.WrapOverflow(left, frames);
        var r = Mastering.WrapOverflow(right, frames);
        var leadLoop = Mastering.WrapOverflow(lead, frames);
        // Three sixteenths make the dotted eighth: 18,900 frames, or about 0.43 s, at 44.1 kHz.
        AddLeadWithEcho(l, r, leadLoop, 3 * step, sampleRate);

        var stereo = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            stereo[2 * i] = l[i];
            stereo[2 * i + 1] = r[i];
        }
        // The mean goes first, since shifting the signal moves its peak and would undo the
        // normalised level.
        Mastering.RemoveMean(stereo, 2);
        Mastering.Normalize(stereo, 0.8f);
        return stereo;
    }

    /// <summary>Two detuned, softly filtered oscillators spread left and right, with a slow swell and a long release.</summary>
    private static void AddPadNote(float[] left, float[] right, int start, int length, double hz, float gain, ref XorShift32 rng, int sampleRate)
    {
        // The swell takes 0.35 s and must be shorter than length, because the envelope below tests
        // attack first and would otherwise jump from mid-swell into the release. The 0.9 s release
        // overlaps the next bar's swell, so chords melt into each other.
        int attack = sampleRate * 35 / 100;
        int release = sampleRate * 9 / 10;
        // The pair sits about 6 cents either side of the note, so it beats slowly: 220 Hz gives
        // 219.23 and 220.77, roughly 1.5 beats a second.
        uint incA = Wavetable.Increment(hz * 0.9965, sampleRate);
        uint incB = Wavetable.Increment(hz * 1.0035, sampleRate);
        // Random start phases keep the notes of a chord from starting lined up. A phase is a
        // fraction of a cycle scaled to 32 bits, so overflow in the additions below is simply the
        // wrap to the next cycle.
        uint phaseA = rng.NextUInt(), phaseB = rng.NextUInt();
        var toneA = OnePole.At(1800, sampleRate);
        var toneB = OnePole.At(1800, sampleRate);
        SoundSynth.PanGains(0.25f, out float aL, out float aR);
        SoundSynth.PanGains(0.75f, out float bL, out float bR);
        int total = length + release;
        for (int k = 0; k < total; k++)
        {
            float env = k < attack ? Smooth((float)k / attack)
                : k < length ? 1f
                : Fall((float)(k - length) / release);
            float a = toneA.Lowpass(Wavetable.Read(PadWave, phaseA)) * env * gain;
            float b = toneB.Lowpass(Wavetable.Read(PadWave, phaseB)) * env * gain;
            phaseA += incA;
            phaseB += incB;
            int i = start + k;
            left[i] += a * aL + b * bL;
            right[i] += a * aR + b * bR;
        }
    }

    /// <summary>
    /// The four spans are parallel, one entry per note: step within the bar, semitones above the
    /// root, length in steps, and level. For root 36 the bar plays 36, 36, 43 and 48.
    /// </summary>
    private static void AddBassLine(float[] left, float[] right, int barStart, int step, int root, int sampleRate)
    {
        // Root, a pushed repeat, the fifth, and an octave pickup into the next bar.
        ReadOnlySpan<int> steps = [0, 6, 8, 14];
        ReadOnlySpan<int> intervals = [0, 0, 7, 12];
        ReadOnlySpan<int> lengths = [6, 2, 4, 2];
        ReadOnlySpan<float> levels = [1f, 0.7f, 0.9f, 0.6f];
        // Holding nine tenths of the length leaves a gap for the release. The six-step note holds
        // 34,020 frames and fades out by 36,666, before the next begins at 37,800; a two-step
        // note's release overlaps the following step slightly.
        for (int n = 0; n < steps.Length; n++)
            AddBassNote(left, right, barStart + steps[n] * step, lengths[n] * step * 9 / 10, Hz(root + intervals[n]), 0.26f * levels[n], sampleRate);
    }

    private static void AddBassNote(float[] left, float[] right, int start, int length, double hz, float gain, int sampleRate)
    {
        int attack = sampleRate / 250;
        int release = sampleRate * 6 / 100;
        uint inc = Wavetable.Increment(hz, sampleRate);
        uint phase = 0;
        var tone = OnePole.At(700, sampleRate);
        // The strike starts at 0.65 + 0.35 = 1 and settles towards 0.65. Multiplying by exp(-1 /
        // (tau * rate)) once per frame gives a decay to 1/e after tau seconds, here 0.12, without
        // calling Exp in the loop.
        float pluck = 0.35f, pluckDecay = MathF.Exp(-1f / (0.12f * sampleRate));
        int total = length + release;
        for (int k = 0; k < total; k++)
        {
            float env = k < attack ? (float)k / attack : k < length ? 1f : Fall((float)(k - length) / release);
            float v = tone.Lowpass(Wavetable.Read(BassWave, phase)) * env * (0.65f + pluck) * gain;
            phase += inc;
            pluck *= pluckDecay;
            left[start + k] += v;
            right[start + k] += v;
        }
    }

    /// <summary>Electric-piano voice: 1:1 FM whose index decays after the strike, plus a faint high tine.</summary>
    private static void AddPianoNote(float[] mono, int start, int length, double hz, float velocity, int sampleRate)
    {
        int attack = sampleRate * 3 / 1000;
        int release = sampleRate * 3 / 10;
        uint inc = Wavetable.Increment(hz, sampleRate);
        // The cap at 0.4 of the sample rate keeps the tine below half the rate, where it would
        // alias. The highest melody note, 83, needs about 13.8 kHz at 44.1 kHz and stays under the
        // 17.64 kHz cap.
        uint tineInc = Wavetable.Increment(Math.Min(hz * 14, sampleRate * 0.4), sampleRate);
        uint carrier = 0, modulator = 0, tinePhase = 0;
        float body = 1f, bodyDecay = MathF.Exp(-1f / (1.1f * sampleRate));
        // Velocity sets the modulation depth as well as the gain, so harder notes are brighter and
        // not just louder. At 0.9 the index begins at 0.25 + 1.26 = 1.51 and falls towards 0.25.
        float bright = 1.4f * velocity, brightDecay = MathF.Exp(-1f / (0.12f * sampleRate));
        float tine = 0.08f, tineDecay = MathF.Exp(-1f / (0.02f * sampleRate));
        float gain = 0.3f * velocity;
        int total = length + release;
        for (int k = 0; k < total; k++)
        {
            float env = k < attack ? (float)k / attack : k < length ? 1f : Fall((float)(k - length) / release);
            float index = 0.25f + bright;
            float mod = Wavetable.Read(Wavetable.Sine, modulator) * index;
            float v = Wavetable.Read(Wavetable.Sine, carrier + Wavetable.Radians(mod))
                + tine * Wavetable.Read(Wavetable.Sine, tinePhase);
            // The body decay continues while the note is held, as a struck string would, and the
            // release multiplies on top of it.
            mono[start + k] += v * env * body * gain;
            carrier += inc;
            modulator += inc;
            tinePhase += tineInc;
            body *= bodyDecay;
            bright *= brightDecay;
            tine *= tineDecay;
        }
    }

    /// <summary>Places the piano slightly right of centre with a ping-pong echo on a dotted eighth.</summary>
    private static void AddLeadWithEcho(Span<float> left, Span<float> right, ReadOnlySpan<float> lead, int delay, int sampleRate)
    {
        const float feedback = 0.45f, wet = 0.35f;
        SoundSynth.PanGains(0.55f, out float dryL, out float dryR);
        var lineL = new float[delay];
        var lineR = new float[delay];
        var damp = OnePole.At(3500, sampleRate);
        // The write position carries over from the first lap to the second. The loop is not a
        // whole number of delays long, so resetting it would shift the echoes at the seam.
        int pos = 0;
        // The first lap only fills the echo with the loop's own ending, so the second lap is already steady.
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < lead.Length; i++)
            {
                float x = lead[i];
                // Both lines are read before being overwritten, which makes the delay exactly the
                // line length.
                float yl = lineL[pos], yr = lineR[pos];
                // Input enters the left line only and each line feeds the other, so repeats
                // alternate sides. Ignoring the damping, an impulse of 1 returns at 0.35 on the
                // left, 0.158 on the right, then 0.071 on the left.
                lineL[pos] = damp.Lowpass(x + feedback * yr);
                lineR[pos] = feedback * yl;
                if (++pos == delay)
                    pos = 0;
                // Output is added on one lap only; adding it on both would double the piano.
                if (lap == 1)
                {
                    left[i] += x * dryL + wet * yl;
                    right[i] += x * dryR + wet * yr;
                }
            }
        }
    }

    private static void AddDrums(float[] left, float[] right, int step, ref XorShift32 rng, int sampleRate)
    {
        // Offbeat eighths carry the shaker; the rest are ghosted.
        ReadOnlySpan<float> shakerAccents = [0.3f, 0.14f, 0.6f, 0.18f];
        for (int b = 0; b < Bars; b++)
        {
            int barStart = b * StepsPerBar * step;
            AddKick(left, right, barStart, 1f, sampleRate);
            AddKick(left, right, barStart + 8 * step, 0.85f, sampleRate);
            // Bars count from zero, so the quiet extra kick falls in the second bar of each pair.
            if (b % 2 == 1)
                AddKick(left, right, barStart + 11 * step, 0.45f, sampleRate);
            AddBrush(left, right, barStart + 4 * step, ref rng, sampleRate);
            AddBrush(left, right, barStart + 12 * step, ref rng, sampleRate);
            for (int s = 0; s < StepsPerBar; s++)
            {
                // The lowest accent less the largest variation is still 0.10, so the level stays
                // positive.
                float level = shakerAccents[s % 4] + rng.Range(-0.04f, 0.04f);
                AddShaker(left, right, barStart + s * step + rng.Range(0, sampleRate / 400), level, ref rng, sampleRate);
            }
        }
    }

    private static void AddKick(float[] left, float[] right, int start, float level, int sampleRate)
    {
        int length = sampleRate * 45 / 100;
        double phase = 0;
        float gain = 0.45f * level;
        for (int k = 0; k < length; k++)
        {
            float t = (float)k / sampleRate;
            // Phase is summed frame by frame because the pitch moves, from 128 Hz towards 48 Hz;
            // computing sin(2 * pi * f * t) with a changing f would give the wrong pitch.
            phase += 2 * Math.PI * (48 + 80 * MathF.Exp(-t / 0.035f)) / sampleRate;
            // Quadratic tail reaches exactly zero at the end of the buffer slot.
            float tail = Fall((float)k / length);
            float v = MathF.Sin((float)phase) * (1f - MathF.Exp(-t / 0.0015f)) * MathF.Exp(-t / 0.16f) * tail * gain;
            left[start + k] += v;
            right[start + k] += v;
        }
    }

    /// <summary>Soft brushed backbeat: band-passed noise with a little low body.</summary>
    private static void AddBrush(float[] left, float[] right, int start, ref XorShift32 rng, int sampleRate)
    {
        // Each hit builds its own filter, so no ringing carries over from the previous one. The
        // noise consumes one draw per frame, so a new length also shifts the random values of
        // later hits.
        int length = sampleRate * 25 / 100;
        var band = Biquad.Bandpass(2500, 0.7, sampleRate);
        SoundSynth.PanGains(0.42f, out float gl, out float gr);
        for (int k = 0; k < length; k++)
        {
            float t = (float)k / sampleRate;
            float attack = 1f - MathF.Exp(-t / 0.002f);
            float noise = band.Process(rng.NextSigned()) * MathF.Exp(-t / 0.07f) * 0.35f;
            float thump = MathF.Sin(2 * MathF.PI * 190 * t) * MathF.Exp(-t / 0.04f) * 0.12f;
            float v = (noise + thump) * attack * Fall((float)k / length);
            left[start + k] += v * gl;
            right[start + k] += v * gr;
        }
    }

    private static void AddShaker(float[] left, float[] right, int start, float level, ref XorShift32 rng, int sampleRate)
    {
        int length = sampleRate / 10;
        var hiss = Biquad.Highpass(6500, 0.8, sampleRate);
        SoundSynth.PanGains(0.66f, out float gl, out float gr);
        float gain = 0.09f * level;
        float decay = MathF.Exp(-1f / (0.025f * sampleRate));
        float attackDecay = MathF.Exp(-1f / (0.003f * sampleRate));
        // The attack variable falls from 1 towards 0 and is used as 1 - attack, so the burst
        // begins at silence and opens within a few milliseconds.
        float env = gain, attack = 1f;
        for (int k = 0; k < length; k++)
        {
            float v = hiss.Process(rng.NextSigned()) * env * (1f - attack) * Fall((float)k / length);
            env *= decay;
            attack *= attackDecay;
            left[start + k] += v * gl;
            right[start + k] += v * gr;
        }
    }

    /// <summary>
    /// Equal temperament from MIDI note 69 at 440 Hz: 57 is twelve semitones lower and gives 220
    /// Hz.
    /// </summary>
    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>S-shaped 0..1 ramp for pad swells.</summary>
    private static float Smooth(float x) => x * x * (3f - 2f * x);

    /// <summary>Release curve from 1 to exactly 0 over x in 0..1, so no voice is cut mid-wave.</summary>
    private static float Fall(float x)
    {
        float y = 1f - x;
        return y * y;
    }

    /// <summary>
    /// Yields one chord per bar. Moving from cmaj9 to em7 shifts just the lowest pad voice, 52 to
    /// 50. The last bar is g13, whose voices fall by at most two semitones into the cmaj9 at the
    /// loop start.
    /// </summary>
    private static Chord[] BuildProgression()
    {
        Chord cmaj9 = new(36, [52, 55, 59, 62]);
        Chord am9 = new(45, [55, 59, 60, 64]);
        Chord dm9 = new(38, [53, 57, 60, 64]);
        Chord g13 = new(43, [53, 57, 59, 64]);
        Chord em7 = new(40, [50, 55, 59, 62]);
        Chord fmaj9 = new(41, [52, 55, 57, 60]);
        Chord g9sus = new(43, [50, 53, 57, 60]);
        return
        [
            cmaj9, am9, dm9, g13, cmaj9, em7, fmaj9, g9sus,
            cmaj9, am9, dm9, g13, cmaj9, em7, fmaj9, g13,
        ];
    }

    private static Note[] BuildMelody()
    {
        // Steps are sixteenths from the top of the loop; the second half restates the opening, then answers it.
        Note[] opening =
        [
            new(2, 76, 2), new(4, 79, 4), new(8, 76, 2), new(10, 74, 2), new(12, 72, 4),
            new(18, 72, 2), new(20, 76, 6), new(28, 74, 2), new(30, 72, 2),
            new(32, 69, 4), new(38, 72, 2), new(40, 74, 4), new(44, 77, 4),
            new(48, 76, 6), new(56, 74, 2), new(58, 71, 2), new(60, 74, 4),
        ];
        Note[] firstEnding =
        [
            new(66, 79, 2), new(68, 76, 4), new(72, 79, 2), new(74, 81, 2), new(76, 79, 4),
            new(80, 76, 6), new(88, 74, 2), new(90, 71, 2), new(92, 67, 4),
            new(96, 69, 2), new(98, 72, 2), new(100, 76, 4), new(104, 77, 2), new(106, 76, 2), new(108, 72, 4),
            new(112, 74, 8), new(122, 67, 2), new(124, 69, 4),
        ];
        Note[] secondEnding =
        [
            new(192, 79, 4), new(196, 76, 2), new(198, 74, 2), new(200, 72, 4), new(204, 76, 4),
            new(208, 79, 6), new(216, 83, 2), new(218, 79, 2), new(220, 76, 4),
            new(224, 77, 2), new(226, 76, 2), new(228, 72, 4), new(232, 69, 4), new(236, 72, 4),
            new(240, 74, 8), new(250, 71, 2), new(252, 74, 4),
        ];
        // The sections cover steps 0-63, 64-127, 128-191 and 192-255, which together fill the 256
        // steps of the loop. Notes may be in any time order because they are mixed by addition,
        // but their order decides which random draws each receives.
        var melody = new List<Note>();
        melody.AddRange(opening);
        melody.AddRange(firstEnding);
        // The shift of 128 steps is eight bars, and being a multiple of 8 it keeps the same notes
        // accented. The with expression makes a copy and leaves the opening as it was.
        foreach (var n in opening)
            melody.Add(n with { Step = n.Step + 128 });
        melody.AddRange(secondEnding);
        return [.. melody];
    }
}
