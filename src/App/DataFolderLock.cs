using System.Runtime.InteropServices;
using Fizzwell.Engine.Storage;
using Microsoft.Win32.SafeHandles;

namespace Fizzwell.App;

/// <summary>
/// One running copy per data folder: the lock file is held open with an exclusive lock for the
/// whole run, so two copies never write each other's save. The system drops the lock when the
/// process ends, however it ends, so a crash leaves nothing stale; the file itself stays. Only a
/// lock another process really holds means "already running": a folder where nothing can be
/// written is told apart, and a link or special file at the lock's name is never opened.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "fizzwell.lock";

    public enum Outcome { Acquired, HeldByAnother, NotWritable, Failed }

    SafeFileHandle? _handle;
    FileStream? _file;

    DataFolderLock(SafeFileHandle handle) { _handle = handle; }
    DataFolderLock(FileStream file) { _file = file; }

    /// <summary>Takes the folder's lock; null with the reason when another copy holds it or the file cannot be made.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error) => TryAcquire(folder, out error, out _);

    /// <summary>As above, with what stopped it in <paramref name="outcome"/>.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error, out Outcome outcome)
    {
        var path = Path.Combine(folder, FileName);
        var kind = SafeFile.KindOf(path);
        if (kind is EntryKind.Link or EntryKind.Special or EntryKind.Folder)
        {
            outcome = Outcome.Failed;
            error = $"The lock file {path} is {SafeFile.Describe(kind)}, not a regular file; it is not opened. Remove it, or pass another --data-dir.";
            return null;
        }
        return OperatingSystem.IsLinux() ? AcquireLinux(folder, path, Errno, out error, out outcome) : AcquireManaged(folder, path, out error, out outcome);
    }

    static string Held(string folder) =>
        $"Fizzwell is already running on the data folder {folder} (another copy holds {FileName}); close it first, or pass another --data-dir.";

    static string NotWritable(string folder, string why) =>
        $"The data folder {folder} cannot be written ({why}); the game cannot keep its save there. Make it writable, or pass another --data-dir.";

    /// <summary>The system calls the lock makes, each giving 0 or an errno; a test stands in to fail one.</summary>
    internal interface ISystem
    {
        int Open(string path, bool write, out SafeFileHandle? handle);
        int Lock(SafeFileHandle handle);
        int CanWrite(string folder);
    }

    internal static DataFolderLock? AcquireLinux(string folder, string path, ISystem sys, out string? error, out Outcome outcome)
    {
        int failed = sys.Open(path, write: true, out var handle);
        if (failed != 0)
        {
            if (failed is not (EACCES or EROFS or EPERM))
            {
                outcome = Outcome.Failed;
                error = $"The lock file {path} cannot be made: {Marshal.GetPInvokeErrorMessage(failed)}";
                return null;
            }
            // An old lock file in a folder that cannot be written: read-only, it still tells whether a copy holds it.
            if (sys.Open(path, write: false, out var reader) == 0)
            {
                using (reader) if (sys.Lock(reader!) == EWOULDBLOCK) { outcome = Outcome.HeldByAnother; error = Held(folder); return null; }
            }
            outcome = Outcome.NotWritable;
            error = NotWritable(folder, Marshal.GetPInvokeErrorMessage(failed));
            return null;
        }
        int locked = sys.Lock(handle!);
        if (locked != 0)
        {
            handle!.Dispose();
            outcome = locked == EWOULDBLOCK ? Outcome.HeldByAnother : Outcome.Failed;
            error = locked == EWOULDBLOCK ? Held(folder) : $"The lock file {path} cannot be locked: {Marshal.GetPInvokeErrorMessage(locked)}";
            return null;
        }
        // The lock file may be writable in a folder that is not: the save needs the folder.
        int writable = sys.CanWrite(folder);
        if (writable != 0)
        {
            handle!.Dispose();
            outcome = Outcome.NotWritable;
            error = NotWritable(folder, Marshal.GetPInvokeErrorMessage(writable));
            return null;
        }
        // The holder's process id, for whoever wonders which copy it is.
        try
        {
            RandomAccess.SetLength(handle!, 0);
            RandomAccess.Write(handle!, System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"), 0);
        }
        catch (IOException) { }
        outcome = Outcome.Acquired;
        error = null;
        return new DataFolderLock(handle!);
    }

    static DataFolderLock? AcquireManaged(string folder, string path, out string? error, out Outcome outcome)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            outcome = Outcome.NotWritable;
            error = NotWritable(folder, e.Message);
            return null;
        }
        catch (IOException) when (File.Exists(path))
        {
            outcome = Outcome.HeldByAnother;
            error = Held(folder);
            return null;
        }
        catch (IOException e)
        {
            outcome = Outcome.Failed;
            error = $"The lock file {path} cannot be made: {e.Message}";
            return null;
        }
        try
        {
            file.SetLength(0);
            using (var w = new StreamWriter(file, leaveOpen: true)) w.Write($"{Environment.ProcessId}\n");
            file.Flush();
        }
        catch (IOException) { }
        outcome = Outcome.Acquired;
        error = null;
        return new DataFolderLock(file);
    }

    public void Dispose()
    {
        _handle?.Dispose();
        _handle = null;
        _file?.Dispose();
        _file = null;
    }

    // ---- Linux ----

    const int EPERM = 1, EACCES = 13, EROFS = 30, EWOULDBLOCK = 11;
    const int LOCK_EX = 2, LOCK_NB = 4, W_OK = 2;

    static readonly ISystem Errno = new LinuxSystem();

    sealed class LinuxSystem : ISystem
    {
        // Never blocks (a FIFO put there meanwhile) and never follows a link.
        public int Open(string path, bool write, out SafeFileHandle? handle) => SafeFile.TryOpen(path, write, out handle);

        public int Lock(SafeFileHandle handle) => flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0 ? 0 : Marshal.GetLastPInvokeError();

        // access() also reports a read-only file system, where root's privileges do not help.
        public int CanWrite(string folder) => access(folder, W_OK) == 0 ? 0 : Marshal.GetLastPInvokeError();
    }

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int access(string path, int mode);
}
