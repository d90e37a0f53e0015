using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Fizzwell.Engine.Storage;

/// <summary>
/// A file that only grows by whole records (lines of a log): each record goes out in one write at
/// the end, and a write that fails part-way (a full disk) is cut back off, so the file never holds
/// half a record. A record torn by a crash or power loss before this run is cut off when the file is
/// opened. Only a regular file is opened, never through a link; one writer per file (the data
/// folder's lock sees to that).
/// </summary>
public sealed class AppendOnlyFile : IDisposable
{
    // A torn record is shorter than this; a longer tail without a line break is not a log of ours.
    const int TailWindow = 64 * 1024;

    readonly SafeFileHandle _handle;
    long _length;

    public string Path { get; }

    /// <summary>Bytes in the file now.</summary>
    public long Length => _length;

    AppendOnlyFile(string path, SafeFileHandle handle, long length)
    {
        Path = path;
        _handle = handle;
        _length = length;
    }

    /// <summary>
    /// Opens (or creates) the file for appending. One larger than <paramref name="rotateAtBytes"/> is
    /// first renamed to <c>PATH.old</c> (replacing an older one) and a new one begun. Throws
    /// <see cref="RefusedFileException"/> when a folder, a link or a special file stands at the path,
    /// and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be made.
    /// </summary>
    public static AppendOnlyFile Open(string path, long rotateAtBytes)
    {
        var handle = OpenRegular(path, out long length);
        try
        {
            long kept = length > rotateAtBytes ? -1 : CutTornTail(path, handle, length);
            if (kept < 0)
            {
                // Too large, or a long tail with no line break in it: not a log to add to. Kept aside, a new one begun.
                handle.Dispose();
                SafeFile.Rename(path, path + ".old");
                handle = OpenRegular(path, out kept);
            }
            return new AppendOnlyFile(path, handle, kept);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static SafeFileHandle OpenRegular(string path, out long length)
    {
        var kind = SafeFile.KindOf(path);
        if (kind is not (EntryKind.Missing or EntryKind.File))
            throw new RefusedFileException($"{path} is {SafeFile.Describe(kind)}, not a regular file; nothing is written there", kind, tooLarge: false);
        int errno = SafeFile.TryOpen(path, write: true, out var handle);
        if (errno != 0 || handle == null)
        {
            if (errno is 1 or 13 or 30) // EPERM, EACCES, EROFS
                throw new UnauthorizedAccessException($"{path} cannot be written ({Marshal.GetPInvokeErrorMessage(errno)})");
            throw new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        kind = SafeFile.KindOf(handle, out length);
        if (kind != EntryKind.File)
        {
            handle.Dispose();
            throw new RefusedFileException($"{path} is {SafeFile.Describe(kind)}, not a regular file; nothing is written there", kind, tooLarge: false);
        }
        return handle;
    }

    /// <summary>The length after cutting off anything past the last line break; -1 when the file does not end in records at all.</summary>
    static long CutTornTail(string path, SafeFileHandle handle, long length)
    {
        if (length == 0) return 0;
        int window = (int)Math.Min(length, TailWindow);
        var tail = new byte[window];
        int got = RandomAccess.Read(handle, tail, length - window);
        if (got == window && tail[window - 1] == (byte)'\n') return length;
        int lastBreak = got > 0 ? Array.LastIndexOf(tail, (byte)'\n', got - 1) : -1;
        if (lastBreak < 0 && length > TailWindow) return -1;
        long keep = lastBreak >= 0 ? length - window + lastBreak + 1 : 0;
        RandomAccess.SetLength(handle, keep);
        Log.Warning($"{path}: a record cut short at its end ({length - keep} bytes) was removed");
        return keep;
    }

    /// <summary>Appends the bytes as one record; on failure the file is as it was and the error is thrown.</summary>
    public void Append(ReadOnlySpan<byte> record)
    {
        long at = _length;
        try
        {
            RandomAccess.Write(_handle, record, at);
            _length = at + record.Length;
        }
        catch
        {
            // Whatever part went out is taken back off.
            try { RandomAccess.SetLength(_handle, at); } catch (Exception) { }
            throw;
        }
    }

    public void Dispose() => _handle.Dispose();
}
