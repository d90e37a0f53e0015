/*
 * Converts a sound's float samples to 16-bit little-endian PCM behind a 44-byte header; the path
 * overload creates or overwrites the file and passes its stream to the other, which leaves the
 * caller's stream open.
 */
using System.Buffers.Binary;

namespace Fizzwell.Content.Audio.Synth;

/// <summary>Writes a sound as 16-bit PCM RIFF/WAVE so it can be auditioned outside the game.</summary>
public static class WavWriter
{
    public static void Write(string path, SynthSound sound)
    {
        using var stream = File.Create(path);
        Write(stream, sound);
    }

    public static void Write(Stream stream, SynthSound sound)
    {
        const int bytesPerSample = 2;
        // Samples already holds all channels interleaved, so the channel count is not multiplied
        // in here.
        int dataBytes = sound.Samples.Length * bytesPerSample;
        int blockAlign = sound.Channels * bytesPerSample;
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // The RIFF size excludes its own tag and this field, 8 bytes, hence 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)sound.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sound.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sound.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);

        var data = new byte[dataBytes];
        for (int i = 0; i < sound.Samples.Length; i++)
        {
            // Without the clamp, a sample of 1.5 would scale to about 49150, beyond a short.
            float clamped = Math.Clamp(sound.Samples[i], -1f, 1f);
            // Full scale is ±32767, so -32768 is never written; 0.5 gives 16383.5, rounded to even
            // 16384.
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * bytesPerSample), (short)MathF.Round(clamped * short.MaxValue));
        }
        stream.Write(data);
    }
}
