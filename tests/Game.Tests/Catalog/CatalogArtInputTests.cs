/*
 * Feeds CatalogAssets one faulty descriptor at a time from a temporary art folder and checks that
 * the fault is logged and the catalogues stay whole. Each row names a file, its text and a part of
 * the expected message. The constructor adds the log sink before the catalogue is built, since the
 * reports are made during that construction.
 */
using Fizzwell.Content;
using Fizzwell.Content.Catalog;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests.Catalog;

/// <summary>Broken or missing art descriptors are reported and stood in for, so the catalogue stays complete.</summary>
public sealed class CatalogArtInputTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _log = new();
    readonly string _root = Directory.CreateTempSubdirectory("fizzwell-art-tests-").FullName;

    public CatalogArtInputTests()
    {
        Directory.CreateDirectory(_root);
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _run.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// A complete entry for value 2, reported as Glass_2. Used twice in one list it makes the
    /// duplicate case, so nothing but the repetition is wrong.
    /// </summary>
    const string GoodGlass = "{\"type\":2,\"back\":\"b.svg\",\"front\":\"f.svg\",\"viewBox\":[100,100],\"pivot\":[50,90],\"innerWall\":[[10,10],[12,90],[88,90],[90,10]],\"mouth\":[0,0,100,20],\"fillZones\":[[20,20,20,10]],\"strawPos\":[60,10]}";
    /// <summary>
    /// The inner wall has a single point, and an edge needs at least two.
    /// </summary>
    const string NoWall = "{\"type\":3,\"back\":\"b.svg\",\"front\":\"f.svg\",\"viewBox\":[100,100],\"pivot\":[50,90],\"innerWall\":[[10,10]],\"mouth\":[0,0,100,20],\"strawPos\":[60,10]}";

    /// <summary>
    /// A null file means that nothing is written, and it must give the same report as unparsable
    /// JSON. The path rows cover a relative climb, an absolute path and a climb hidden behind a
    /// folder name: "glasses/../../x.svg" goes down one level and up two, ending above the root.
    /// Type 9 is a number outside TypeStraws.
    /// </summary>
    [Theory]
    [InlineData(null, null, "glasses/glasses.json could not be read")]
    [InlineData("glasses/glasses.json", "{ not json", "glasses/glasses.json could not be read")]
    [InlineData("glasses/glasses.json", "{\"glasses\":[" + GoodGlass + "," + NoWall + "]}", "Glass_3 has no usable inner wall")]
    [InlineData("glasses/glasses.json", "{\"glasses\":[" + GoodGlass + "," + GoodGlass + "]}", "Glass_2 is listed twice")]
    [InlineData("toppings/toppings.json", "{\"toppings\":[{\"value\":14,\"viewBox\":[80,80],\"shape\":\"star\"}]}", "ice has an unknown shape")]
    [InlineData("straws/straws.json", "{\"straws\":[{\"type\":1,\"file\":\"../../secret.svg\",\"viewBox\":[40,400],\"pivot\":[20,400]}]}", "Straws_2 names the art file \"../../secret.svg\" outside the art folder")]
    [InlineData("toppings/toppings.json", "{\"toppings\":[{\"value\":0,\"file\":\"/etc/passwd\",\"viewBox\":[80,80],\"shape\":\"circle\",\"radius\":30}]}", "outside the art folder")]
    [InlineData("glasses/glasses.json", "{\"glasses\":[{\"type\":0,\"back\":\"glasses/../../x.svg\",\"front\":\"f.svg\",\"viewBox\":[100,100],\"pivot\":[50,90],\"innerWall\":[[10,10],[12,90],[88,90],[90,10]],\"mouth\":[0,0,100,20],\"strawPos\":[60,10]}]}", "outside the art folder")]
    [InlineData("straws/straws.json", "{\"straws\":[{\"type\":9,\"viewBox\":[40,400],\"pivot\":[20,400]}]}", "type 9 is not a TypeStraws")]
    public void A_bad_descriptor_is_reported_and_every_type_still_has_a_working_object(string? file, string? text, string message)
    {
        // At most one descriptor is written, so the other kinds are missing in each row and add
        // reports of their own. The check below therefore looks for one message and does not count
        // them.
        if (file != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_root, file))!);
            File.WriteAllText(Path.Combine(_root, file), text);
        }
        var catalog = new CatalogAssets(new ArtLibrary(_root, rasterize: false), _root);
        Assert.True(_log.Contains(LogLevel.Error, message) || _log.Contains(LogLevel.Warning, message), $"expected a report containing \"{message}\"");
        // Compares order as well as completeness: each catalogue lists every enum value once, in
        // the enum's order, whatever the descriptor held.
        Assert.Equal(Enum.GetValues<TypeGlass>(), catalog.Glasses.Select(g => g.InfoSO.Type));
        Assert.Equal(Enum.GetValues<TypeStraws>(), catalog.Straws.Select(s => s.InfoSO.Type));
        Assert.Equal(Enum.GetValues<TypeTopping>(), catalog.Toppings.Select(t => t.InfoSO.Type));
        foreach (var g in catalog.Glasses)
        {
            var copy = Templates.Instantiate(g);
            // Looks at an instantiated copy, as the game would use it. Glasses with a rejected or
            // missing descriptor need a wall of two points or more too, or nothing could hold the
            // drink in.
            Assert.True(copy.transform.Find("Wall")!.GetComponent<EdgeCollider2D>()!.pointCount >= 2);
        }
        _run.Frame(3);
    }
}
