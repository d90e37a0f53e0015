/*
 * Feeds FontCheck.Problem whole, shortened, altered and unrelated data, by path or as bytes, and
 * reads its answer: null for an acceptable font, otherwise a text saying what is wrong. Tests that
 * need a real font or device file look for it at a fixed path and return early, passing, where it
 * is absent.
 */
using System.Buffers.Binary;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Engine.Tests.Rendering;

/// <summary>The font library crashes on a truncated font and swaps a non-font for its own: the check stops both first.</summary>
public sealed class FontCheckTests
{
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    static byte[]? Real() => File.Exists(DejaVu) ? File.ReadAllBytes(DejaVu) : null;

    [Fact]
    public void Every_installed_font_passes()
    {
        var fonts = Directory.Exists("/usr/share/fonts")
            ? Directory.EnumerateFiles("/usr/share/fonts", "*.*", SearchOption.AllDirectories).Where(f => f.EndsWith(".ttf") || f.EndsWith(".otf")).ToList()
            : new List<string>();
        foreach (var f in fonts) Assert.True(FontCheck.Problem(f, out _) == null, $"{f}: {FontCheck.Problem(f, out _)}");
        // Guards against an empty pass: if the known font is installed, the search above must have
        // found it.
        if (File.Exists(DejaVu)) Assert.Contains(DejaVu, fonts);
    }

    [Theory]
    [InlineData(5_000)]
    [InlineData(30_000)]
    [InlineData(100_000)]
    [InlineData(12)]
    public void A_truncated_font_is_refused_as_cut_short(int keep)
    {
        var font = Real();
        if (font == null) return;
        // Keeping 12 bytes leaves exactly the header, which still promises tables but has no
        // record of them. The longer cuts end further in. The font must hold at least 100,000
        // bytes for the slice to be valid.
        var problem = FontCheck.Problem(font.AsSpan(0, keep));
        Assert.NotNull(problem);
        Assert.Contains("past the end of the file", problem);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("text")]
    [InlineData("empty")]
    public void A_file_that_is_no_font_is_refused(string what)
    {
        byte[] bytes = what switch
        {
            "garbage" => RandomBytes(50_000),
            "text" => "This is a README, not a font.\n"u8.ToArray(),
            _ => Array.Empty<byte>(),
        };
        Assert.NotNull(FontCheck.Problem(bytes));
    }

    [Theory]
    [InlineData("glyf")]
    [InlineData("cmap")]
    public void A_table_pointing_past_the_end_is_refused_even_in_a_whole_file(string table)
    {
        var font = Real();
        if (font == null) return;
        // The table count is a big-endian 16-bit number at offset 4, and 16-byte records start at
        // 12: tag, checksum, offset, length. For record 2 the tag is at 44 and the length at 56.
        // Setting that length to the whole file's size pushes the table's end past the file, as
        // its offset is above zero.
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == table)
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 16 * i + 12), (uint)font.Length);
        Assert.Contains($"'{table}'", FontCheck.Problem(font));
    }

    [Fact]
    public void A_special_file_is_not_read_as_a_font()
    {
        // This device never reaches an end, so the check has to refuse it by kind before trying to
        // read it whole.
        if (!File.Exists("/dev/zero")) return;
        Assert.Equal("it is a special file (a FIFO, a device or a socket), not a font file", FontCheck.Problem("/dev/zero", out _));
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(3).NextBytes(b);
        return b;
    }
}
