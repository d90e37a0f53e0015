/*
 * Runs the bench's Drink mode phase from start to end and checks its two measured rows, its report
 * and its log. It also checks that the run leaves no trace on the player: the same preferences
 * object is current afterwards, with nothing recorded in it, and the data folder is still empty.
 */
using Fizzwell.Bench;
using Fizzwell.Engine;
using Fizzwell.Engine.Storage;
using Fizzwell.Game.Tests.Foundation;

namespace Fizzwell.Game.Tests.Play;

public sealed class DrinkPhaseTests : IDisposable
{
    readonly FoundationRig _rig = new();

    /// <summary>
    /// The hooks and the current preferences are static and outlive the test, so they are reset
    /// here; otherwise later tests would run with this player's preferences.
    /// </summary>
    public void Dispose()
    {
        GameplayHooks.Reset();
        _rig.Dispose();
        Prefs.Current = new Preferences(null);
    }

    [Fact]
    public void The_bench_drink_fills_in_Drink_mode_tilts_until_done_and_leaves_the_players_files_alone()
    {
        // A first-time player's preferences on disk: the bench must neither show the tutorial nor record anything in them.
        string prefsPath = Path.Combine(_rig.DataDir, "prefs.json");
        var player = new Preferences(prefsPath);
        Prefs.Current = player;
        var output = new StringWriter();

        var rows = LiquidBench.DrinkMode(_rig.Run.Runtime, output);

        string text = output.ToString();
        Assert.Equal(new[] { "drink autofill", "drink tilt out" }, rows.Select(r => r.Name));
        Assert.All(rows, r => Assert.True(r.Frames > 0, text));
        Assert.True(rows[0].Drops > 100, text);
        // The tilt phase only empties the glass, so a drop counted here would mean the streams
        // were still pouring.
        Assert.Equal(0, rows[1].Drops);
        Assert.Contains("the glass found full", text);
        Assert.Contains("\"Drink done\" came after", text);
        Assert.True(_rig.Logs.Contains(LogLevel.Info, "Drink done"));
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Level >= LogLevel.Error);

        // Whatever preferences the bench plays with, it has to hand back this very object, not an
        // equal copy.
        Assert.Same(player, Prefs.Current);
        Assert.Equal(0, Prefs.GetInt(GamePlayController.PrefIsFirstPlay, 0));
        Assert.Equal(0, Prefs.GetInt(AdsManager.PrefIsDrinkDone, 0));
        Assert.Equal(_rig.DataDir, _rig.Run.Runtime.App.persistentDataPath);
        // An empty folder shows that not even prefs.json, the player's own path, was written.
        Assert.Empty(Directory.GetFileSystemEntries(_rig.DataDir));
    }
}
