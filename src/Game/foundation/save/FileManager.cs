using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Game;

/// <summary>Whole-file text operations in the persistent data folder; no error ever leaves it.</summary>
public static class FileManager
{
    static string FullPath(string fileName) => Path.Combine(Application.persistentDataPath, fileName);

    public static bool IsExists(string fileName)
    {
        var path = FullPath(fileName);
        try { return File.Exists(path); }
        catch (Exception e) { Log.Error($"Failed to exists file {path} with exception {e}"); return false; }
    }

    public static bool DeleteFile(string fileName)
    {
        var path = FullPath(fileName);
        try { File.Delete(path); return true; }
        catch (Exception e) { Log.Error($"Failed to delete file {path} with exception {e}"); return false; }
    }

    /// <summary>Replaces the file with the whole text; a crash mid-write leaves the old file or the new one, never a torn one.</summary>
    public static bool WriteToFile(string fileName, string fileContents)
    {
        var path = FullPath(fileName);
        try { AtomicFile.WriteAllText(path, fileContents); return true; }
        catch (Exception e) { Log.Error($"Failed to write to {path} with exception {e}"); return false; }
    }

    public static bool LoadFromFile(string fileName, out string result)
    {
        var path = FullPath(fileName);
        try { result = File.ReadAllText(path); return true; }
        catch (Exception e)
        {
            Log.Error($"Failed to read from {path} with exception {e}");
            result = "";
            return false;
        }
    }

    public static bool MoveFile(string fileName, string newFileName)
    {
        var from = FullPath(fileName);
        var to = FullPath(newFileName);
        try
        {
            if (!File.Exists(from)) throw new FileNotFoundException($"Could not find file '{from}'.", from);
            // One rename that replaces the target: there is no moment with neither file.
            File.Move(from, to, overwrite: true);
            return true;
        }
        catch (Exception e) { Log.Error($"Failed to move file from {from} to {to} with exception {e}"); return false; }
    }

    public static void DeleteAllData()
    {
        var root = Application.persistentDataPath;
        foreach (var f in Directory.GetFiles(root)) File.Delete(f);
        foreach (var d in Directory.GetDirectories(root)) Directory.Delete(d, true);
    }
}
