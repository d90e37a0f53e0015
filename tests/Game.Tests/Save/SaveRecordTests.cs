/*
 * Checks that values outside their range are corrected both when a save file is read at launch and
 * when a bad value sits in memory as a save begins. The tests drive a SaveRig: Start loads the
 * files into a new data manager, and Pause raises the event that saves. Start drops the previous
 * manager without saving, so a test pauses before it looks at the file or launches again. The
 * rig's log sink gathers lines over all launches of a test, so the expected counts are running
 * totals.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Save;

/// <summary>Every value read from a save file is brought into its range, with a line in the log, and nothing unstorable reaches the disk.</summary>
public sealed class SaveRecordTests : IDisposable
{
    readonly SaveRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// 1e39 is beyond the largest float, about 3.4e38, so it arrives as Infinity and becomes 1,
    /// while -1e39 becomes 0. In [3,42,3,-1,5], 42 and -1 are no known glass and the second 3 is a
    /// repeat, which leaves [3,5].
    /// </summary>
    [Theory]
    [InlineData("\"MasterVolume\":100", "\"MasterVolume\":1,", "MasterVolume 100 is not a volume from 0 to 1; using 1")]
    [InlineData("\"MusicVolume\":-0.5", "\"MusicVolume\":0,", "MusicVolume -0.5 is not a volume from 0 to 1; using 0")]
    [InlineData("\"SoundVolume\":1e39", "\"SoundVolume\":1,", "SoundVolume Infinity is not a volume from 0 to 1; using 1")]
    [InlineData("\"MasterVolume\":-1e39", "\"MasterVolume\":0,", "MasterVolume -Infinity is not a volume from 0 to 1; using 0")]
    [InlineData("\"Level\":-3", "\"Level\":0,", "Level -3 is negative; using 0")]
    [InlineData("\"Coin\":-9223372036854775808", "\"Coin\":0,", "Coin -9223372036854775808 is negative; using 0")]
    [InlineData("\"GlassUnlockeds\":[3,42,3,-1,5]", "\"GlassUnlockeds\":[3,5]", "GlassUnlockeds held 5 entries; dropped 2 that are no known glass and 1 listed twice, keeping 2: [3, 5]")]
    [InlineData("\"GlassUnlockeds\":null", "\"GlassUnlockeds\":[]", "GlassUnlockeds is missing; no glass is unlocked")]
    [InlineData("\"NamePlayer\":null", "\"NamePlayer\":\"\"", "NamePlayer is missing; using an empty name")]
    [InlineData("\"MasterVolume\":0.25,\"GlassUnlockeds\":[8,0]", "\"MasterVolume\":0.25,\"GlassUnlockeds\":[8,0]")]
    public void A_value_out_of_range_is_corrected_logged_and_stays_corrected_over_launches(string stored, string written, params string[] logged)
    {
        // IsHaptic false travels with the value under test as a marker: reading it back after each
        // launch shows that the record itself was kept.
        File.WriteAllText(_rig.Main, "{\"IsHaptic\":false," + stored + "}");
        _rig.Start();
        var mainPath = $"Save file {_rig.Main}: ";
        foreach (var line in logged) Assert.Equal(1, _rig.Count(LogLevel.Warning, mainPath + line.Split(';')[0]));
        // The total under this file's prefix catches any extra warning; the last row expects no
        // lines, so its total must be 0.
        Assert.Equal(logged.Length, _rig.Count(LogLevel.Warning, mainPath));

        // Three launches, each saving: the record survives and the corrected file reads back without a word.
        for (int launch = 0; launch < 3; launch++)
        {
            _rig.Pause();
            Assert.Contains(written, File.ReadAllText(_rig.Main));
            Assert.False(_rig.Start().SaveData.IsHaptic);
        }
        // Still the count of the first load: the three later launches read corrected files and may
        // add no warning.
        Assert.Equal(logged.Length, _rig.Count(LogLevel.Warning, ": "));
        Assert.Equal(0, _rig.Count(LogLevel.Error, ""));
        Assert.Equal(0, _rig.Count(LogLevel.Exception, ""));
    }

    [Fact]
    public void A_long_name_is_cut_to_a_sane_length_without_splitting_a_character()
    {
        // The emoji takes two UTF-16 units, the first at index MaxNameLength - 1. A plain cut at
        // MaxNameLength would keep half of the pair, so the whole emoji goes and one unit fewer is
        // kept.
        var name = new string('x', SaveSystem.MaxNameLength - 1) + "\U0001F379" + new string('y', 300);
        File.WriteAllText(_rig.Main, SaveSystem.Serialize(new SaveData { NamePlayer = name }));
        var dm = _rig.Start();
        Assert.Equal(new string('x', SaveSystem.MaxNameLength - 1), dm.SaveData.NamePlayer);
        Assert.Equal(1, _rig.Count(LogLevel.Warning, $"NamePlayer is {name.Length} characters long; keeping the first {SaveSystem.MaxNameLength - 1}"));
    }

    [Fact]
    public void A_value_that_cannot_be_stored_is_corrected_before_the_save_and_the_files_stay_good()
    {
        var dm = _rig.Start();
        dm.SaveData.Coin = 12;
        _rig.Pause();
        dm.SaveData.MusicVolume = float.NaN;
        dm.SaveData.SoundVolume = float.PositiveInfinity;
        dm.SaveData.Level = -1;
        _rig.Pause();
        var text = File.ReadAllText(_rig.Main);
        Assert.Contains("\"Level\":0,\"Coin\":12", text);
        Assert.Contains("\"MusicVolume\":1,\"SoundVolume\":1,", text);
        // Both saves hold 12 coins, so the backup must read 12 whichever of the two records it
        // has.
        Assert.Equal(12, SaveRig.CoinIn(_rig.Backup));
        Assert.Equal(1, _rig.Count(LogLevel.Warning, "Save record: MusicVolume NaN is not a volume from 0 to 1; using 1"));
        Assert.Equal(1, _rig.Count(LogLevel.Warning, "Save record: SoundVolume Infinity is not a volume"));
        Assert.Equal(1, _rig.Count(LogLevel.Warning, "Save record: Level -1 is negative"));
        Assert.Equal(0, _rig.Count(LogLevel.Exception, ""));
    }
}
