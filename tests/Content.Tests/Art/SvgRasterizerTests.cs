/*
 * Checks how SVG text becomes RGBA pixels, both through the one-call SvgRasterizer methods and
 * through an SvgDocument that is parsed once and drawn repeatedly. Most cases draw HalfRed, whose
 * left half is red at half opacity and whose right half is empty, then probe single pixels on each
 * side of the edge. The rest cover the errors raised for broken text, missing files, impossible
 * sizes and pixels read after disposal.
 */
using Fizzwell.Content.Art;

namespace Fizzwell.Content.Tests.Art;

public class SvgRasterizerTests
{
    const string HalfRed = """
        <svg xmlns="http://www.w3.org/2000/svg" width="30" height="40" viewBox="0 0 30 40">
          <rect x="0" y="0" width="15" height="40" fill="#FF0000" fill-opacity="0.5"/>
        </svg>
        """;

    /// <summary>
    /// Fractional sizes round up: 0.34 gives 10.2 by 13.6, which becomes 11 by 14.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 40)]
    [InlineData(2f, 60, 80)]
    [InlineData(0.5f, 15, 20)]
    [InlineData(0.34f, 11, 14)]
    public void Scale_sizes_the_image_from_the_document_size(float scale, int w, int h)
    {
        var img = SvgRasterizer.RasterizeString(HalfRed, scale);
        Assert.Equal((w, h), (img.Width, img.Height));
        Assert.Equal(w * h * 4, img.Rgba.Length);
    }

    [Fact]
    public void Pixels_come_out_straight_not_premultiplied()
    {
        var img = SvgRasterizer.RasterizeString(HalfRed, 30, 40);
        // A pixel starts at (row * width + column) * 4. Row 20 with columns 5 and 25 gives bytes
        // 2420 and 2500, one in each half of the drawing.
        int left = (20 * 30 + 5) * 4, right = (20 * 30 + 25) * 4;

        // Red stays at 255 although alpha is about 128; premultiplied output would have halved it.
        Assert.Equal(255, img.Rgba[left]);
        Assert.Equal(0, img.Rgba[left + 1]);
        Assert.InRange(img.Rgba[left + 3], 126, 129);
        Assert.Equal(0, img.Rgba[right + 3]);
    }

    [Fact]
    public void Explicit_size_stretches_the_drawing()
    {
        var img = SvgRasterizer.RasterizeString(HalfRed, 100, 10);
        // Stretching moves the edge from 15 of 30 to 50 of 100, so columns 45 and 55 lie on either
        // side. Keeping the proportions would make the whole drawing only 7.5 pixels wide at this
        // height.
        Assert.True(img.Rgba[(5 * 100 + 45) * 4 + 3] > 0);
        Assert.Equal(0, img.Rgba[(5 * 100 + 55) * 4 + 3]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not xml at all")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><g>")]
    public void Broken_documents_throw_with_their_name(string text)
    {
        var e = Assert.Throws<SvgLoadException>(() => SvgRasterizer.RasterizeString(text, 8, 8, "bad.svg"));
        Assert.Equal("bad.svg", e.Path);
        Assert.Contains("bad.svg", e.Message);
    }

    [Fact]
    public void A_missing_file_throws_with_its_path()
    {
        string path = Path.Combine(Path.GetTempPath(), "fizzwell-no-such-art.svg");
        var e = Assert.Throws<SvgLoadException>(() => SvgRasterizer.RasterizeFile(path, 1f));
        Assert.Equal(path, e.Path);
        Assert.Contains(path, e.Message);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(SvgRasterizer.MaxSide + 1, 10)]
    public void Impossible_sizes_are_refused(int w, int h)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SvgRasterizer.RasterizeString(HalfRed, w, h));
    }

    [Fact]
    public void One_parsed_document_gives_its_size_and_draws_at_any_size()
    {
        using var doc = SvgDocument.FromString(HalfRed, "half-red");
        Assert.Equal((30f, 40f), (doc.Width, doc.Height));
        Assert.Equal((60, 80), doc.SizeAt(2f));
        using var small = doc.Rasterize(1f);
        using var big = doc.Rasterize(2f);
        Assert.Equal((30, 40, 30 * 40 * 4), (small.Width, small.Height, small.Rgba.Length));
        Assert.Equal((60, 80), (big.Width, big.Height));
        // The same drawing at both sizes: left half red at half opacity, right half clear.
        var left = big.Rgba.Slice((10 * 60 + 5) * 4, 4).ToArray();
        Assert.Equal((255, 0), (left[0], left[1]));
        Assert.InRange(left[3], 126, 129);
        Assert.Equal(0, big.Rgba[(10 * 60 + 50) * 4 + 3]);
        // Drawing from the parsed document must match the one-call route byte for byte at the same
        // scale.
        Assert.Equal(small.ToImage().Rgba, SvgRasterizer.RasterizeString(HalfRed, 1f).Rgba);
    }

    [Fact]
    public void Pixels_cannot_be_read_once_given_back()
    {
        using var doc = SvgDocument.FromString(HalfRed);
        var px = doc.Rasterize(8, 8);
        px.Dispose();
        // The second Dispose checks that giving the pixels back twice does not throw.
        px.Dispose();
        Assert.Throws<ObjectDisposedException>(() => px.Rgba.Length);
    }
}
