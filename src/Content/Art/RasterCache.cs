using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Content.Art;

/// <summary>
/// Pictures drawn from SVG kept in a folder between launches, so a later start uploads them without
/// loading Skia or parsing a single SVG (faster, and a quarter less memory). An entry is keyed to
/// what decides its pixels: the SVG's bytes, the pixel size asked for and the versions of the
/// drawing libraries; a damaged entry is drawn again and written over, and entries no launch asked
/// for are removed once loading is done. Every method may be called from any thread.
/// </summary>
public sealed class RasterCache
{
    public const string FolderName = "art.cache";
    static readonly byte[] Magic = "FZWPX001"u8.ToArray();
    const string Extension = ".px";

    readonly string? _folder;
    readonly ConcurrentDictionary<string, bool> _used = new();
    int _warned;

    /// <param name="folder">where the entries live; none keeps nothing</param>
    public RasterCache(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        try
        {
            var kind = SafeFile.KindOf(folder);
            if (kind is not (EntryKind.Folder or EntryKind.Missing))
            {
                // A link is renamed as it stands, so nothing it points to is read, written or removed.
                string aside = DamagedFile.MoveAside(folder, FileOps.Disk);
                Log.Warning($"The picture cache {folder} is {SafeFile.Describe(kind)}, not a folder; it is set aside as {aside} and a new cache is made.");
            }
            Directory.CreateDirectory(folder);
            _folder = folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The picture cache {folder} cannot be made ({e.Message}); every picture is drawn at every start.");
        }
    }

    /// <summary>The largest entry a picture of the largest size can make (zlib adds a little to incompressible pixels).</summary>
    static readonly long MaxEntryBytes = 64 + (long)SvgRasterizer.MaxSide * SvgRasterizer.MaxSide * 4 * 101 / 100 + 4096;

    public bool Enabled => _folder != null;

    static readonly string Libraries =
        $"skia {typeof(SkiaSharp.SKBitmap).Assembly.GetName().Version}|svg {typeof(Svg.Skia.SKSvg).Assembly.GetName().Version}|straight rgba8";

    /// <summary>The key of a picture: the SVG source, how it is sized, and what draws it.</summary>
    public static string KeyOf(ReadOnlySpan<byte> svg, string size)
    {
        var extra = Encoding.UTF8.GetBytes($"|{size}|{Libraries}");
        ulong a = Fnv(extra, Fnv(svg, 14695981039346656037UL));
        ulong b = Fnv(extra, Fnv(svg, 0x9E3779B97F4A7C15UL));
        return $"{a:x16}{b:x16}";
    }

    static ulong Fnv(ReadOnlySpan<byte> data, ulong h)
    {
        foreach (byte x in data) h = (h ^ x) * 1099511628211UL;
        return h;
    }

    string PathOf(string key) => Path.Combine(_folder!, key + Extension);

    /// <summary>The pixels kept under the key, or none (missing, unreadable or damaged).</summary>
    public RasterPixels? TryRead(string key) => TryRead(key, RasterPixels.Allocate, px => px.Dispose());

    /// <summary>As <see cref="TryRead(string)"/>, with the caller's way of making and giving back the pixels.</summary>
    public RasterPixels? TryRead(string key, Func<int, int, RasterPixels> allocate, Action<RasterPixels> discard)
    {
        if (_folder == null) return null;
        _used[key] = true;
        string path = PathOf(key);
        RasterPixels? px = null;
        try
        {
            if (SafeFile.KindOf(path) == EntryKind.Missing) return null;
            // Only a regular file: an entry that is a FIFO would block the worker for ever, a link may lead anywhere.
            using var fs = SafeFile.OpenStream(path, MaxEntryBytes, 1 << 16);
            Span<byte> head = stackalloc byte[Magic.Length + 16];
            fs.ReadExactly(head);
            if (!head[..Magic.Length].SequenceEqual(Magic)) return null;
            int w = BinaryPrimitives.ReadInt32LittleEndian(head[8..]), h = BinaryPrimitives.ReadInt32LittleEndian(head[12..]);
            ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(head[16..]);
            if (w < 1 || h < 1 || w > SvgRasterizer.MaxSide || h > SvgRasterizer.MaxSide) return null;
            px = allocate(w, h);
            using (var z = new ZLibStream(fs, CompressionMode.Decompress))
                z.ReadExactly(px.Fill);
            if (Checksum(px.Rgba) == sum) return px;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { }
        if (px != null) discard(px);
        return null;
    }

    /// <summary>Keeps the pixels under the key; a failure is logged once and changes nothing else.</summary>
    public void TryWrite(string key, RasterPixels px)
    {
        if (_folder == null) return;
        _used[key] = true;
        string path = PathOf(key), tmp = path + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            using (var fs = SafeFile.CreateNew(tmp, 1 << 16))
            {
                Span<byte> head = stackalloc byte[Magic.Length + 16];
                Magic.CopyTo(head);
                BinaryPrimitives.WriteInt32LittleEndian(head[8..], px.Width);
                BinaryPrimitives.WriteInt32LittleEndian(head[12..], px.Height);
                BinaryPrimitives.WriteUInt64LittleEndian(head[16..], Checksum(px.Rgba));
                fs.Write(head);
                using var z = new ZLibStream(fs, CompressionLevel.Fastest);
                z.Write(px.Rgba);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref _warned, 1) == 0)
                Log.Warning($"The picture cache {_folder} cannot be written ({e.Message}); pictures are drawn again at the next start.");
            try { File.Delete(tmp); } catch { /* nothing left to tidy */ }
        }
    }

    /// <summary>
    /// Removes the entries this launch did not ask for (art that changed since). Only the cache's own
    /// folder is looked into, never through a link: a link or special file in it is removed itself
    /// (what it points to is not touched), sub-folders are left alone.
    /// </summary>
    public void RemoveUnused()
    {
        if (_folder == null) return;
        try
        {
            var kind = SafeFile.KindOf(_folder);
            if (kind != EntryKind.Folder)
            {
                Log.Warning($"The picture cache {_folder} is {SafeFile.Describe(kind)} now, not a folder; nothing in it is removed.");
                return;
            }
            int strange = 0;
            foreach (var file in Directory.EnumerateFiles(_folder))
            {
                string name = Path.GetFileName(file);
                var entry = SafeFile.KindOf(file);
                if (entry is EntryKind.Link or EntryKind.Special) strange++;
                else if (entry != EntryKind.File) continue;
                bool ours = entry == EntryKind.File && name.EndsWith(Extension, StringComparison.Ordinal) && _used.ContainsKey(name[..^Extension.Length]);
                if (!ours) File.Delete(file);
            }
            if (strange > 0)
                Log.Warning($"The picture cache {_folder} held {strange} links or special files; they were removed (what a link pointed to is untouched).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>FNV-1a over 8-byte words: tells a torn or damaged entry from a whole one.</summary>
    static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words) h = (h ^ w) * 1099511628211UL;
        for (int i = words.Length * 8; i < data.Length; i++) h = (h ^ data[i]) * 1099511628211UL;
        return h ^ (ulong)data.Length;
    }
}
