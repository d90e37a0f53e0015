namespace Fizzwell.Engine.Storage;

/// <summary>Writes whole files so that a crash mid-write leaves either the old content or the new, never half.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string contents) => WriteAllBytes(path, Utf8Text.Encode(contents), FileOps.Disk);

    public static void WriteAllBytes(string path, byte[] bytes, FileOps files)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) files.CreateFolder(dir);
        string tmp = path + ".tmp";
        try
        {
            files.WriteFlushed(tmp, bytes);
            files.Replace(tmp, path);
        }
        catch
        {
            // A failed write leaves nothing behind; the caller reports the failure.
            RemoveQuietly(tmp, files);
            throw;
        }
        if (!string.IsNullOrEmpty(dir)) files.FlushFolder(dir);
    }

    /// <summary>Deletes a file if it is there; used to clean up, so it never throws.</summary>
    public static void RemoveQuietly(string path, FileOps files)
    {
        try { if (files.FileExists(path)) files.Delete(path); }
        catch (Exception) { }
    }
}
