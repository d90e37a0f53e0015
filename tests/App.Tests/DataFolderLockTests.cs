/*
 * Checks how a data folder is claimed for one running copy of the game: TryAcquire gives back a
 * holder to dispose, or null with an error text. xUnit builds the class anew for each test, so the
 * constructor and Dispose give every test an empty temporary folder and then delete it with its
 * contents. A folder in use and a folder that can't be used must give different messages.
 */
using Fizzwell.App;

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

        // The using declaration keeps the first holder alive to the end of the method, so this
        // call meets a held lock.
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
        Assert.Equal($"{Environment.ProcessId}\n", text);
    }

    [Fact]
    public void Another_folder_has_a_lock_of_its_own()
    {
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
        // The "missing" folder is never created, so the lock file can't be made in it.
        var lockResult = DataFolderLock.TryAcquire(Path.Combine(_folder, "missing"), out var error);
        Assert.Null(lockResult);
        Assert.DoesNotContain("already running", error);
        Assert.Contains(DataFolderLock.FileName, error);
    }
}
