/*
 * Tests an append-only record file and the masking of secrets in the log. The file tests prepare
 * what lies at PathOf, open it with a size limit, append one record, and read the result after the
 * file is closed. They cover a torn last record, a file over its limit, and entries that are not
 * regular files. The redaction test stands apart and reads its line back through a capturing sink.
 */
using Fizzwell.Engine.Storage;
using Fizzwell.Tests.Shared;

namespace Fizzwell.Engine.Tests;

public sealed class AppendOnlyFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("fizzwell-append").FullName;
    readonly string _outside = Directory.CreateTempSubdirectory("fizzwell-outside").FullName;
    string PathOf => Path.Combine(_dir, "events.jsonl");

    public void Dispose()
    {
        foreach (var d in new[] { _dir, _outside }) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>
    /// A record ends with a line feed, and that is how a whole record is told from one cut short.
    /// </summary>
    static byte[] Line(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\n");

    [Theory]
    [InlineData("", "")]
    [InlineData("a\nb\n", "a\nb\n")]
    [InlineData("a\nb\n{\"half", "a\nb\n")]
    [InlineData("{\"half", "")]
    public void A_record_cut_short_before_this_run_is_cut_off_and_new_records_follow_whole_ones(string before, string kept)
    {
        File.WriteAllText(PathOf, before);
        // The limit of 1,048,576 bytes is far above these contents, so only the tail is repaired.
        // For "a\nb\n" plus a half record, the file is cut back to 4 bytes and "new\n" follows.
        using (var f = AppendOnlyFile.Open(PathOf, 1 << 20)) f.Append(Line("new"));
        Assert.Equal(kept + "new\n", File.ReadAllText(PathOf));
    }

    [Fact]
    public void A_file_past_its_size_is_kept_as_old_and_a_new_one_begun()
    {
        File.WriteAllText(PathOf, new string('x', 100) + "\n");
        using (var f = AppendOnlyFile.Open(PathOf, 50)) f.Append(Line("new"));
        Assert.Equal("new\n", File.ReadAllText(PathOf));
        // 100 letters and a line feed make 101 bytes, over the limit of 50, and the old file keeps
        // them all.
        Assert.Equal(101, new FileInfo(PathOf + ".old").Length);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    [InlineData("folder")]
    public void Nothing_but_a_regular_file_is_written_and_a_link_is_not_followed(string what)
    {
        if (!HostileFiles.Make(what, PathOf, _outside)) return;
        var (_, error) = HostileFiles.Within(() => AppendOnlyFile.Open(PathOf, 1 << 20), $"opening {what}");
        // The refusal comes from Open itself, before there is anything to append to.
        Assert.IsType<RefusedFileException>(error);
        foreach (var decoy in Directory.GetFiles(_outside)) Assert.Equal(HostileFiles.Decoy, File.ReadAllText(decoy));
    }
}

public sealed class LogRedactionTests
{
    [Fact]
    public void A_registered_secret_is_masked_in_every_line_and_a_short_value_is_not_taken_for_one()
    {
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        try
        {
            Log.Redact("redaction-test-secret-41f7");
            // Three characters are too short to be registered; masking them would blank out
            // ordinary text.
            Log.Redact("abc");
            Log.Info("unit redaction-test-secret-41f7 loaded; abc stays");
            Assert.Equal(1, capture.Count(LogLevel.Info, $"unit {Log.Redacted} loaded; abc stays"));
        }
        finally { Log.RemoveSink(capture); }
    }
}
