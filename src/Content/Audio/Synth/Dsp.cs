using System.Runtime.CompilerServices;

namespace Fizzwell.Content.Audio.Synth;

/// <summary>Small fixed-seed PRNG so every start-up renders byte-identical sounds.</summary>
internal struct XorShift32
{
    private uint _state;

    public XorShift32(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextSigned() => NextFloat() * 2f - 1f;

    public float Range(float lo, float hi) => lo + (hi - lo) * NextFloat();

    public int Range(int lo, int hiExclusive) => lo + (int)(NextUInt() % (uint)(hiExclusive - lo));
}

/// <summary>Single-cycle wavetables read with a 32-bit phase accumulator; wrap-around is free and exact.</summary>
internal static class Wavetable
{
    public const int Bits = 11;
    public const int Size = 1 << Bits;
    private const int Shift = 32 - Bits;
    private const uint FracMask = (1u << Shift) - 1;
    private const float FracScale = 1f / (1u << Shift);

    public static readonly float[] Sine = Build([1f]);

    /// <summary>Additive table from harmonic amplitudes, peak-normalised; one guard sample for interpolation.</summary>
    public static float[] Build(ReadOnlySpan<float> harmonics)
    {
        var table = new float[Size + 1];
        float peak = 0f;
        for (int i = 0; i < Size; i++)
        {
            double x = 2.0 * Math.PI * i / Size;
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++)
                v += harmonics[h] * Math.Sin((h + 1) * x);
            table[i] = (float)v;
            peak = MathF.Max(peak, MathF.Abs((float)v));
        }
        for (int i = 0; i < Size; i++)
            table[i] /= peak;
        table[Size] = table[0];
        return table;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Read(float[] table, uint phase)
    {
        int i = (int)(phase >> Shift);
        float f = (phase & FracMask) * FracScale;
        float a = table[i];
        return a + (table[i + 1] - a) * f;
    }

    public static uint Increment(double hz, int sampleRate) => (uint)(long)(hz / sampleRate * 4294967296.0);

    /// <summary>Phase offset for phase modulation given in radians.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Radians(float radians) => (uint)(long)(radians * (4294967296.0f / (2f * MathF.PI)));
}

/// <summary>One-pole smoother: the cheapest useful lowpass, used for tone shaping and DC removal.</summary>
internal struct OnePole
{
    private float _a;
    private float _z;

    public static OnePole At(double hz, int sampleRate) => new() { _a = Coefficient(hz, sampleRate) };

    public static float Coefficient(double hz, int sampleRate) => (float)(1.0 - Math.Exp(-2.0 * Math.PI * hz / sampleRate));

