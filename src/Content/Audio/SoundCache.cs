using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Fizzwell.Content.Audio.Synth;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Content.Audio;

/// <summary>
/// The synthesised sounds kept in the data folder between launches: rendering the music takes
/// hundreds of milliseconds at start-up, reading it back a few. The file is keyed to what decides
/// the samples, the source of the synthesis code (hashed into the assembly at build time) and the
/// runtime that runs it, so a change to the synthesis renders afresh while any other rebuild keeps
/// the file; a damaged file is rendered over. Reading and writing stream the samples, so no copy of
/// the whole file is ever held in memory.
/// </summary>
public static class SoundCache
{
    public const string FileName = "sounds.cache";
    static readonly byte[] Magic = "FZWSND01"u8.ToArray();
    const int KeyLength = 16;

    /// <summary>The sounds take about 15 MB; a file far past that is not read.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>The sounds from the cache in the folder, or freshly rendered (and cached there when a folder is given).</summary>
    public static IReadOnlyDictionary<string, SynthSound> Load(string? folder) => Load(folder, out _);

    /// <param name="rendered">whether the sounds had to be rendered (no usable cache)</param>
    public static IReadOnlyDictionary<string, SynthSound> Load(string? folder, out bool rendered)
    {
        rendered = true;
        if (string.IsNullOrEmpty(folder)) return SoundSynth.CreateAll();
        string path = Path.Combine(folder, FileName);
        var cached = TryRead(path);
        if (cached != null)
        {
            rendered = false;
            return cached;
        }
        var sounds = SoundSynth.CreateAll();
        TryWrite(path, sounds);
        return sounds;
    }

