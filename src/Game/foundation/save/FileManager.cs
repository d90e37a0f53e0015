using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Game;

/// <summary>
/// Whole-file operations in the persistent data folder; no error ever leaves it. Each takes the
/// file operations to use (the disk unless a test stands in for it).
/// </summary>
public static class FileManager
{
    static string FullPath(string fileName) => Path.Combine(Application.persistentDataPath, fileName);

    // The message says what failed; the stack is for whoever reads the debug log.
    static bool Fail(string message, Exception e)
    {
        Log.Error(message);
        Log.Debug(e.ToString());
        return false;
    }

    public static bool IsExists(string fileName, FileOps? files = null)
    {
        var path = FullPath(fileName);
        try { return (files ?? FileOps.Disk).FileExists(path); }
        catch (Exception e) { return Fail($"Failed to exists file {path} with exception {e.Message}", e); }
    }

    /// <summary>Whether a folder stands at the file's name.</summary>
    internal static bool IsFolder(string fileName, FileOps? files = null)
    {
        var path = FullPath(fileName);
        try { return (files ?? FileOps.Disk).FolderExists(path); }
        catch (Exception e) { return Fail($"Failed to exists file {path} with exception {e.Message}", e); }
    }

    public static bool DeleteFile(string fileName, FileOps? files = null)
    {
        var path = FullPath(fileName);
        try { (files ?? FileOps.Disk).Delete(path); return true; }
        catch (Exception e) { return Fail($"Failed to delete file {path} with exception {e.Message}", e); }
    }

    /// <summary>Deletes the file if it is there, saying nothing: for clean-up only.</summary>
    internal static void RemoveQuietly(string fileName, FileOps? files = null) => AtomicFile.RemoveQuietly(FullPath(fileName), files ?? FileOps.Disk);

    /// <summary>Replaces the file with the whole text; a crash mid-write leaves the old file or the new one, never a torn one.</summary>
    public static bool WriteToFile(string fileName, string fileContents, FileOps? files = null) =>
        WriteToFile(fileName, Utf8Text.Encode(fileContents), files);

    internal static bool WriteToFile(string fileName, byte[] bytes, FileOps? files = null)
    {
        var path = FullPath(fileName);
        try { AtomicFile.WriteAllBytes(path, bytes, files ?? FileOps.Disk); return true; }
        catch (Exception e) { return Fail($"Failed to write to {path} with exception {e.Message}", e); }
    }

    /// <summary>Writes the whole text and flushes it to the disk, for a caller that renames the file into place; a failed write removes it.</summary>
    internal static bool WriteFlushed(string fileName, string fileContents, FileOps? files = null)
    {
        var path = FullPath(fileName);
        files ??= FileOps.Disk;
        try { files.WriteFlushed(path, Utf8Text.Encode(fileContents)); return true; }
        catch (Exception e)
        {
            AtomicFile.RemoveQuietly(path, files);
            return Fail($"Failed to write to {path} with exception {e.Message}", e);
        }
    }

    public static bool LoadFromFile(string fileName, out string result, FileOps? files = null)
    {
        bool ok = LoadBytes(fileName, out var bytes, files);
        result = ok ? Utf8Text.Decode(bytes) : "";
        return ok;
    }

    /// <summary>Reads the whole file; <paramref name="quiet"/> leaves a failure unlogged, for a caller to whom it is no error.</summary>
    internal static bool LoadBytes(string fileName, out byte[] result, FileOps? files = null, bool quiet = false) =>
        LoadBytes(fileName, out result, out _, files, quiet);

    /// <summary>
    /// As above; a file that is not read at all (a link, a special file, one too large for a record)
    /// is left to the caller in <paramref name="refused"/>, unlogged.
    /// </summary>
    internal static bool LoadBytes(string fileName, out byte[] result, out RefusedFileException? refused, FileOps? files = null, bool quiet = false)
    {
        var path = FullPath(fileName);
        refused = null;
        try { result = (files ?? FileOps.Disk).ReadAll(path); return true; }
        catch (RefusedFileException e)
        {
            result = Array.Empty<byte>();
            refused = e;
            return false;
        }
        catch (Exception e)
        {
            result = Array.Empty<byte>();
            if (quiet) return false;
            return Fail($"Failed to read from {path} with exception {e.Message}", e);
        }
    }

    /// <summary>Renames the file onto the new name in one step, replacing what was there.</summary>
    public static bool MoveFile(string fileName, string newFileName, FileOps? files = null)
    {
        var from = FullPath(fileName);
        var to = FullPath(newFileName);
        files ??= FileOps.Disk;
        try
        {
            if (!files.FileExists(from)) throw new FileNotFoundException($"Could not find file '{from}'.", from);
            files.Replace(from, to);
            return true;
        }
        catch (Exception e) { return Fail($"Failed to move file from {from} to {to} with exception {e.Message}", e); }
    }

    /// <summary>Makes the renames in the data folder durable.</summary>
    internal static bool FlushFolder(FileOps? files = null)
    {
        var root = Application.persistentDataPath;
        try { (files ?? FileOps.Disk).FlushFolder(root); return true; }
        catch (Exception e) { return Fail($"Failed to flush the folder {root} with exception {e.Message}", e); }
    }

    /// <summary>Keeps a copy of a damaged file beside it; <paramref name="written"/> is false when the same content was kept before.</summary>
    internal static bool KeepAside(string fileName, byte[] content, out string aside, out bool written, FileOps? files = null)
    {
        var path = FullPath(fileName);
        try { aside = DamagedFile.KeepAside(path, content, files ?? FileOps.Disk, out written); return true; }
        catch (Exception e)
        {
            aside = "";
            written = false;
            return Fail($"Failed to keep {path} aside with exception {e.Message}", e);
        }
    }

    /// <summary>Renames what stands at the name aside without reading or following it; false, logged, when that fails.</summary>
    internal static bool SetAside(string fileName, out string aside, FileOps? files = null)
    {
        var path = FullPath(fileName);
        try { aside = DamagedFile.MoveAside(path, files ?? FileOps.Disk); return true; }
        catch (Exception e)
        {
            aside = "";
            return Fail($"Failed to set {path} aside with exception {e.Message}", e);
        }
    }

    public static void DeleteAllData()
    {
        var root = Application.persistentDataPath;
        foreach (var f in Directory.GetFiles(root)) File.Delete(f);
        foreach (var d in Directory.GetDirectories(root)) Directory.Delete(d, true);
    }
}
