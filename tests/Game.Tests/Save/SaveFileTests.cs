/*
 * Checks that the save record survives restarts, damage, deletion and app events by working on
 * real files in a temporary directory. A test places files first, then calls Start, which builds a
 * DataManager that loads them, and finally reads SaveData or the files. Saves are triggered by
 * raising pause, focus or quit on the runtime. Main holds the current record and Backup the good
 * one before it.
 */
using System.Text.Json;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests.Save;

public sealed class SaveFileTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _log = new();
    readonly string _dir = Directory.CreateTempSubdirectory("fizzwell-save-tests-").FullName;
    string Main => Path.Combine(_dir, "save.mygame");
    string Backup => Path.Combine(_dir, "save.mygame.bak");

    public SaveFileTests()
    {
        Directory.CreateDirectory(_dir);
        // Has to be set before Start, because the save files are looked up under this path.
        _run.Runtime.App.persistentDataPath = _dir;
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        // The sink goes first, so shutdown messages are not captured, and the directory goes last,
        // once the runtime that uses it is gone. An IOException on deletion is ignored so that
        // leftovers fail no test.
        Log.RemoveSink(_log);
        _run.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The save system is assigned inside the Build callback, and the record is loaded when this
    /// returns; no frame is needed.
    /// </summary>
    DataManager Start() => _run.Runtime.Build(() =>
    {
        var dm = new GameObject("DataManager").AddComponent<DataManager>();
        dm._saveSystem = DataAsset.CreateInstance<SaveSystem>();
        return dm;
    });

    /// <summary>
    /// Compared character by character, so key order, spacing and number format all matter. Other
    /// tests derive their records from it with Replace.
    /// </summary>
    const string Defaults = "{\"Level\":0,\"Coin\":0,\"NamePlayer\":\"\",\"IsRemoveAds\":false,\"IsHaptic\":true,\"MusicVolume\":1,\"SoundVolume\":1,\"MasterVolume\":1,\"GlassUnlockeds\":[]}";

    [Fact]
    public void First_start_writes_the_default_record_and_no_empty_file()
    {
        Start();
        Assert.Equal(Defaults, File.ReadAllText(Main));
        Assert.False(File.Exists(Backup)); // the backup only ever takes a good record
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.True(_log.Contains(LogLevel.Info, "Init data successful"));
    }

    [Fact]
    public void Glasses_stay_numbers_in_order_and_coins_keep_all_64_bits()
    {
        // 8589934592 is 2 to the power 33, beyond 32 bits. The unknown key must not break loading
        // and is dropped at the next save.
        File.WriteAllText(Main, "{\"Level\":4,\"Coin\":8589934592,\"GlassUnlockeds\":[3,5],\"Unknown\":\"x\"}");
        var dm = Start();
        Assert.Equal(new[] { TypeGlass.Glass_3, TypeGlass.Glass_5 }, dm.SaveData.GlassUnlockeds);
        Assert.Equal(1L << 33, dm.SaveData.Coin);
        Assert.Equal(1f, dm.SaveData.MasterVolume); // missing key keeps its default
        _run.Runtime.RaiseAppEvent(AppEventKind.Pause, true);
        var written = File.ReadAllText(Main);
        Assert.Contains("\"Coin\":8589934592", written);
        Assert.Contains("\"GlassUnlockeds\":[3,5]", written);
        Assert.DoesNotContain("Unknown", written);
        using var doc = JsonDocument.Parse(written);
        Assert.Equal(new[] { "Level", "Coin", "NamePlayer", "IsRemoveAds", "IsHaptic", "MusicVolume", "SoundVolume", "MasterVolume", "GlassUnlockeds" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Theory]
    [InlineData(AppEventKind.Pause, true, true)]
    [InlineData(AppEventKind.Pause, false, false)]
    [InlineData(AppEventKind.Focus, false, true)]
    [InlineData(AppEventKind.Focus, true, false)]
    public void Pause_and_focus_loss_save_while_resume_and_focus_gain_do_not(AppEventKind kind, bool value, bool saves)
    {
        var dm = Start();
        // Changed in memory only, so the file shows level 9 only if the event caused a save.
        dm.SaveData.Level = 9;
        _run.Runtime.RaiseAppEvent(kind, value);
        Assert.Equal(saves, File.ReadAllText(Main).Contains("\"Level\":9"));
    }

    [Fact]
    public void Quit_saves_and_two_saves_without_change_leave_identical_files()
    {
        var dm = Start();
        dm.SaveData.Coin = 12;
        _run.Runtime.Quit();
        // The quit writes the record with 12 coins. This second save moves that file to the backup
        // and writes the same record again, so both must match byte for byte.
        _run.Runtime.RaiseAppEvent(AppEventKind.Focus, false);
        Assert.Equal(File.ReadAllBytes(Main), File.ReadAllBytes(Backup));
        Assert.Contains("\"Coin\":12", File.ReadAllText(Main));
    }

    [Fact]
    public void A_save_cut_off_after_the_move_is_restored_from_the_backup()
    {
        var saved = Defaults.Replace("\"Level\":0", "\"Level\":7");
        File.WriteAllText(Backup, saved); // the old main file became the backup, then the write never happened
        var dm = Start();
        Assert.Equal(7, dm.SaveData.Level);
        Assert.True(_log.Contains(LogLevel.Warning, "restored the record from save.mygame.bak"));
        // Start also writes the restored record back as the main file, without waiting for a save
        // event.
        Assert.Equal(saved, File.ReadAllText(Main));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"Level\":")]
    [InlineData("{\"GlassUnlockeds\":null}")]
    public void An_unusable_main_file_falls_back_to_a_good_backup_or_to_defaults(string mainText)
    {
        // Runs twice: first with no backup, where defaults are expected, then with a good backup,
        // which must win.
        File.WriteAllText(Main, mainText);
        var dm = Start();
        if (mainText.Contains("GlassUnlockeds")) { Assert.Empty(dm.SaveData.GlassUnlockeds); return; } // a null list reads as empty
        Assert.Equal(0, dm.SaveData.Level);
        Assert.NotNull(dm.SaveData.GlassUnlockeds);
        // The first manager is removed at once so that it cannot answer the later pause event with
        // its own record.
        EngineObject.DestroyImmediate(dm.gameObject);

        File.WriteAllText(Main, mainText);
        var good = Defaults.Replace("\"Level\":0", "\"Level\":3");
        File.WriteAllText(Backup, good);
        dm = Start();
        Assert.Equal(3, dm.SaveData.Level);
        _run.Runtime.RaiseAppEvent(AppEventKind.Pause, true);
        Assert.Contains("\"Level\":3", File.ReadAllText(Main));
        Assert.Equal(good, File.ReadAllText(Backup)); // the bad file never replaces the good backup
        // A damaged file is kept aside, not lost; an empty one holds nothing to keep.
        Assert.Equal(mainText == "" ? null : mainText, File.Exists(Main + ".corrupt") ? File.ReadAllText(Main + ".corrupt") : null);
    }

    [Fact]
    public void A_main_file_removed_during_play_is_written_again_by_the_next_save()
    {
        var dm = Start();
        // With the main file gone, the next save has nothing to move to the backup and must still
        // write without logging a failure.
        File.Delete(Main);
        dm.SaveData.Level = 5;
        _run.Runtime.RaiseAppEvent(AppEventKind.Pause, true);
        Assert.Contains("\"Level\":5", File.ReadAllText(Main));
        Assert.False(_log.Contains(LogLevel.Error, "Failed"));
    }
}
