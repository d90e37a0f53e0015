/*
 * Checks how ArtLibrary turns SVG files into shared textures and sprites, using a small picture in
 * a temporary folder. Textures are shared by file and scale, and their pixel size is the SVG size
 * times the scale times the library's detail. The tests watch this through the count of pictures
 * drawn on demand, the captured log lines and the null renderer's list of deleted textures. The
 * log sink is added for each test and removed in Dispose.
 */
using System.Numerics;
using Fizzwell.Content.Art;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Content.Tests.Art;

public sealed class ArtLibraryTests : IDisposable
{
    /// <summary>
    /// The sides differ, 30 by 40, so a swap of width and height would show in the size checks.
    /// </summary>
    const string HalfRed = """
        <svg xmlns="http://www.w3.org/2000/svg" width="30" height="40" viewBox="0 0 30 40">
          <rect x="0" y="0" width="15" height="40" fill="#FF0000" fill-opacity="0.5"/>
        </svg>
        """;

    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _logs = new();
    readonly string _dir = Directory.CreateTempSubdirectory("fizzwell-art").FullName;

    public ArtLibraryTests()
    {
        Log.AddSink(_logs);
        File.WriteAllText(Path.Combine(_dir, "a.svg"), HalfRed);
    }

    public void Dispose()
    {
        _run.Dispose();
        Log.RemoveSink(_logs);
        // A temporary folder that cannot be deleted is left behind rather than failing a test that
        // passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_texture_per_file_and_scale_whatever_the_pivot_and_the_same_size_with_or_without_pixels(bool rasterize)
    {
        var art = new ArtLibrary(_dir, rasterize);
        var a = art.Get("a.svg", 2f);
        // Only the pivot and the last argument differ from the first call, and neither may lead to
        // a second texture.
        var b = art.Get("a.svg", 2f, new Vector2(0, 0), 50f);
        var c = art.Get("a.svg", 1f);

        Assert.Same(a.texture, b.texture);
        Assert.NotSame(a.texture, c.texture);
        Assert.Equal((60, 80), (a.texture.width, a.texture.height));
        Assert.Equal((30, 40), (c.texture.width, c.texture.height));
        // Three calls draw two pictures, one at scale 2 and one at scale 1. Without rasterizing
        // none is drawn, yet the sizes above must still be right.
        Assert.Equal(rasterize ? 2 : 0, art.RasterizedOnDemand);
    }

    [Fact]
    public void Pixels_drawn_ahead_become_the_texture_and_nothing_is_drawn_again()
    {
        var art = new ArtLibrary(_dir, rasterize: true);
        // The document and the pixels are disposed as soon as AddTexture returns, so the library
        // must not need them when Get is called later.
        using (var doc = SvgDocument.FromFile(art.Resolve("a.svg")))
        using (var px = doc.Rasterize(2f))
            art.AddTexture("a.svg", 2f, px);

        Assert.True(art.HasTexture("a.svg", 2f));
        var sprite = art.Get("a.svg", 2f);
        Assert.Equal((60, 80), (sprite.texture.width, sprite.texture.height));
        Assert.Equal(0, art.RasterizedOnDemand);
    }

    [Theory]
    [InlineData("missing.svg", "file not found")]
    [InlineData("broken.svg", "not a valid SVG document")]
    public void A_file_that_cannot_be_drawn_is_logged_once_and_shows_the_placeholder(string file, string reason)
    {
        // The elements are left unclosed, so parsing fails. The file is written in both cases, but
        // missing.svg is never made.
        File.WriteAllText(Path.Combine(_dir, "broken.svg"), "<svg><g>");
        var art = new ArtLibrary(_dir, rasterize: true);
        var first = art.Get(file, 1f);
        var again = art.Get(file, 1f, new Vector2(0, 1));

        Assert.Same(first.texture, again.texture);
        Assert.Equal((1, 1), (first.texture.width, first.texture.height));
        // Two calls but exactly one error line: the failure is remembered along with its 1 by 1
        // placeholder, even when the pivot changes.
        Assert.Equal(1, _logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith($"Art {file} could not be loaded") && l.Message.Contains(reason)));
    }

    /// <summary>
    /// The detail is the height divided by 1920, rounded up to a quarter: 1000 / 1920 is about 0.52
    /// and gives 0.75. For 8000 the quotient is about 4.17 but 2 is expected, so there is an upper
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(960, 0.5f)]     // the default window: half the reference screen
    [InlineData(1920, 1f)]
    [InlineData(1000, 0.75f)]   // rounded up to a quarter: never drawn smaller than shown
    [InlineData(1, 0.25f)]
    [InlineData(8000, 2f)]
    [InlineData(0, 1f)]         // no size yet (minimised): the reference
    public void The_detail_follows_the_window_height_in_quarters(int height, float detail)
        => Assert.Equal(detail, ArtLibrary.DetailFor(height));

    [Fact]
    public void A_new_detail_draws_the_pictures_again_and_the_sprites_keep_their_world_size()
    {
        var art = new ArtLibrary(_dir, rasterize: true, detail: 0.5f);
        var sprite = art.Get("a.svg", 2f);
        var shared = art.Get("a.svg", 2f, new Vector2(0, 0), 50f);
        var world = (sprite.WorldSize, shared.WorldSize);
        // A raw image holds the texture itself, not the sprite.
        var held = sprite.texture;
        // The texture object survives the change of detail and only its handle is replaced, so the
        // old number has to be saved now.
        int oldHandle = held.Handle;
        Assert.Equal((30, 40), (held.width, held.height));
        // The world size is a hundredth of the 30 by 40 picture; the pixels happen to match it
        // here because scale 2 times detail 0.5 is 1.
        Assert.Equal(new Vector2(0.3f, 0.4f), sprite.WorldSize);

        int drawn = art.SetDetail(1f);

        // Two sprites share the texture, so one picture is redrawn, not two.
        Assert.Equal(1, drawn);
        Assert.Equal((60, 80), (sprite.texture.width, sprite.texture.height));
        Assert.Same(sprite.texture, shared.texture);
        Assert.Equal(world, (sprite.WorldSize, shared.WorldSize));
        // The texture took the new picture in place, so its holders show it; the old picture is given back.
        Assert.Same(held, sprite.texture);
        Assert.NotEqual(0, held.Handle);
        Assert.Contains(oldHandle, _run.Backend.NullRenderer.TexturesDeleted);
        // Setting the detail already in use redraws nothing.
        Assert.Equal(0, art.SetDetail(1f));
        // What the loader hands over is keyed by the scale it was drawn at.
        Assert.True(art.HasTexture("a.svg", art.RasterScale(2f)));
    }
}
