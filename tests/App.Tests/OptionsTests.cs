/*
 * Checks Options.Parse, which turns command-line arguments into an Options object, or into null
 * with an error text. Refused lines are compared by a piece of their message, and accepted ones by
 * the values they leave in the properties. The default data folder comes from a delegate passed to
 * Parse, so the tests can fix it, or make it null, without depending on the player's home.
 */
using Fizzwell.App;
using Fizzwell.Engine;

namespace Fizzwell.App.Tests;

public sealed class OptionsTests
{
    static Options? Parse(out string? error, params string[] args) => Options.Parse(args, out error, () => "/home/player/.local/share/Fizzwell");

    /// <summary>
    /// In "--frames -5" the expected message quotes -5, so the word after an option is taken as its
    /// value even when it starts with a dash. NaN and Infinity are texts that .NET can parse as
    /// numbers, so a successful parse alone is not enough for --at.
    /// </summary>
    [Theory]
    [InlineData("--frames -5", "--frames needs a number of frames, a whole number of 1 or more, not -5")]
    [InlineData("--frames 0", "a whole number of 1 or more, not 0")]
    [InlineData("--frames 2.5", "not 2.5")]
    [InlineData("--frames", "--frames needs a number of frames")]
    [InlineData("--bench nope", "--bench nope is not a benchmark; there are: liquid, liquid-shot")]
    [InlineData("--bench", "--bench needs a name: liquid or liquid-shot")]
    [InlineData("--script", "--script needs a file of timed input events")]
    [InlineData("--script /no/such/play.txt", "--script needs a file of timed input events; /no/such/play.txt does not exist")]
    [InlineData("--script /tmp", "--script needs a file of timed input events; /tmp is a folder, not a text file")]
    [InlineData("--script /dev/zero", "--script needs a file of timed input events; /dev/zero is a special file (a FIFO, a device or a socket), not a text file")]
    [InlineData("--log-level loud", "--log-level needs debug, info, warning, error or none, not loud")]
    [InlineData("--log-level", "--log-level needs debug, info, warning, error or none")]
    [InlineData("--screenshot a.png --at -1", "--at needs a time in seconds after start, 0 or more (such as 2.5), not -1")]
    [InlineData("--screenshot a.png --at NaN", "not NaN")]
    [InlineData("--screenshot a.png --at Infinity", "not Infinity")]
    [InlineData("--at 3", "--at must follow --screenshot FILE")]
    [InlineData("--screenshot", "--screenshot needs a PNG file")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--font", "--font needs a TTF file")]
    [InlineData("--fullscreen", "Unknown option --fullscreen")]
    public void A_bad_value_is_refused_with_what_is_allowed(string line, string expected)
    {
        // Splitting at spaces makes "--frames" a single argument with nothing after it, which is
        // the missing-value case. A value containing a space cannot be written in these rows.
        var o = Parse(out var error, line.Split(' '));
        Assert.Null(o);
        Assert.NotNull(error);
        // The expected text may be just a fragment, such as "not 2.5", so a row need not repeat
        // the whole message.
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Every_option_is_checked_even_after_a_good_one()
    {
        // The whole line is checked before anything starts: a bad benchmark name after good options still stops it.
        var o = Parse(out var error, "--headless", "--frames", "10", "--mute", "--bench", "fluid");
        Assert.Null(o);
        Assert.Contains("there are: liquid, liquid-shot", error);
    }

    [Fact]
    public void A_good_line_gives_its_values()
    {
        var o = Parse(out var error, "--headless", "--frames", "120", "--bench", "liquid-shot", "--log-level", "debug",
            "--screenshot", "a.png", "--at", "2.5", "--screenshot", "b.png", "--mute", "--offline");
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o!.Headless && o.Mute && o.Offline);
        Assert.Equal(120, o.Frames);
        Assert.Equal("liquid-shot", o.Bench);
        Assert.Equal(LogLevel.Debug, o.LogLevel);
        // --at belongs to the screenshot just before it: 2.5 goes to a.png, while b.png, with no
        // --at of its own, gets 0.
        Assert.Equal(new[] { ("a.png", 2.5), ("b.png", 0.0) }, o.Screenshots);
        // No --data-dir was given, so this is the delegate's path.
        Assert.Equal("/home/player/.local/share/Fizzwell", o.DataDir);
    }

    [Fact]
    public void A_relative_data_folder_is_made_absolute_from_the_working_directory()
    {
        var o = Parse(out _, "--data-dir", "saves/one");
        // The test does not create saves/one, so parsing must not require the folder to exist.
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves", "one"), o!.DataDir);
    }

    [Fact]
    public void No_default_data_folder_is_an_error_only_when_none_is_given()
    {
        // With no default and no --data-dir there is nowhere to save, so the line is refused and
        // the error names the option that would help.
        Assert.Null(Options.Parse(new[] { "--headless" }, out var error, () => null));
        Assert.Contains("--data-dir", error);
        Assert.NotNull(Options.Parse(new[] { "--data-dir", "/tmp/x" }, out _, () => null));
        // Asking for help must work even where no data folder can be found.
        Assert.NotNull(Options.Parse(new[] { "--help" }, out _, () => null));
    }
}
