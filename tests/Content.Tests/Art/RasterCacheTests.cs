/*
 * Checks that RasterCache keeps drawn pixels on disk under a key made from the SVG bytes and a
 * size label, and that damaged entries read as null. The tests share one small SVG, mostly drawn
 * through Draw, and write into a temporary directory that belongs to the test instance. xUnit
 * builds a new instance for each case, so entries from one case are never seen by another.
 */
using System.Text;
using Fizzwell.Content.Art;

namespace Fizzwell.Content.Tests.Art;

public sealed class RasterCacheTests : IDisposable
{
    const string HalfRed = """
        <svg xmlns="http://www.w3.org/2000/svg" width="30" height="40" viewBox="0 0 30 40">
          <rect x="0" y="0" width="15" height="40" fill="#FF0000" fill-opacity="0.5"/>
        </svg>
        """;

    readonly string _dir = Directory.CreateTempSubdirectory("fizzwell-pictures").FullName;

    public void Dispose()
    {
        // A directory that cannot be deleted because of an IOException is left behind, so cleanup
        // does not turn a passing test into a failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static RasterPixels Draw(float scale)
    {
        // The document is disposed on return while the pixels live on; the caller owns them and
        // must dispose them.
        using var doc = SvgDocument.FromString(HalfRed);
        return doc.Rasterize(scale);
    }

    [Fact]
    public void A_kept_picture_comes_back_pixel_for_pixel()
    {
        var cache = new RasterCache(_dir);
        string key = RasterCache.KeyOf(Encoding.UTF8.GetBytes(HalfRed), "scale 2");
        using var drawn = Draw(2f);
        Assert.Null(cache.TryRead(key));
        cache.TryWrite(key, drawn);

        // A second cache object on the same directory shows that the entry comes from disk and not
        // from state held by the writer.
        using var back = new RasterCache(_dir).TryRead(key);
        Assert.NotNull(back);
        Assert.Equal((drawn.Width, drawn.Height), (back!.Width, back.Height));
        Assert.True(drawn.Rgba.SequenceEqual(back.Rgba));
    }

    [Theory]
    [InlineData("scale 2", "scale 1")]
    [InlineData("icon 256", "icon 320")]
    public void The_key_follows_the_source_and_the_size(string size, string otherSize)
    {
        var svg = Encoding.UTF8.GetBytes(HalfRed);
        var edited = Encoding.UTF8.GetBytes(HalfRed.Replace("#FF0000", "#FF0001"));
        // ToArray gives a different array with equal bytes, so the key has to depend on content.
        Assert.Equal(RasterCache.KeyOf(svg, size), RasterCache.KeyOf(svg.ToArray(), size));
        Assert.NotEqual(RasterCache.KeyOf(svg, size), RasterCache.KeyOf(svg, otherSize));
        Assert.NotEqual(RasterCache.KeyOf(svg, size), RasterCache.KeyOf(edited, size));
    }

    [Theory]
    [InlineData(0)]       // the magic
    [InlineData(10)]      // the size
    [InlineData(-20)]     // the compressed pixels
    public void A_damaged_or_torn_entry_is_not_read(int at)
    {
        var cache = new RasterCache(_dir);
        string key = RasterCache.KeyOf(Encoding.UTF8.GetBytes(HalfRed), "scale 1");
        using (var drawn = Draw(1f)) cache.TryWrite(key, drawn);
        var path = Directory.GetFiles(_dir).Single();
        var bytes = File.ReadAllBytes(path);
        // A negative offset counts from the end: -20 in a 300-byte file flips bits in byte 280.
        // XOR with a non-zero mask always changes the byte.
        bytes[at < 0 ? bytes.Length + at : at] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
        Assert.Null(cache.TryRead(key));

        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        Assert.Null(cache.TryRead(key));
    }

    [Fact]
    public void Entries_nobody_asked_for_are_removed()
    {
        var svg = Encoding.UTF8.GetBytes(HalfRed);
        var first = new RasterCache(_dir);
        using (var px = Draw(1f)) first.TryWrite(RasterCache.KeyOf(svg, "scale 1"), px);
        using (var px = Draw(2f)) first.TryWrite(RasterCache.KeyOf(svg, "scale 2"), px);
        File.WriteAllText(Path.Combine(_dir, "left-over.tmp"), "x");

        var next = new RasterCache(_dir);
        // This read is what marks the entry as wanted by the new cache, so it must come before
        // RemoveUnused. The pixels themselves are not needed.
        next.TryRead(RasterCache.KeyOf(svg, "scale 2"))?.Dispose();
        next.RemoveUnused();

        Assert.Equal(new[] { RasterCache.KeyOf(svg, "scale 2") + ".px" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}
