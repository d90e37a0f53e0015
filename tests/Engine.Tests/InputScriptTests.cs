/*
 * Tests the parsing, loading and playback of timed input scripts. Parse takes lines directly and
 * Load takes a file, and both report bad input to the log, which _log captures. Playback tests use
 * Rig, where a ScriptedBackend wraps the null backend and shares one fake clock with the Runtime,
 * so script times and frame times advance together. Advancing Rig by frames plays the lines that
 * have come due.
 */
using System.Numerics;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Tests.UI;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Tests;

public sealed class InputScriptTests : IDisposable
{
    readonly CaptureLogSink _log = new();
    public InputScriptTests() => Log.AddSink(_log);
    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>
    /// Each bad line is followed by a good one, which must survive as the single event: an error
    /// costs its own line and not the script.
    /// </summary>
    [Theory]
    [InlineData("1.0 press 10", "play.txt:1: press needs a point")]
    [InlineData("soon press 10 20", "play.txt:1: \"soon\" is not a time in seconds")]
    [InlineData("-1 quit", "play.txt:1: \"-1\" is not a time in seconds")]
    [InlineData("1 jump", "play.txt:1: \"jump\" is not an action")]
    [InlineData("1 key down Hyper", "play.txt:1: \"Hyper\" is not a key; keys are Space, A, B")]
    [InlineData("1 key sideways Left", "play.txt:1: key needs down or up")]
    [InlineData("1 move 5 x", "play.txt:1: move needs numbers for X and Y")]
    [InlineData("1 release 5 6 mm", "play.txt:1: release needs a point")]
    [InlineData("1 screenshot", "play.txt:1: screenshot needs one file name")]
    public void A_malformed_line_is_reported_with_file_line_and_what_was_expected_and_skipped(string line, string message)
    {
        var script = InputScript.Parse("play.txt", new[] { line, "2 quit" });
        // The captured log is the failure message, so a changed wording can be seen at once.
        Assert.True(_log.Contains(LogLevel.Error, message), string.Join("\n", _log.Lines));
        Assert.Single(script.Events);
        Assert.Equal(ScriptAction.Quit, script.Events[0].Action);
    }

    /// <summary>A script file with these bytes in a folder of its own, removed with the test.</summary>
    sealed class ScriptFile : IDisposable
    {
        public readonly string Folder = Directory.CreateTempSubdirectory("fizzwell-script").FullName;
        public string Path => System.IO.Path.Combine(Folder, "play.txt");
        /// <summary>
        /// With no bytes the folder is made but the file is not, which leaves the path free for a
        /// test to fill or to keep missing.
        /// </summary>
        public ScriptFile(byte[]? bytes = null) { if (bytes != null) File.WriteAllBytes(Path, bytes); }
        public void Dispose() => Directory.Delete(Folder, true);
    }

