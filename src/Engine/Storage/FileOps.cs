using System.Runtime.InteropServices;

namespace Fizzwell.Engine.Storage;

/// <summary>
/// The single file operations the stores are built from, one call each, so that a test can stand in
/// for the disk and stop a save between any two of them.
/// </summary>
public partial class FileOps
{
    public static readonly FileOps Disk = new();

    public virtual bool FileExists(string path) => File.Exists(path);
    public virtual bool FolderExists(string path) => Directory.Exists(path);
    public virtual void CreateFolder(string path) => Directory.CreateDirectory(path);
    /// <summary>What stands at the path, a link taken as a link.</summary>
    public virtual EntryKind KindOf(string path) => SafeFile.KindOf(path);

    /// <summary>
    /// The whole of a regular file of at most <see cref="MaxReadBytes"/>, read once; anything else
    /// (a link, a FIFO, a device, a file too large) is a <see cref="RefusedFileException"/>.
    /// </summary>
    public virtual byte[] ReadAll(string path) => SafeFile.ReadAll(path, MaxReadBytes);
    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>The stores keep records of a few kilobytes; a file past this is damaged, not read.</summary>
    public const long MaxReadBytes = 1 << 20;

    /// <summary>Creates the file afresh (whatever stood at the name is removed, never written through), writes the bytes and waits until they are on the disk.</summary>
    public virtual void WriteFlushed(string path, byte[] bytes)
    {
        using var fs = SafeFile.CreateNew(path);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>Renames the file over the target in one step: the target is the old file or the new one, never absent.</summary>
    public virtual void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Renames what stands at the path as it is (a link stays a link), over any file at the target.</summary>
    public virtual void MoveEntry(string from, string to) => SafeFile.Rename(from, to);

    /// <summary>Makes the folder's entries (renames, new files) durable, as a file's flush does for its bytes.</summary>
    public virtual void FlushFolder(string path)
    {
        // Windows has no folder handle to flush; NTFS journals the rename itself.
        if (OperatingSystem.IsWindows()) return;
        int fd = open(path, 0);
        // Some file systems refuse to open or flush a folder; the rename is done either way.
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
