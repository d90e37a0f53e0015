/*
 * Drives the save store through whole launches and looks at what it leaves behind. A typical test
 * plants files at the rig's main and backup paths, calls Start to launch, and then checks the
 * loaded coins, the files on disk and the log lines. Launches within one test share the rig's
 * folder, so their order matters: each Start meets what the previous launch and its saves left
 * there. The last test skips the launch and calls FileManager directly with a FileOps that throws
 * from its overrides. xUnit creates the class anew for each test case, so each case gets its own
 * rig.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Game.Tests.Save;

/// <summary>Damaged files kept aside, deleting the data, folders in the way of the files, and the store's error messages.</summary>
public sealed class SaveStoreTests : IDisposable
{
    readonly SaveRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The pattern takes in both ".corrupt" and ".corrupt.2". Directory.GetFiles promises no order,
    /// so the names are sorted before they are compared with a fixed list.
    /// </summary>
    string[] KeptAside() => Directory.GetFiles(_rig.Dir, "*.corrupt*").Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void A_damaged_file_is_kept_aside_once_and_the_log_says_where()
    {
        // The text breaks off inside a property name, so it begins like a record but cannot be
        // parsed as JSON.
        const string damaged = "{\"Level\":4,\"Co";
        File.WriteAllText(_rig.Main, damaged);
        File.WriteAllText(_rig.Backup, SaveRig.Record(2, 50));
        // The 50 coins exist just in the backup, so this amount shows that the launch fell back on
        // it.
        Assert.Equal(50, _rig.Start().SaveData.Coin);
        Assert.Equal(damaged, File.ReadAllText(_rig.Main + ".corrupt"));
        Assert.Equal(1, _rig.Count(LogLevel.Error, $"Save file {_rig.Main} is damaged ("));
        Assert.Equal(1, _rig.Count(LogLevel.Error, $"it is kept as {_rig.Main}.corrupt"));

        // The save meets the same damaged file: nothing more is said or copied, and the record is whole again.
        _rig.Pause();
        Assert.Equal(0, _rig.Count(LogLevel.Warning, "is damaged"));
        Assert.Equal(50, SaveRig.CoinIn(_rig.Main));
        // If the save had moved the damaged main file over the backup, the last good record would
        // be lost. Finding 50 in both files rules that out.
        Assert.Equal(50, SaveRig.CoinIn(_rig.Backup));

        // The same damaged file found again by a later launch is not copied again.
        File.WriteAllText(_rig.Main, damaged);
        Assert.Equal(50, _rig.Start().SaveData.Coin);
        // There is still one kept file, so the second find was matched with the copy already there
        // instead of getting a new name.
        Assert.Equal(new[] { "save.mygame.corrupt" }, KeptAside());
        Assert.Equal(1, _rig.Count(LogLevel.Error, "is damaged"));
        Assert.Equal(1, _rig.Count(LogLevel.Warning, $"it was kept as {_rig.Main}.corrupt before"));

        // A different damaged file is kept too, beside the first.
        File.WriteAllText(_rig.Main, "not a record");
        _rig.Start();
        Assert.Equal(new[] { "save.mygame.corrupt", "save.mygame.corrupt.2" }, KeptAside());
        Assert.Equal("not a record", File.ReadAllText(_rig.Main + ".corrupt.2"));
        Assert.Equal(damaged, File.ReadAllText(_rig.Main + ".corrupt"));
    }

    [Fact]
    public void A_damaged_backup_with_no_main_file_is_kept_aside_and_play_starts_from_the_defaults()
    {
        // With no main file and an unfinished array as the backup, neither path yields a record,
        // which leaves the defaults with 0 coins.
        File.WriteAllText(_rig.Backup, "[1,2");
        var dm = _rig.Start();
        Assert.Equal(0, dm.SaveData.Coin);
        Assert.True(_rig.Log.Contains(LogLevel.Info, "Init data successful"));
        Assert.Equal("[1,2", File.ReadAllText(_rig.Backup + ".corrupt"));
        Assert.Equal(1, _rig.Count(LogLevel.Error, $"it is kept as {_rig.Backup}.corrupt"));
        // No Pause comes before this check, so the launch has already written the defaults to the
        // main file.
        Assert.Equal(0, SaveRig.CoinIn(_rig.Main));
    }

    [Fact]
    public void Deleting_the_data_removes_both_files_and_the_next_launch_starts_fresh()
    {
        // Main and backup hold different amounts, so the 30 checked after the deletion can be told
        // from the backup's 20.
        File.WriteAllText(_rig.Main, SaveRig.Record(3, 30));
        File.WriteAllText(_rig.Backup, SaveRig.Record(2, 20));
        var dm = _rig.Start();
        dm.DeleteData();
        Assert.False(File.Exists(_rig.Main));
        Assert.False(File.Exists(_rig.Backup));
        Assert.True(_rig.Log.Contains(LogLevel.Info, "Clear data successful"));
        Assert.Equal(30, dm.SaveData.Coin); // the record in memory stays

        // Later saves of this launch would bring the record back: they write nothing, and say so once.
        _rig.Pause();
        _rig.Pause();
        // The whole folder is listed, so a temporary file or a kept copy would fail the test as
        // well as a save file.
        Assert.Empty(Directory.GetFiles(_rig.Dir));
        Assert.Equal(1, _rig.Count(LogLevel.Info, "nothing is saved until the next launch"));

        // The block on saving belongs to the launch that deleted the data; a new Start finds no
        // files and begins at zero.
        var next = _rig.Start();
        Assert.Equal(0, next.SaveData.Coin);
        Assert.Equal(0, next.SaveData.Level);
        Assert.Equal(1, _rig.Count(LogLevel.Info, "Init data successful"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_folder_where_a_save_file_should_be_is_said_once_and_what_can_be_saved_is(bool folderAtMain, bool folderAtBackup)
    {
        // A path that gets no folder gets a good file. The amounts differ, 100 in main and 50 in
        // the backup, so the loaded value tells which one was read.
        if (folderAtMain) Directory.CreateDirectory(_rig.Main); else File.WriteAllText(_rig.Main, SaveRig.Record(1, 100));
        if (folderAtBackup) Directory.CreateDirectory(_rig.Backup); else File.WriteAllText(_rig.Backup, SaveRig.Record(1, 50));
        var dm = _rig.Start();
        // For (true, false) main is blocked and the backup gives 50; for (false, true) main gives
        // 100; with both blocked nothing can be read and the default 0 remains.
        Assert.Equal(folderAtMain ? folderAtBackup ? 0 : 50 : 100, dm.SaveData.Coin);

        dm.SaveData.Coin = 777;
        // Several app events in a row give the store repeated occasions to complain, so the count
        // of one below means that it remembers having reported the folder.
        _rig.Pause();
        _rig.Run.Runtime.RaiseAppEvent(AppEventKind.Focus, false);
        _rig.Pause();

        Assert.Equal(1, _rig.Count(LogLevel.Error, "stand"));
        Assert.Equal(1, _rig.Count(LogLevel.Error, ""));
        Assert.Empty(_rig.LeftoverTemporaryFiles());
        Assert.True(Directory.Exists(folderAtMain ? _rig.Main : _rig.Backup)); // somebody's folder is left alone
        // One free path is enough to carry 777 over to the next launch. With folders at both paths
        // nothing could be written, so that launch has 0 again.
        Assert.Equal(folderAtMain && folderAtBackup ? 0 : 777, _rig.Start().SaveData.Coin);
    }

    /// <summary>A disk on which every operation fails, with a real stack behind the error.</summary>
    sealed class Failing : FileOps
    {
        /// <summary>
        /// The exception is created here but thrown in the overrides. .NET fills in the stack trace
        /// at the throw, which is how the name of this class gets into the debug line.
        /// </summary>
        static Exception Fault() => new IOException("disk on fire");
        public override bool FileExists(string path) => throw Fault();
        public override bool FolderExists(string path) => throw Fault();
        public override void CreateFolder(string path) => throw Fault();
        public override byte[] ReadAll(string path) => throw Fault();
        public override void Delete(string path) => throw Fault();
        public override void WriteFlushed(string path, byte[] bytes) => throw Fault();
        public override void Replace(string from, string to) => throw Fault();
        public override void FlushFolder(string path) => throw Fault();
    }

    [Theory]
    [InlineData("exists", "Failed to exists file {0}")]
    [InlineData("delete", "Failed to delete file {0}")]
    [InlineData("write", "Failed to write to {0}")]
    [InlineData("read", "Failed to read from {0}")]
    [InlineData("move", "Failed to move file from {0} to {1}")]
    public void A_failed_operation_logs_the_message_and_leaves_the_stack_to_the_debug_level(string operation, string message)
    {
        var files = new Failing();
        // "move" has no arm of its own and falls to the discard, so a new operation name needs its
        // own arm above it.
        bool ok = operation switch
        {
            "exists" => FileManager.IsExists("save.mygame", files),
            "delete" => FileManager.DeleteFile("save.mygame", files),
            "write" => FileManager.WriteToFile("save.mygame", "{}", files),
            "read" => FileManager.LoadFromFile("save.mygame", out _, files),
            _ => FileManager.MoveFile("save.mygame", "save.mygame.bak", files),
        };
        Assert.False(ok);
        var error = Assert.Single(_rig.Log.Lines, l => l.Level == LogLevel.Error);
        // The calls pass bare file names, while the messages must show full paths in the rig's
        // folder. For "write" the text is "Failed to write to", the main path, then "with
        // exception disk on fire". Messages without {1} are unaffected by the extra argument, as
        // string.Format ignores it.
        Assert.Equal(string.Format(message, _rig.Main, _rig.Backup) + " with exception disk on fire", error.Message);
        var debug = Assert.Single(_rig.Log.Lines, l => l.Level == LogLevel.Debug);
        Assert.Contains("disk on fire", debug.Message);
        Assert.Contains(nameof(Failing), debug.Message); // the stack, naming where it failed
    }
}
