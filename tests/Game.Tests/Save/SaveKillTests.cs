namespace Fizzwell.Game.Tests.Save;

/// <summary>
/// The save step and the start-up load stopped after each of their file operations in turn: the next
/// launch must find the last good record or the new one, from every state of the two files.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    readonly SaveRig _rig = new();
    public void Dispose() => _rig.Dispose();

    public enum FileState { Good, Damaged, Empty, Missing }

    const long MainCoins = 100, BackupCoins = 50, NewCoins = 777;

    public static TheoryData<FileState, FileState> States()
    {
        var data = new TheoryData<FileState, FileState>();
        foreach (FileState main in Enum.GetValues<FileState>())
            foreach (FileState backup in Enum.GetValues<FileState>())
                data.Add(main, backup);
        return data;
    }

    void Prepare(FileState main, FileState backup)
    {
        foreach (var f in Directory.GetFiles(_rig.Dir)) File.Delete(f);
        SaveRig.Put(_rig.Main, Content(main, MainCoins));
        SaveRig.Put(_rig.Backup, Content(backup, BackupCoins));
    }

    static string? Content(FileState state, long coins) => state switch
    {
        FileState.Good => SaveRig.Record(1, coins),
        FileState.Damaged => SaveRig.Record(1, coins)[..20],
        FileState.Empty => "",
        _ => null,
    };

    // What a launch loads from the prepared files: the main record, else the backup's, else the defaults.
    static long Loaded(FileState main, FileState backup) =>
        main == FileState.Good ? MainCoins : backup == FileState.Good ? BackupCoins : 0;

    /// <summary>Runs the step once with a counter to learn how many operations it has, then stops it after each.</summary>
    void EveryStop(FileState main, FileState backup, Action<StopAfter> step, long[] allowed)
    {
        Prepare(main, backup);
        var counter = new StopAfter(int.MaxValue);
        step(counter);
        Assert.True(counter.Done > 0);
        Assert.Equal(allowed[^1], _rig.Start().SaveData.Coin); // run to its end, the step keeps the newest record

        for (int k = 0; k <= counter.Done; k++)
        {
            Prepare(main, backup);
            byte[]? backupBefore = File.Exists(_rig.Backup) ? File.ReadAllBytes(_rig.Backup) : null;
            var stop = new StopAfter(k);
            step(stop);

            // At every moment a good record stays on disk: a good main file is never lost, a good backup never made worse.
            if (main == FileState.Good) Assert.Contains(SaveRig.CoinIn(_rig.Main) ?? -1, allowed);
            if (backup == FileState.Good) Assert.NotNull(SaveRig.CoinIn(_rig.Backup));
            else if (SaveRig.CoinIn(_rig.Backup) == null)
                Assert.Equal(backupBefore, File.Exists(_rig.Backup) ? File.ReadAllBytes(_rig.Backup) : null);

            var next = _rig.Start();
            Assert.True(Array.IndexOf(allowed, next.SaveData.Coin) >= 0,
                $"stopped after {k} of {counter.Done} operations: the next launch loaded {next.SaveData.Coin} coins, expected one of {string.Join(", ", allowed)}");
            Assert.Empty(_rig.LeftoverTemporaryFiles());
        }
    }

    [Theory, MemberData(nameof(States))]
    public void A_launch_stopped_during_its_load_leaves_the_record_it_loaded(FileState main, FileState backup)
    {
        long loaded = Loaded(main, backup);
        EveryStop(main, backup, files => _rig.Start(files), new[] { loaded });
    }

    [Theory, MemberData(nameof(States))]
    public void A_save_stopped_after_any_operation_leaves_the_old_record_or_the_new(FileState main, FileState backup)
    {
        long old = Loaded(main, backup);
        EveryStop(main, backup, files =>
        {
            var dm = _rig.Start();
            Assert.Equal(old, dm.SaveData.Coin);
            dm._saveSystem.Files = files;
            dm.SaveData.Coin = NewCoins;
            _rig.Pause();
        }, new[] { old, NewCoins });
    }
}
