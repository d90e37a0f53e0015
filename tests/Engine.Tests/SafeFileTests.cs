/*
 * Puts pipes, links, folders and oversized files where saves and preferences belong, and checks
 * how SafeFile, FileOps.Disk, AtomicFile and Preferences deal with them. Make plants the obstacle,
 * and a false result ends the test early without asserting anything. Within runs the operation
 * under test and hands back its result and its exception as values, so a refusal can be examined
 * like any other outcome. Link targets live in a second directory, which lets a test see whether
 * something was written there.
 */
using System.Diagnostics;
using Fizzwell.Engine.Storage;
using Fizzwell.Tests.Shared;
using static Fizzwell.Tests.Shared.HostileFiles;

namespace Fizzwell.Engine.Tests;

/// <summary>Hostile things standing where the game's own files should be: each is refused at once, none is followed.</summary>
public sealed class SafeFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("fizzwell-safefile").FullName;
    readonly string _outside = Directory.CreateTempSubdirectory("fizzwell-outside").FullName;
    readonly CaptureLogSink _log = new();

    public SafeFileTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        // Each directory has its own try, so a failed deletion neither fails the test nor leaves
        // the other one behind.
        foreach (var d in new[] { _dir, _outside }) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("fifo", EntryKind.Special, false)]
    [InlineData("zero", EntryKind.Link, false)]
    [InlineData("link", EntryKind.Link, false)]
    [InlineData("folder", EntryKind.Folder, false)]
    [InlineData("large", EntryKind.File, true)]
    public void Only_a_regular_file_of_a_sane_size_is_read_and_the_rest_is_refused_at_once(string what, EntryKind kind, bool tooLarge)
    {
        var path = Path.Combine(_dir, "save.mygame");
        if (!Make(what, path, _outside)) return;
        // A link is reported as a link whatever it leads to, so "zero" expects Link and not
        // Special. The oversized file is an ordinary File, and only TooLarge tells why it was
        // refused.
        Assert.Equal(kind, SafeFile.KindOf(path));
        var watch = Stopwatch.StartNew();
        var (_, error) = Within(() => FileOps.Disk.ReadAll(path), $"reading {what}");
        var e = Assert.IsType<RefusedFileException>(error);
        Assert.Equal(kind, e.Kind);
        Assert.Equal(tooLarge, e.TooLarge);
        // Opening a pipe that has no writer normally blocks, so the time limit is part of the
        // result: the refusal must come without waiting.
        Assert.True(watch.Elapsed.TotalSeconds < 5);
    }

    [Fact]
    public void A_regular_file_is_read_whole_and_a_missing_one_is_not_found()
    {
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "{}");
        Assert.Equal("{}"u8.ToArray(), SafeFile.ReadAll(path, 16));
        // A missing file is a separate outcome from a refused one, and callers can tell them apart
        // by the exception type.
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAll(Path.Combine(_dir, "none"), 16));
        Assert.Equal(EntryKind.Missing, SafeFile.KindOf(Path.Combine(_dir, "none")));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    public void Writing_replaces_what_stands_at_the_name_and_never_writes_through_a_link(string what)
    {
        var path = Path.Combine(_dir, "save.mygame");
        // The obstacles stand at the temporary names beside the target, not at the target itself,
        // so the write meets them on its way.
        if (!Make(what, path + ".tmp", _outside) || !Make(what, path + ".bak.tmp", _outside)) return;
        var (_, error) = Within(() => { AtomicFile.WriteAllText(path, "{\"Level\":1}"); return 0; }, $"writing past a {what}");
        Assert.Null(error);
        Assert.Equal("{\"Level\":1}", File.ReadAllText(path));
        Assert.Equal(EntryKind.File, SafeFile.KindOf(path));
        // Writing through a planted link would have changed a file in the outside directory, so
        // whatever is there must still hold the decoy text.
        if (what == "link") foreach (var decoy in Directory.GetFiles(_outside)) Assert.Equal(Decoy, File.ReadAllText(decoy));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("large")]
    public void Preferences_that_are_no_readable_file_are_set_aside_and_start_from_defaults(string what)
    {
        var path = Path.Combine(_dir, "prefs.json");
        if (!Make(what, path, _outside)) return;
        var (prefs, _) = Within(() => new Preferences(path), $"loading preferences from a {what}");
        // The fallback 7 comes back because nothing was loaded. Saving at the end shows that the
        // name is free again for a regular file.
        Assert.Equal(7, prefs!.GetInt("IS_FIRST_PLAY", 7));
        Assert.Equal(EntryKind.Missing, SafeFile.KindOf(path));
        Assert.NotEqual(EntryKind.Missing, SafeFile.KindOf(path + ".corrupt"));
        lock (_log.Lines) Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("set aside as"));
        prefs.SetInt("IS_FIRST_PLAY", 1);
        prefs.Save();
        Assert.Equal(EntryKind.File, SafeFile.KindOf(path));
    }
}
