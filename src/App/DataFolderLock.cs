namespace Fizzwell.App;

/// <summary>
/// One running copy per data folder: the lock file is held open with an exclusive lock for the
/// whole run, so two copies never write each other's save. The system drops the lock when the
/// process ends, however it ends, so a crash leaves nothing stale; the file itself stays.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "fizzwell.lock";

    FileStream? _file;

    DataFolderLock(FileStream file) { _file = file; }

    /// <summary>Takes the folder's lock; null with the reason when another copy holds it or the file cannot be made.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error)
    {
        var path = Path.Combine(folder, FileName);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            error = $"Fizzwell is already running on the data folder {folder} (another copy holds {FileName}); close it first, or pass another --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The lock file {path} cannot be made: {e.Message}";
            return null;
        }
        // The holder's process id, for whoever wonders which copy it is.
        try
        {
            file.SetLength(0);
            using (var w = new StreamWriter(file, leaveOpen: true)) w.Write($"{Environment.ProcessId}\n");
            file.Flush();
        }
        catch (IOException) { }
        error = null;
        return new DataFolderLock(file);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