    /// <summary>What the samples depend on; a build without the source hash falls back to the build itself.</summary>
    internal static string KeySource
    {
        get
        {
            var asm = typeof(SoundSynth).Assembly;
            string? source = asm.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "SynthSourceHash")?.Value;
            string code = string.IsNullOrEmpty(source)
                ? "build " + asm.ManifestModule.ModuleVersionId
                : "synth " + string.Join(";", source.Split(';', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal));
            return $"{code}|runtime {Environment.Version}|rate {SoundSynth.SampleRate}";
        }
    }

    static readonly Lazy<byte[]> Key = new(() => KeyOf(KeySource));

    // Two 64-bit FNV-1a hashes with different seeds: a file key, not a defence, so no crypto library is loaded for it.
    internal static byte[] KeyOf(string source)
    {
        var bytes = Encoding.UTF8.GetBytes(source);
        var key = new byte[KeyLength];
        BinaryPrimitives.WriteUInt64LittleEndian(key, Fnv(bytes, 14695981039346656037UL));
        BinaryPrimitives.WriteUInt64LittleEndian(key.AsSpan(8), Fnv(bytes, 0x9E3779B97F4A7C15UL));
        return key;
    }

    static ulong Fnv(ReadOnlySpan<byte> data, ulong h)
    {
        foreach (byte b in data) h = (h ^ b) * 1099511628211UL;
        return h;
    }

    /// <summary>The sounds in the cache file, or none when it is missing, from other synthesis code or damaged.</summary>
    public static IReadOnlyDictionary<string, SynthSound>? TryRead(string path)
    {
        try
        {
            if (SafeFile.KindOf(path) == EntryKind.Missing) return null;
            using var fs = SafeFile.OpenStream(path, MaxBytes, 1 << 16);
            var result = Parse(fs);
            if (result == null) Log.Info($"The sound cache {path} is from other synthesis code or damaged; the sounds are rendered again.");
            return result;
        }
        catch (RefusedFileException e)
        {
            // The new cache is renamed over it: a link is replaced, never written through.
            Log.Warning($"The sound cache {path} is not used: {(e.TooLarge ? $"it is {e.Length} bytes, more than a sound cache can be" : $"it is {SafeFile.Describe(e.Kind)}, not a regular file")}; the sounds are rendered again and kept in a new file.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The sound cache {path} cannot be read ({e.Message}); the sounds are rendered again.");
            return null;
        }
    }

    static Dictionary<string, SynthSound>? Parse(Stream s)
    {
        long length = s.Length;
        if (length < Magic.Length + KeyLength + 4 + 8) return null;
        var hash = new Checksum();
        Span<byte> head = stackalloc byte[Magic.Length + KeyLength + 4];
        if (!ReadHashed(s, head, ref hash)) return null;
        if (!head[..Magic.Length].SequenceEqual(Magic) || !head.Slice(Magic.Length, KeyLength).SequenceEqual(Key.Value)) return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(head[^4..]);
        long bodyEnd = length - 8;
        var sounds = new Dictionary<string, SynthSound>(StringComparer.Ordinal);
        Span<byte> word = stackalloc byte[4];
        Span<byte> meta = stackalloc byte[10];
        for (int i = 0; i < count; i++)
        {
            if (s.Position + 4 > bodyEnd || !ReadHashed(s, word, ref hash)) return null;
            int nameLength = BinaryPrimitives.ReadInt32LittleEndian(word);
            if (nameLength < 0 || s.Position + nameLength + meta.Length > bodyEnd) return null;
            var name = new byte[nameLength];
            if (!ReadHashed(s, name, ref hash) || !ReadHashed(s, meta, ref hash)) return null;
            int rate = BinaryPrimitives.ReadInt32LittleEndian(meta);
            int channels = meta[4];
            bool loop = meta[5] != 0;
            int samples = BinaryPrimitives.ReadInt32LittleEndian(meta[6..]);
            if (samples < 0 || s.Position + (long)samples * 4 > bodyEnd || channels < 1) return null;
            var data = new float[samples];
            if (!ReadHashed(s, MemoryMarshal.AsBytes(data.AsSpan()), ref hash)) return null;
            sounds[Encoding.UTF8.GetString(name)] = new SynthSound(Encoding.UTF8.GetString(name), rate, channels, data, loop);
        }
        if (s.Position != bodyEnd) return null;
        Span<byte> stored = stackalloc byte[8];
        if (!ReadExactly(s, stored)) return null;
        return hash.Finish(bodyEnd) == BinaryPrimitives.ReadUInt64LittleEndian(stored) ? sounds : null;
    }

    static bool ReadHashed(Stream s, Span<byte> into, ref Checksum hash)
    {
        if (!ReadExactly(s, into)) return false;
        hash.Add(into);
        return true;
    }

    static bool ReadExactly(Stream s, Span<byte> into)
    {
        try { s.ReadExactly(into); return true; }
        catch (EndOfStreamException) { return false; }
    }

    static void TryWrite(string path, IReadOnlyDictionary<string, SynthSound> sounds)
    {
        string tmp = path + ".tmp";
        try
        {
            using (var fs = SafeFile.CreateNew(tmp, 1 << 16))
                Serialize(fs, sounds);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Warning($"The sound cache {path} cannot be written ({e.Message}); the sounds will be rendered at every start.");
            try { File.Delete(tmp); } catch { /* nothing left to tidy */ }
        }
    }

    static void Serialize(Stream s, IReadOnlyDictionary<string, SynthSound> sounds)
    {
        var hash = new Checksum();
        long written = 0;
        void Write(ReadOnlySpan<byte> bytes)
        {
            s.Write(bytes);
            hash.Add(bytes);
            written += bytes.Length;
        }
        Span<byte> word = stackalloc byte[4];
        Write(Magic);
        Write(Key.Value);
        BinaryPrimitives.WriteInt32LittleEndian(word, sounds.Count);
        Write(word);
        foreach (var snd in sounds.Values)
        {
            var name = Encoding.UTF8.GetBytes(snd.Name);
            BinaryPrimitives.WriteInt32LittleEndian(word, name.Length);
            Write(word);
            Write(name);
            BinaryPrimitives.WriteInt32LittleEndian(word, snd.SampleRate);
            Write(word);
            Write([(byte)snd.Channels, snd.Loop ? (byte)1 : (byte)0]);
            BinaryPrimitives.WriteInt32LittleEndian(word, snd.Samples.Length);
            Write(word);
            Write(MemoryMarshal.AsBytes(snd.Samples.AsSpan()));
        }
        Span<byte> tail = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(tail, hash.Finish(written));
        s.Write(tail);
    }

    /// <summary>
    /// FNV-1a over the file's 8-byte words (the last few bytes one by one), fed in pieces of any
    /// size: enough to tell a torn or damaged file from a whole one.
    /// </summary>
    struct Checksum
    {
        ulong _h;
        ulong _carry;
        int _carried;
        bool _started;

        public void Add(ReadOnlySpan<byte> data)
        {
            if (!_started) { _h = 14695981039346656037UL; _started = true; }
            while (_carried > 0 && data.Length > 0)
            {
                _carry |= (ulong)data[0] << (8 * _carried);
                data = data[1..];
                if (++_carried == 8) { Mix(_carry); _carry = 0; _carried = 0; }
            }
            var words = MemoryMarshal.Cast<byte, ulong>(data);
            foreach (var w in words) Mix(w);
            for (int i = words.Length * 8; i < data.Length; i++)
                _carry |= (ulong)data[i] << (8 * _carried++);
        }

        void Mix(ulong w) => _h = (_h ^ w) * 1099511628211UL;

        public ulong Finish(long length)
        {
            if (!_started) { _h = 14695981039346656037UL; _started = true; }
            for (int i = 0; i < _carried; i++) _h = (_h ^ (byte)(_carry >> (8 * i))) * 1099511628211UL;
            return _h ^ (ulong)length;
        }
    }
}
