using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using static Fizzwell.Tests.Shared.HostileFiles;

namespace Fizzwell.Game.Tests.Save;

/// <summary>Save files that are no save at all: a FIFO, a link to a device or elsewhere, a file far too large, a glass list of a million.</summary>
public sealed class SaveHostileFileTests : IDisposable
{
    readonly SaveRig _rig = new();
    readonly string _outside = Directory.CreateTempSubdirectory("fizzwell-outside").FullName;

    public void Dispose()
    {
        _rig.Dispose();
        try { Directory.Delete(_outside, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("link")]
    [InlineData("large")]
    public void A_main_file_that_is_no_readable_file_is_set_aside_unread_and_the_backup_restores_the_record(string what)
    {
        SaveRig.Put(_rig.Backup, SaveRig.Record(4, 77));
        if (!Make(what, _rig.Main, _outside)) return;

        var (dm, error) = Within(() => _rig.Start(), $"starting on a save that is a {what}");
        Assert.Null(error);

        Assert.Equal(77, dm!.SaveData.Coin);
        // Set aside as it stood: a link is still a link, and nothing it points to was read or written.
        Assert.Equal(SafeFile.KindOf(_rig.Main + ".corrupt"), what switch { "fifo" => EntryKind.Special, "large" => EntryKind.File, _ => EntryKind.Link });
        // The record is put back under the main name at once, as a file of its own.
        Assert.Equal(EntryKind.File, SafeFile.KindOf(_rig.Main));
        Assert.Equal(77, SaveRig.CoinIn(_rig.Main));
        Assert.Equal(1, _rig.Count(LogLevel.Error, "it is not read and is set aside as"));
        foreach (var decoy in Directory.GetFiles(_outside)) Assert.Equal(Decoy, File.ReadAllText(decoy));
    }

    [Fact]
    public void A_backup_that_is_a_fifo_is_set_aside_and_the_save_writes_a_new_one()
    {
        SaveRig.Put(_rig.Main, "{ damaged");
        if (!Make("fifo", _rig.Backup, _outside)) return;
        var (dm, error) = Within(() => _rig.Start(), "starting with a FIFO as the backup");
        Assert.Null(error);
        Assert.Equal(0, dm!.SaveData.Coin);
        dm.SaveData.Coin = 5;
        Within(() => { _rig.Pause(); return 0; }, "saving with a FIFO as the backup");
        Assert.Equal(5, SaveRig.CoinIn(_rig.Main));
        Assert.Equal(EntryKind.Special, SafeFile.KindOf(_rig.Backup + ".corrupt"));
    }

    [Theory]
    [InlineData(1_000_000)]
    [InlineData(9)]
    public void Unknown_and_repeated_glasses_are_dropped_in_one_pass_with_one_line(int entries)
    {
        var record = new SaveData();
        for (int i = 0; i < entries; i++) record.GlassUnlockeds.Add((TypeGlass)(i % 3 == 2 ? 99 : i % 3 == 0 ? 5 : 3));
        SaveSystem.CheckRanges(record, "Save file test");
        Assert.Equal(new[] { TypeGlass.Glass_5, TypeGlass.Glass_3 }, record.GlassUnlockeds);
        Assert.Equal(1, _rig.Count(LogLevel.Warning, "GlassUnlockeds"));
        Assert.Equal(1, _rig.Count(LogLevel.Warning, $"GlassUnlockeds held {entries} entries"));
    }

    [Fact]
    public void A_save_with_a_glass_list_near_the_size_cap_loads_with_one_line()
    {
        // About 400,000 entries in a file just under the cap: read, cleaned in one pass, kept.
        var json = SaveRig.Record(1, 2).Replace("\"GlassUnlockeds\":[]", "\"GlassUnlockeds\":[" + string.Join(",", Enumerable.Repeat("3,5", 200_000)) + "]");
        Assert.True(json.Length < FileOps.MaxReadBytes);
        SaveRig.Put(_rig.Main, json);
        var dm = _rig.Start();
        Assert.Equal(new[] { TypeGlass.Glass_3, TypeGlass.Glass_5 }, dm.SaveData.GlassUnlockeds);
        Assert.Equal(1, _rig.Count(LogLevel.Warning, "GlassUnlockeds"));
    }
}
