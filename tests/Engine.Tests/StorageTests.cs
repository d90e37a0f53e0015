/*
 * Checks what is left on disk when preferences cannot be parsed or a file cannot be replaced. Each
 * test works in its own temporary directory and reads back the file names, contents and log lines
 * that the storage code leaves there.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("fizzwell-storage-").FullName;
    readonly CaptureLogSink _log = new();

    public StorageTests()
    {
        Directory.CreateDirectory(_dir);
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns bare names in sorted order, since the file system promises no order and the tests
    /// compare whole lists.
    /// </summary>
    string[] Files(string pattern) => Directory.GetFiles(_dir, pattern).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void A_corrupt_preferences_file_is_kept_aside_once_per_distinct_content()
    {
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "{ not json");
        _ = new Preferences(path);
        _ = new Preferences(path); // the same file again: no second copy
        File.WriteAllText(path, "[]]");
        _ = new Preferences(path);
        Assert.Equal(new[] { "prefs.json.corrupt", "prefs.json.corrupt.2" }, Files("*.corrupt*"));
        Assert.Equal("{ not json", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("[]]", File.ReadAllText(path + ".corrupt.2"));
        // Three loads log three errors, but two distinct contents give two copies: the repeated
        // load finds its text already kept, and "[]]" takes the next free suffix.
        lock (_log.Lines) Assert.Equal(3, _log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("the old file is kept as")));
    }

    [Fact]
    public void A_write_that_cannot_replace_its_target_leaves_no_temporary_file()
    {
        var path = Path.Combine(_dir, "prefs.json");
        // A directory at the target's name makes the final replacement fail, so the temporary file
        // has to be removed on the error path.
        Directory.CreateDirectory(path);
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "{}"));
        Assert.Empty(Files("*.tmp"));
    }
}