    public void SetCoefficient(float a) => _a = a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Lowpass(float x)
    {
        _z += _a * (x - _z);
        return _z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Highpass(float x) => x - Lowpass(x);
}

/// <summary>RBJ biquad in transposed direct form II; fixed coefficients.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public static Biquad Lowpass(double hz, double q, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out double cos, out double alpha);
        return Make((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad Highpass(double hz, double q, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out double cos, out double alpha);
        return Make((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Bandpass with 0 dB peak gain.</summary>
    public static Biquad Bandpass(double hz, double q, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out double cos, out double alpha);
        return Make(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static void Prepare(double hz, double q, int sampleRate, out double cos, out double alpha)
    {
        double w = 2 * Math.PI * Math.Min(hz, sampleRate * 0.45) / sampleRate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * q);
    }

    private static Biquad Make(double b0, double b1, double b2, double a0, double a1, double a2) => new()
    {
        _b0 = (float)(b0 / a0), _b1 = (float)(b1 / a0), _b2 = (float)(b2 / a0),
        _a1 = (float)(a1 / a0), _a2 = (float)(a2 / a0),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

/// <summary>Trapezoidal state-variable filter; cheap to retune, so it carries the swept water resonances.</summary>
internal struct Svf
{
    private float _g, _k, _a1, _a2, _a3;
    private float _ic1, _ic2;

    public void Tune(double hz, double q, int sampleRate)
    {
        _g = (float)Math.Tan(Math.PI * Math.Min(hz, sampleRate * 0.45) / sampleRate);
        _k = (float)(1.0 / q);
        _a1 = 1f / (1f + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Bandpass(float x, out float low)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        low = v2;
        return v1;
    }
}

/// <summary>Final clean-up shared by every sound: DC, edges, level, and float hygiene.</summary>
internal static class Mastering
{
    /// <summary>Causal DC blocker; keeps a one-shot's silent start silent, unlike subtracting the mean.</summary>
    public static void BlockDc(float[] s, int channels, double cornerHz, int sampleRate)
    {
        float r = (float)(1.0 - 2.0 * Math.PI * cornerHz / sampleRate);
        for (int c = 0; c < channels; c++)
        {
            float x1 = 0f, y1 = 0f;
            for (int i = c; i < s.Length; i += channels)
            {
                float x = s[i];
                float y = x - x1 + r * y1;
                x1 = x;
                y1 = y;
                s[i] = y;
            }
        }
    }

    /// <summary>Loops cannot use a causal filter without shifting the seam, so they lose their mean instead.</summary>
    public static void RemoveMean(float[] s, int channels)
    {
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            for (int i = c; i < s.Length; i += channels)
                sum += s[i];
            float mean = (float)(sum / (s.Length / channels));
            for (int i = c; i < s.Length; i += channels)
                s[i] -= mean;
        }
    }

    /// <summary>Raised-cosine edges so one-shots never start or stop on a step.</summary>
    public static void FadeEdges(float[] s, int channels, int sampleRate, double inMs, double outMs)
    {
        int frames = s.Length / channels;
        int fadeIn = Math.Min(frames / 2, (int)(inMs * sampleRate / 1000));
        int fadeOut = Math.Min(frames / 2, (int)(outMs * sampleRate / 1000));
        for (int f = 0; f < fadeIn; f++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * f / fadeIn);
            for (int c = 0; c < channels; c++)
                s[f * channels + c] *= g;
        }
        for (int k = 0; k < fadeOut; k++)
        {
            // k counts back from the last frame, which ends exactly at zero.
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * k / fadeOut);
            int f = frames - 1 - k;
            for (int c = 0; c < channels; c++)
                s[f * channels + c] *= g;
        }
    }

    /// <summary>Soft-knee limit and scale to <paramref name="targetPeak"/>; memoryless, so loop seams survive it.</summary>
    public static void Normalize(float[] s, float targetPeak)
    {
        const float knee = 0.8f;
        float peak = Peak(s);
        if (peak <= 0f)
            return;
        float pre = 1f / peak;
        float limitedPeak = knee + (1f - knee) * MathF.Tanh(1f);
        float post = targetPeak / limitedPeak;
        for (int i = 0; i < s.Length; i++)
        {
            float x = s[i] * pre;
            float a = MathF.Abs(x);
            if (a > knee)
                x = MathF.CopySign(knee + (1f - knee) * MathF.Tanh((a - knee) / (1f - knee)), x);
            x *= post;
            // Flush values that would become denormals in a downstream mixer.
            s[i] = MathF.Abs(x) < 1e-20f ? 0f : x;
        }
    }

    public static float Peak(float[] s)
    {
        float peak = 0f;
        for (int i = 0; i < s.Length; i++)
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        return peak;
    }

    /// <summary>
    /// Turns a render of <paramref name="frames"/> plus an overrun into a seamless loop: the overrun continues
    /// the last frame, so fading it into the head makes frame N-1 flow into frame 0.
    /// </summary>
    public static float[] CrossfadeTailIntoHead(float[] render, int frames, int channels)
    {
        int overrun = render.Length / channels - frames;
        var loop = new float[frames * channels];
        Array.Copy(render, loop, loop.Length);
        for (int f = 0; f < overrun; f++)
        {
            // Equal-power because the two halves are uncorrelated noise.
            float theta = 0.5f * MathF.PI * f / overrun;
            float head = MathF.Sin(theta), tail = MathF.Cos(theta);
            for (int c = 0; c < channels; c++)
            {
                int i = f * channels + c;
                loop[i] = render[i] * head + render[frames * channels + i] * tail;
            }
        }
        return loop;
    }

    /// <summary>
    /// Adds whatever rang past the loop end back onto the start, as if the loop had just played before;
    /// in place, so the loop is the first <paramref name="frames"/> samples of the render.
    /// </summary>
    public static Span<float> WrapOverflow(float[] render, int frames)
    {
        for (int i = frames; i < render.Length; i++)
            render[i % frames] += render[i];
        return render.AsSpan(0, frames);
    }
}
