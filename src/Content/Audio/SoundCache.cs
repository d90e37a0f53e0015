using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Fizzwell.Content.Audio.Synth;
using Fizzwell.Engine;

namespace Fizzwell.Content.Audio;

/// <summary>
/// The synthesised sounds kept in the data folder between launches: rendering the music takes
/// hundreds of milliseconds at start-up, reading it back a few. The file is tied to the build of
/// this assembly, so any change to the synthesis renders afresh; a damaged file is rendered over.
/// </summary>
public static class SoundCache
{
    public const string FileName = "sounds.cache";
    static readonly byte[] Magic = "FZWSND01"u8.ToArray();

    /// <summary>The sounds from the cache in the folder, or freshly rendered (and cached there when a folder is given).</summary>
    public static IReadOnlyDictionary<string, SynthSound> Load(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return SoundSynth.CreateAll();
        string path = Path.Combine(folder, FileName);
        var cached = TryRead(path);
        if (cached != null) return cached;
        var sounds = SoundSynth.CreateAll();
        TryWrite(path, sounds);
        return sounds;
    }

    static byte[] BuildKey() => typeof(SoundSynth).Assembly.ManifestModule.ModuleVersionId.ToByteArray();

    /// <summary>The sounds in the cache file, or none when it is missing, from another build or damaged.</summary>
    public static IReadOnlyDictionary<string, SynthSound>? TryRead(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            Log.Warning($"The sound cache {path} cannot be read ({e.Message}); the sounds are rendered again.");
            return null;
        }
        var result = Parse(bytes);
        if (result == null) Log.Info($"The sound cache {path} is from another build or damaged; the sounds are rendered again.");
        return result;
    }

    static Dictionary<string, SynthSound>? Parse(ReadOnlySpan<byte> b)
    {
        var key = BuildKey();
        if (b.Length < Magic.Length + key.Length + 4 + 8) return null;
        if (!b[..Magic.Length].SequenceEqual(Magic)) return null;
        if (!b.Slice(Magic.Length, key.Length).SequenceEqual(key)) return null;
        var body = b[..^8];
        if (Checksum(body) != BinaryPrimitives.ReadUInt64LittleEndian(b[^8..])) return null;
        int at = Magic.Length + key.Length;
        int count = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
        at += 4;
        var sounds = new Dictionary<string, SynthSound>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            if (at + 4 > body.Length) return null;
            int nameLength = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
            at += 4;
            if (nameLength < 0 || at + nameLength + 13 > body.Length) return null;
            string name = Encoding.UTF8.GetString(body.Slice(at, nameLength));
            at += nameLength;
            int rate = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
            int channels = body[at + 4];
            bool loop = body[at + 5] != 0;
            int samples = BinaryPrimitives.ReadInt32LittleEndian(body[(at + 6)..]);
            at += 10;
            if (samples < 0 || (long)at + (long)samples * 4 > body.Length || channels < 1) return null;
            var data = new float[samples];
            MemoryMarshal.Cast<byte, float>(body.Slice(at, samples * 4)).CopyTo(data);
            at += samples * 4;
            sounds[name] = new SynthSound(name, rate, channels, data, loop);
        }
        return at == body.Length ? sounds : null;
    }

    static void TryWrite(string path, IReadOnlyDictionary<string, SynthSound> sounds)
    {
        string tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                fs.Write(Serialize(sounds));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Warning($"The sound cache {path} cannot be written ({e.Message}); the sounds will be rendered at every start.");
            try { File.Delete(tmp); } catch { /* nothing left to tidy */ }
        }
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, SynthSound> sounds)
    {
        using var ms = new MemoryStream();
        ms.Write(Magic);
        ms.Write(BuildKey());
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(word, sounds.Count);
        ms.Write(word);
        foreach (var s in sounds.Values)
        {
            var name = Encoding.UTF8.GetBytes(s.Name);
            BinaryPrimitives.WriteInt32LittleEndian(word, name.Length);
            ms.Write(word);
            ms.Write(name);
            BinaryPrimitives.WriteInt32LittleEndian(word, s.SampleRate);
            ms.Write(word);
            ms.WriteByte((byte)s.Channels);
            ms.WriteByte(s.Loop ? (byte)1 : (byte)0);
            BinaryPrimitives.WriteInt32LittleEndian(word, s.Samples.Length);
            ms.Write(word);
            ms.Write(MemoryMarshal.AsBytes(s.Samples.AsSpan()));
        }
        var body = ms.ToArray();
        var all = new byte[body.Length + 8];
        body.CopyTo(all, 0);
        BinaryPrimitives.WriteUInt64LittleEndian(all.AsSpan(body.Length), Checksum(body));
        return all;
    }

    /// <summary>FNV-1a over 8-byte words: enough to tell a torn or damaged file from a whole one.</summary>
    static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words) h = (h ^ w) * 1099511628211UL;
        for (int i = words.Length * 8; i < data.Length; i++) h = (h ^ data[i]) * 1099511628211UL;
        return h ^ (ulong)data.Length;
    }
}
