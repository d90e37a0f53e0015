using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Fizzwell.Engine.Storage;

/// <summary>What stands at a path, the path itself looked at (a link is a link, not what it points to).</summary>
public enum EntryKind { Missing, File, Folder, Link, Special }

/// <summary>A file the game will not read: not a regular file, or larger than the reader allows.</summary>
public sealed class RefusedFileException : IOException
{
    public EntryKind Kind { get; }
    /// <summary>True when the file is regular but over the size cap.</summary>
    public bool TooLarge { get; }
    /// <summary>The size of a file too large, in bytes.</summary>
    public long Length { get; }

    public RefusedFileException(string message, EntryKind kind, bool tooLarge, long length = 0) : base(message)
    {
        Kind = kind;
        TooLarge = tooLarge;
        Length = length;
    }
}

/// <summary>
/// Opening the game's own files as outside input: only a regular file is opened, a link is never
/// followed, and the size is capped before a byte is read. A FIFO would block an open for ever and
/// a device such as /dev/zero never ends, so the type is looked at first, the open cannot block or
/// follow a link (in case something was swapped in meanwhile), and the open handle is checked again.
/// </summary>
public static partial class SafeFile
{
    /// <summary>What stands at the path, without following a link.</summary>
    public static EntryKind KindOf(string path)
    {
        if (Native)
        {
            var st = new byte[StatxSize];
            if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, st) != 0)
                return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? EntryKind.Missing : ManagedKindOf(path);
            return KindOfMode(ModeOf(st));
        }
        return ManagedKindOf(path);
    }

    static EntryKind ManagedKindOf(string path)
    {
        FileAttributes attributes;
        try { attributes = File.GetAttributes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return EntryKind.Missing; }
        // What cannot even be looked at is not opened either.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return EntryKind.Special; }
        if ((attributes & FileAttributes.ReparsePoint) != 0) return EntryKind.Link;
        if ((attributes & FileAttributes.Directory) != 0) return EntryKind.Folder;
        if ((attributes & FileAttributes.Device) != 0) return EntryKind.Special;
        return EntryKind.File;
    }

    /// <summary>How a log line names what stands there.</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Missing => "nothing",
        EntryKind.File => "a file",
        EntryKind.Folder => "a folder",
        EntryKind.Link => "a link",
        _ => "a special file (a FIFO, a device or a socket)",
    };

    /// <summary>
    /// Opens a regular file for reading; throws <see cref="RefusedFileException"/> for anything else
    /// or for one over <paramref name="maxBytes"/>, and the usual I/O exceptions otherwise.
    /// </summary>
    public static SafeFileHandle OpenRead(string path, long maxBytes, out long length)
    {
        var kind = KindOf(path);
        if (kind == EntryKind.Missing) throw new FileNotFoundException($"Could not find file '{path}'.", path);
        if (kind != EntryKind.File) throw Refused(path, kind);
        SafeFileHandle handle;
        if (Native)
        {
            int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | ONoFollow, 0);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // ELOOP: a link was put there after the look.
                if (errno == ELOOP) throw Refused(path, EntryKind.Link);
                throw new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
            }
            handle = new SafeFileHandle(fd, ownsHandle: true);
            var st = new byte[StatxSize];
            if (statx(fd, "", AtEmptyPath, StatxType | StatxSize_, st) != 0)
            {
                handle.Dispose();
                throw new IOException($"{path} cannot be examined ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
            }
            kind = KindOfMode(ModeOf(st));
            length = (long)MemoryMarshal.Read<ulong>(st.AsSpan(40));
        }
        else
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            length = RandomAccess.GetLength(handle);
        }
        if (kind != EntryKind.File)
        {
            handle.Dispose();
            throw Refused(path, kind);
        }
        if (length > maxBytes)
        {
            handle.Dispose();
            throw new RefusedFileException($"{path} is {length} bytes, more than the {maxBytes} it may hold", EntryKind.File, tooLarge: true, length);
        }
        return handle;
    }

    /// <summary>The whole of a regular file of at most <paramref name="maxBytes"/>, read once.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        using var handle = OpenRead(path, maxBytes, out long length);
        var bytes = new byte[length];
        int got = 0;
        while (got < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(got), got);
            if (n <= 0) break;
            got += n;
        }
        return got == bytes.Length ? bytes : bytes[..got];
    }

    /// <summary>A stream over a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static FileStream OpenStream(string path, long maxBytes, int bufferSize = 4096)
    {
        var handle = OpenRead(path, maxBytes, out _);
        try { return new FileStream(handle, FileAccess.Read, bufferSize); }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A new file at the path, for writing: a link, FIFO or file standing there is removed first
    /// (a link goes, not what it points to), and the create fails rather than follow one put there since.
    /// </summary>
    public static FileStream CreateNew(string path, int bufferSize = 4096)
    {
        var kind = KindOf(path);
        if (kind == EntryKind.Folder) throw new IOException($"{path} is a folder; no file can be written there");
        if (kind != EntryKind.Missing) File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize);
    }

    /// <summary>
    /// Opens the path without blocking and without following a link (Linux), for a caller that
    /// looks at what it got itself; 0 and the handle, or the errno. <paramref name="write"/> opens
    /// read-write and creates a missing file.
    /// </summary>
    public static int TryOpen(string path, bool write, out SafeFileHandle? handle)
    {
        int flags = (write ? O_RDWR | O_CREAT : O_RDONLY) | O_NONBLOCK | O_CLOEXEC | ONoFollow;
        int fd = open(path, flags, 0x1A4);
        handle = fd >= 0 ? new SafeFileHandle(fd, ownsHandle: true) : null;
        return fd >= 0 ? 0 : Marshal.GetLastPInvokeError();
    }

    /// <summary>What an open handle is (a regular file, a FIFO...) and its length, from the handle itself.</summary>
    public static EntryKind KindOf(SafeFileHandle handle, out long length)
    {
        if (!Native)
        {
            length = RandomAccess.GetLength(handle);
            return EntryKind.File;
        }
        var st = new byte[StatxSize];
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxSize_, st) != 0)
                throw new IOException($"an open file cannot be examined ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }
        finally { if (added) handle.DangerousRelease(); }
        length = (long)MemoryMarshal.Read<ulong>(st.AsSpan(40));
        return KindOfMode(ModeOf(st));
    }

    /// <summary>
    /// The file a path the player named leads to, links followed (the player's own choice, unlike
    /// the names in the data folder); the path itself when it is no link or leads nowhere.
    /// </summary>
    public static string ResolveLinks(string path)
    {
        if (KindOf(path) != EntryKind.Link) return path;
        try { return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path; }
        catch (IOException) { return path; }
    }

    /// <summary>
    /// Renames whatever stands at the path, a link or a special file as itself (File.Move follows a
    /// link to see what it moves, and will not move a link to a folder), replacing any file at the target.
    /// </summary>
    public static void Rename(string from, string to)
    {
        if (!Native) { File.Move(from, to, overwrite: true); return; }
        if (rename(from, to) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT) throw new FileNotFoundException($"Could not find '{from}'.", from);
            throw new IOException($"{from} cannot be renamed to {to} ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
    }

    static RefusedFileException Refused(string path, EntryKind kind) =>
        new($"{path} is {Describe(kind)}, not a regular file; it is not opened", kind, tooLarge: false);

    // ---- Linux: statx has one layout on every architecture, unlike struct stat ----

    const int StatxSize = 256;
    const int AtFdCwd = -100;
    const int AtSymlinkNoFollow = 0x100;
    const int AtEmptyPath = 0x1000;
    const uint StatxType = 0x1;
    const uint StatxSize_ = 0x200;
    const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int ENOENT = 2, ENOTDIR = 20, ELOOP = 40;

    // O_NOFOLLOW is one of the few flags whose value differs between Linux architectures.
    static readonly int ONoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    static ushort ModeOf(byte[] st) => MemoryMarshal.Read<ushort>(st.AsSpan(28));

    // Linux with a C library that has statx (glibc 2.28 and later); elsewhere the managed look.
    static readonly bool Native = OperatingSystem.IsLinux()
        && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "statx", out _);

    static EntryKind KindOfMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => EntryKind.File,
        0x4000 => EntryKind.Folder,
        0xA000 => EntryKind.Link,
        _ => EntryKind.Special,
    };

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int rename(string from, string to);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);
}
