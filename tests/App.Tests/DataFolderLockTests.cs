/*
 * Checks DataFolderLock in two ways: on real files in a temporary folder, and through Faulty, a
 * replacement for its system calls that returns chosen errno values. The constructor makes the
 * folder and Dispose removes it; xUnit builds a new instance for each test case, so no case sees
 * another's lock file. The central rule under test is that only a lock someone else holds may be
 * reported as "already running", while folders that cannot be written, missing folders and odd
 * files get other errors.
 */
using System.Runtime.InteropServices;
using Fizzwell.App;
using Microsoft.Win32.SafeHandles;
using static Fizzwell.Tests.Shared.HostileFiles;

namespace Fizzwell.App.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "fizzwell-lock-" + Guid.NewGuid().ToString("N"));

    public DataFolderLockTests() => Directory.CreateDirectory(_folder);
    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void A_second_copy_on_the_same_folder_is_told_the_game_is_running_there()
    {
        using var first = DataFolderLock.TryAcquire(_folder, out var firstError);
        Assert.NotNull(first);
        Assert.Null(firstError);

        // The first lock is still held here, since its using lasts to the end of the method. Both
        // attempts come from one process, so the lock has to conflict between two handles and not
        // just between two processes.
        var second = DataFolderLock.TryAcquire(_folder, out var error);
        Assert.Null(second);
        Assert.Contains($"already running on the data folder {_folder}", error);
    }

    [Fact]
    public void The_lock_goes_with_its_holder_and_the_file_names_the_holder()
    {
        using (var first = DataFolderLock.TryAcquire(_folder, out _)) Assert.NotNull(first);
        // What a crashed copy leaves (the file, no lock) does not stop the next one.
        var next = DataFolderLock.TryAcquire(_folder, out var error);
        Assert.NotNull(next);
        Assert.Null(error);
        next!.Dispose();
        // Other tools (cat) read it while it is held; .NET readers respect the lock, so read it after.
        var text = File.ReadAllText(Path.Combine(_folder, DataFolderLock.FileName), System.Text.Encoding.UTF8);
        // Both acquisitions wrote the same process id, so exact equality also shows that the
        // second replaced the old text: appending would leave two lines.
        Assert.Equal($"{Environment.ProcessId}\n", text);
    }

    [Fact]
    public void Another_folder_has_a_lock_of_its_own()
    {
        // This folder lies inside the locked one, so the test also shows that a lock covers its
        // own folder and not the folders below it.
        var other = Path.Combine(_folder, "other");
        Directory.CreateDirectory(other);
        using var a = DataFolderLock.TryAcquire(_folder, out _);
        using var b = DataFolderLock.TryAcquire(other, out _);
        Assert.NotNull(a);
        Assert.NotNull(b);
    }

    [Fact]
    public void A_folder_where_no_file_can_be_made_is_an_error_not_a_running_copy()
    {
        // Nothing creates "missing", so the lock file has no folder to go in. The attempt must
        // fail rather than make the folder, and the error must name the lock file.
        var lockResult = DataFolderLock.TryAcquire(Path.Combine(_folder, "missing"), out var error);
        Assert.Null(lockResult);
        Assert.DoesNotContain("already running", error);
        Assert.Contains(DataFolderLock.FileName, error);
    }

    [DllImport("libc")] static extern uint geteuid();

    [Fact]
    public void A_read_only_folder_holding_an_old_lock_says_it_cannot_be_written_not_that_a_copy_runs()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Root writes through permission bits, so the real condition needs another account; CI covers it with a read-only mount.
        if (geteuid() == 0) { Console.WriteLine("skipped under root: permission bits do not stop root (see the injected faults below)"); return; }
        // Taking and releasing the lock leaves its file behind. This must come before the
        // permissions are cut, as the file could not be created afterwards.
        using (DataFolderLock.TryAcquire(_folder, out _)) { }
        File.SetUnixFileMode(Path.Combine(_folder, DataFolderLock.FileName), UnixFileMode.UserRead);
        // Read and execute still let the old lock file be found and opened for reading, but
        // nothing can be created in the folder.
        File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var held = DataFolderLock.TryAcquire(_folder, out var error, out var outcome);
            Assert.Null(held);
            Assert.Equal(DataFolderLock.Outcome.NotWritable, outcome);
            Assert.Contains($"The data folder {_folder} cannot be written", error);
        }
        finally
        {
            // Dispose deletes the folder, and removing the entries in it needs write permission,
            // so this is restored even when an assertion fails.
            File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>The disk, but the write-open fails with the given errno and the folder reports the given writability.</summary>
    sealed class Faulty(int openForWrite, int canWrite, bool heldElsewhere) : DataFolderLock.ISystem
    {
        public int Open(string path, bool write, out SafeFileHandle? handle)
        {
            handle = null;
            // Only the write-open gets the injected errno. A read-only open still reaches the real
            // file, so a lock can be tried even where writing fails, as the (30, 0, true) case
            // needs.
            if (write && openForWrite != 0) return openForWrite;
            // 2 is ENOENT, which a read-only open of an absent file gives.
            if (!File.Exists(path) && !write) return 2;
            handle = File.OpenHandle(path, write ? FileMode.OpenOrCreate : FileMode.Open, write ? FileAccess.ReadWrite : FileAccess.Read, FileShare.ReadWrite);
            return 0;
        }
        /// <summary>
        /// 11 is EAGAIN on Linux, the answer to a non-blocking lock request when another holder has
        /// the lock.
        /// </summary>
        public int Lock(SafeFileHandle handle) => heldElsewhere ? 11 : 0;
        public int CanWrite(string folder) => canWrite;
    }

    [Theory]
    [InlineData(30, 0, false, DataFolderLock.Outcome.NotWritable)]   // EROFS: a read-only mount, root or not
    [InlineData(13, 0, false, DataFolderLock.Outcome.NotWritable)]   // EACCES: permission bits
    [InlineData(30, 0, true, DataFolderLock.Outcome.HeldByAnother)]  // read-only, and a copy really holds the lock
    [InlineData(0, 13, false, DataFolderLock.Outcome.NotWritable)]   // the lock file is writable, its folder is not
    [InlineData(0, 0, true, DataFolderLock.Outcome.HeldByAnother)]
    [InlineData(0, 0, false, DataFolderLock.Outcome.Acquired)]
    [InlineData(28, 0, false, DataFolderLock.Outcome.Failed)]        // ENOSPC: no room for even the lock file
    public void Only_a_lock_another_process_holds_means_already_running(int openForWrite, int canWrite, bool heldElsewhere, DataFolderLock.Outcome expected)
    {
        File.WriteAllText(Path.Combine(_folder, DataFolderLock.FileName), "12345\n"); // an old lock left by a copy that has ended
        // With (30, 0, true) the write-open fails, yet Lock returns 11, so the expected outcome is
        // HeldByAnother; with (30, 0, false) Lock returns 0 and NotWritable is expected.
        using var held = DataFolderLock.AcquireLinux(_folder, Path.Combine(_folder, DataFolderLock.FileName), new Faulty(openForWrite, canWrite, heldElsewhere), out var error, out var outcome);
        Assert.Equal(expected, outcome);
        Assert.Equal(expected == DataFolderLock.Outcome.Acquired, held != null);
        // The error may be null, as on success, and that counts as not saying "already running".
        Assert.Equal(expected == DataFolderLock.Outcome.HeldByAnother, error?.Contains("already running") ?? false);
        if (expected == DataFolderLock.Outcome.NotWritable) Assert.Contains("cannot be written", error);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    public void A_lock_name_taken_by_a_link_or_special_file_is_never_opened(string what)
    {
        var outside = Directory.CreateTempSubdirectory("fizzwell-outside").FullName;
        try
        {
            if (!Make(what, Path.Combine(_folder, DataFolderLock.FileName), outside)) return;
            // The lambda packs the lock and both out values into one tuple; "is var l" matches
            // null too, so the default branch is not taken.
            var (held, _) = Within(() => DataFolderLock.TryAcquire(_folder, out var e, out var o) is var l ? (l, e, o) : default, $"locking past a {what}");
            Assert.Null(held.l);
            Assert.Equal(DataFolderLock.Outcome.Failed, held.o);
            Assert.Contains("not a regular file", held.e);
            // A write that followed the link would change a decoy's text, so the contents are
            // compared as well as the outcome.
            foreach (var d in Directory.GetFiles(outside)) Assert.Equal(Decoy, File.ReadAllText(d));
        }
        finally { Directory.Delete(outside, true); }
    }
}