    static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Fact]
    public void A_line_over_the_cap_is_one_error_quoting_nothing_of_it_and_the_rest_plays()
    {
        // The long line stands between two good ones, so the reader must skip to its end and still
        // number and play what follows.
        using var file = new ScriptFile(Text("1 press 10 20\n2 press " + new string('9', 2_000_000) + "\n3 quit\n"));
        var script = InputScript.Load(file.Path);
        Assert.NotNull(script);
        Assert.Equal(new[] { ScriptAction.Press, ScriptAction.Quit }, script!.Events.Select(e => e.Action));
        lock (_log.Lines)
        {
            var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains("play.txt:2: the line is longer than 1024 characters", error.Message);
            // A bound on the message length proves that the two million digits were not copied
            // into the log.
            Assert.True(error.Message.Length < 300, $"{error.Message.Length} characters logged");
        }
    }

    [Fact]
    public void A_bad_word_is_quoted_by_a_short_printable_start_only()
    {
        InputScript.Parse("play.txt", new[] { "1 \u0001\u0002jump" + new string('x', 600) });
        lock (_log.Lines)
        {
            var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
            // Control characters are written out as \x01 and \x02, and the 600 letters are cut to
            // a short start with three dots.
            Assert.Contains("\"\\x01\\x02jumpxxxxxxxxxxxxxxxxxx...\" is not an action", error.Message);
            Assert.DoesNotContain('\u0001', error.Message);
        }
    }

    [Fact]
    public void Binary_garbage_stops_after_a_handful_of_bad_lines_with_one_summary_and_is_not_played()
    {
        var garbage = new byte[2 << 20];
        // A fixed seed gives the same bytes on each run. Two MiB of random bytes hold about 8,192
        // line feeds, far more lines than may be reported.
        new Random(7).NextBytes(garbage);
        using var file = new ScriptFile(garbage);
        Assert.Null(InputScript.Load(file.Path));
        lock (_log.Lines)
        {
            // The count is exact: reading gives up at the limit instead of logging an error for
            // each line of the noise.
            Assert.Equal(InputScript.MaxBadLines, _log.Lines.Count(l => l.Level == LogLevel.Error));
            Assert.Single(_log.Lines, l => l.Message.Contains("is taken for something other than an input script and is not played"));
        }
    }

    [Theory]
    [InlineData("folder", "is a folder, not a text file")]
    [InlineData("zero", "is a special file (a FIFO, a device or a socket), not a text file")]
    [InlineData("fifo", "is a special file (a FIFO, a device or a socket), not a text file")]
    [InlineData("missing", "does not exist")]
    [InlineData("large", "more than an input script may be")]
    public void What_is_no_regular_file_is_refused_at_once_with_the_right_words(string what, string words)
    {
        using var file = new ScriptFile();
        string path = what == "zero" ? "/dev/zero" : file.Path;
        // The pattern is tested before the &&, so Make runs just for these three kinds. One byte
        // over MaxBytes is the smallest file that is too large.
        if (what is "folder" or "fifo" or "large" && !Fizzwell.Tests.Shared.HostileFiles.Make(what, path, file.Folder, InputScript.MaxBytes + 1)) return;
        if (what == "zero" && !File.Exists(path)) return;
        // A device or FIFO could keep a plain read going or waiting for ever, so the load runs
        // inside Within.
        var (script, _) = Fizzwell.Tests.Shared.HostileFiles.Within(() => InputScript.Load(path), $"loading a script from a {what}");
        Assert.Null(script);
        Assert.True(_log.Contains(LogLevel.Error, words), string.Join("\n", _log.Lines));
        // CheckFile puts the path and one separator before the words, and the range cuts both off.
        // The large case is left out because its expected text is a fragment of the message.
        if (what != "large") Assert.Equal(words, InputScript.CheckFile(path)![(path.Length + 1)..]);
    }

    [Fact]
    public void Lines_are_played_in_time_order_and_comments_and_blank_lines_are_ignored()
    {
        // Written out of order on purpose. Press and move share the time 1, and keep the order in
        // which they were written.
        var script = InputScript.Parse("p", new[] { "# a tap", "", "2 release", "1 press 540 960 # middle", "1 move 100 200 px", "3 key down Left" });
        Assert.Equal(new[] { ScriptAction.Press, ScriptAction.Move, ScriptAction.Release, ScriptAction.KeyDown }, script.Events.Select(e => e.Action));
        Assert.Equal(new Vector2(100, 200), script.Events[1].Point);
        // The px suffix marks the point as window pixels; without it a point is in reference
        // units.
        Assert.True(script.Events[1].Pixels);
        Assert.Equal(0, _log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    sealed class Rig : IDisposable
    {
        public readonly NullBackend Null = new();
        public readonly FakeClock Clock = new();
        public readonly Runtime Runtime;
        public readonly ScriptedBackend Backend;
        public readonly List<string> Shots = new();

        public Rig(int width, int height, params string[] lines)
        {
            Null.ScreenWidth = width;
            Null.ScreenHeight = height;
            // Screenshot names are collected in Shots, so a test can check the request without an
            // image being written.
            Backend = new ScriptedBackend(Null, InputScript.Parse("play.txt", lines), Clock) { Screenshot = Shots.Add };
            Runtime = new Runtime(Backend, Clock);
        }

        /// <summary>
        /// The clock moves before the tick, so after n calls the frame has seen n/60 of a second:
        /// 30 frames reach 0.5.
        /// </summary>
        public void Frames(int n) { for (int i = 0; i < n; i++) { Clock.Advance(1.0 / 60); Runtime.Tick(); } }
        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>
    /// The centre is (540, 960) in reference units, so the full area is 1080 by 1920. In the square
    /// window that is scaled by 0.5 and fills 540 of the 960 pixels across, so the side bars must
    /// be allowed for.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]   // the portrait window
    [InlineData(960, 960)]   // pillar-boxed: reference points still land on what the UI draws there
    public void A_scripted_tap_in_reference_units_clicks_the_button_drawn_there(int width, int height)
    {
        // The button sits 400 units right of and 600 above the centre: (940, 360) from the top-left.
        using var rig = new Rig(width, height, "0.2 press 940 360", "0.2 release", "0.5 press 140 360", "0.6 release");
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var (_, clicks) = UiRig.Button("b", canvas.transform, new Vector2(400, 600), new Vector2(160, 120));
        // 20 frames reach 0.33 seconds, past the first tap at 0.2 but before the second at 0.5.
        rig.Frames(20);
        Assert.Equal(1, clicks()); // pressed and released at one time still makes a tap
        rig.Frames(30);
        Assert.Equal(1, clicks()); // the second tap is elsewhere
        Assert.True(rig.Backend.Finished);
    }

    [Fact]
    public void Keys_hold_between_down_and_up_and_quit_and_screenshot_lines_reach_the_app()
    {
        using var rig = new Rig(540, 960, "0.1 key down Left", "0.5 key up Left", "0.6 screenshot a.png", "0.7 quit");
        bool heldSeen = false;
        // 35 frames reach about 0.58 seconds: after the key goes up at 0.5, and before the
        // screenshot at 0.6 and the quit at 0.7.
        for (int i = 0; i < 35; i++)
        {
            rig.Frames(1);
            // The window lies well inside the held time of 0.1 to 0.5, so it does not matter on
            // which exact frame an edge lands.
            if (rig.Runtime.Time.unscaledTime is > 0.15 and < 0.45) heldSeen |= rig.Runtime.Input.GetKey((int)KeyCode.Left);
        }
        Assert.True(heldSeen);
        Assert.False(rig.Runtime.Input.GetKey((int)KeyCode.Left));
        Assert.False(rig.Runtime.App.quitRequested);
        // 25 more frames bring the clock to about 1 second, past both remaining lines.
        rig.Frames(25);
        Assert.Equal(new[] { "a.png" }, rig.Shots);
        Assert.True(rig.Runtime.App.quitRequested);
    }

    [Fact]
    public void A_key_down_and_up_at_one_time_is_seen_held_for_one_frame()
    {
        using var rig = new Rig(540, 960, "0.2 key down Escape", "0.2 key up Escape");
        int framesDown = 0;
        for (int i = 0; i < 30; i++)
        {
            rig.Frames(1);
            if (rig.Runtime.Input.GetKey((int)KeyCode.Escape)) framesDown++;
        }
        // Zero would mean that the up swallowed the down; two would mean that the release came
        // late.
        Assert.Equal(1, framesDown);
    }
}
