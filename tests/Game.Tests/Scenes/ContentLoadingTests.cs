/*
 * Runs whole launches on the headless loop, with and without a content loader, and compares what
 * happened and on which frame. The nested Launch wires the game up, records scene loads, loading
 * screen switches and the ready signal as events, and starts scene 0; a test then runs frames
 * until "ready" is among them. Launches within one test share a data folder, which is how a second
 * start can find the pictures cached by the first.
 */
using Fizzwell.Content;
using Fizzwell.Content.Catalog;
using Fizzwell.Content.Loading;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests.Scenes;

/// <summary>The launch with a content loader preparing the sounds and art while the frames go on.</summary>
public sealed class ContentLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder starts empty for each
    /// one.
    /// </summary>
    readonly string _dataDir = Directory.CreateTempSubdirectory("fizzwell-tests-").FullName;
    readonly CaptureLogSink _logs = new();

    public ContentLoadingTests()
    {
        Directory.CreateDirectory(_dataDir);
        Log.AddSink(_logs);
    }

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    sealed class Launch : IDisposable
    {
        public readonly HeadlessRunner Run = new();
        public readonly GameSetup Setup;
        public readonly ContentLoader? Loader;
        public readonly List<(string What, long Frame)> Events = new();

        public Launch(string dataDir, ContentLoader? loader, bool appOpenSwitch = false)
        {
            Loader = loader;
            var rt = Run.Runtime;
            rt.App.persistentDataPath = dataDir;
            // Without a loader the art library is told not to rasterize, which gives a plain
            // launch to compare against.
            Setup = loader == null ? new GameSetup(rt, new ArtLibrary(rasterize: false)) : new GameSetup(rt, content: loader);
            var a = Setup.Assets;
            // The handlers are attached before any scene is asked for, so the list begins with the
            // Initialization scene.
            rt.Scenes.sceneLoaded += s => Note("load:" + s.name);
            a.ToggleLoadingScreen.OnEventRaised += on => Note(on ? "loading:on" : "loading:off");
            a.SceneReady.OnEventRaised += () => Note("ready");
            Setup.CreateServices(rt);
            // Set between the two calls around it: the instance is there once the services are
            // created, and the switch must have its value before the first scene loads.
            RemoteConfigControl.instance!.open_ad_on_off = appOpenSwitch;
            rt.Scenes.LoadScene(0);
        }

        void Note(string what) => Events.Add((what, Run.Runtime.FrameIndex));
        public bool Ready() => Events.Exists(e => e.What == "ready");
        public long FrameOf(string what) => Events.Find(e => e.What == what).Frame;

        public void Dispose()
        {
            Loader?.Dispose();
            Run.Dispose();
        }
    }

    [Fact]
    public void Scenes_wait_for_their_content_while_frames_go_on_and_the_flow_keeps_its_order()
    {
        using var game = new Launch(_dataDir, ContentLoader.Start(_dataDir, rasterize: true));
        var loader = game.Loader!;
        // Both flags start true and change only when their scene loads, so alone they would pass
        // if it never did. The event list asserted below shows that both scenes loaded.
        bool managersWaitedForTheirArt = true, gameplayWaitedForEverything = true;
        game.Run.Runtime.Scenes.sceneLoaded += s =>
        {
            // Sampled inside the load event, because by the time "ready" is raised the loader
            // would look finished either way.
            if (s.name == GameAssets.PersistentManagersScene) managersWaitedForTheirArt = loader.LoadingScreenReady;
            if (s.name == GameAssets.GameplayScene) gameplayWaitedForEverything = loader.IsDone && game.Setup.Audio.HasSounds;
        };
        // Frames go on while the workers draw, so the number needed depends on the machine's
        // speed; the limit is therefore far above the 2000 used where the loader waits.
        Assert.True(game.Run.RunUntil(game.Ready, 1_000_000));

        Assert.Equal(new[]
        {
            "load:Initialization", "load:PersistentManagers", "load:GameCommon", "loading:on", "load:Gameplay", "loading:off", "ready",
        }, game.Events.Select(e => e.What).ToArray());
        Assert.True(managersWaitedForTheirArt);
        Assert.True(gameplayWaitedForEverything);
        // Every sprite was drawn ahead by the workers, none on the main thread when asked for.
        Assert.Equal(0, game.Setup.Art.RasterizedOnDemand);
        var catalog = CatalogAssets.For(game.Setup.Art);
        Assert.All(catalog.Glasses, g => Assert.True(g.InfoSO.Icon != null && g.InfoSO.IconSelected != null, g.name));
        Assert.All(catalog.Straws, s => Assert.True(s.InfoSO.Icon != null && s.InfoSO.IconSelected != null, s.name));
        Assert.All(catalog.Cocktails, c => Assert.NotNull(c.Icon));
        Assert.All(game.Setup.Audio.SoundTable, pair => Assert.NotEmpty(pair.Value._audioClipGroups[0].audioClips));
        Assert.False(_logs.Contains(LogLevel.Error, "placeholder"));
    }

    [Fact]
    public void A_second_start_reads_every_picture_back_from_the_cache_and_draws_none()
    {
        int drawn;
        (int, int)[] sizes;
        // The first launch is disposed at the end of this block, before the second opens the same
        // data folder; the two results are declared outside so they outlive it.
        using (var first = new Launch(_dataDir, ContentLoader.Start(_dataDir, rasterize: true)))
        {
            Assert.True(first.Run.RunUntil(first.Ready, 1_000_000));
            drawn = first.Loader!.PicturesDrawn;
            sizes = Sizes(first);
        }
        using var second = new Launch(_dataDir, ContentLoader.Start(_dataDir, rasterize: true));
        Assert.True(second.Run.RunUntil(second.Ready, 1_000_000));

        // Without this floor, a first start that drew nothing would satisfy the next check with 0
        // drawn and 0 cached.
        Assert.True(drawn > 100, $"{drawn} pictures drawn at the first start");
        Assert.Equal((0, drawn), (second.Loader!.PicturesDrawn, second.Loader.PicturesFromCache));
        Assert.Equal(sizes, Sizes(second));
    }

    /// <summary>
    /// Lists the texture sizes in a fixed order, glasses with both icons, then cocktails, then
    /// toppings, so that two launches can be compared position by position.
    /// </summary>
    static (int, int)[] Sizes(Launch game)
    {
        var c = CatalogAssets.For(game.Setup.Art);
        return c.Glasses.SelectMany(g => new[] { g.InfoSO.Icon!, g.InfoSO.IconSelected! })
            .Concat(c.Cocktails.Select(x => x.Icon!))
            .Concat(c.Toppings.Select(t => t.InfoSO.Icon!))
            .Select(s => (s.texture.width, s.texture.height)).ToArray();
    }

    [Fact]
    public void Without_a_window_the_loader_waits_so_the_launch_runs_frame_for_frame_as_without_one()
    {
        List<(string What, long Frame)> plain, loaded;
        using (var game = new Launch(_dataDir, loader: null, appOpenSwitch: true))
        {
            Assert.True(game.Run.RunUntil(game.Ready, 2000));
            plain = game.Events.ToList();
        }
        using (var game = new Launch(_dataDir, ContentLoader.Start(_dataDir, rasterize: false, waitOnCheck: true), appOpenSwitch: true))
        {
            Assert.True(game.Run.RunUntil(game.Ready, 2000));
            loaded = game.Events.ToList();
            Assert.True(game.Loader!.IsDone);
        }
        // Each entry pairs an event with its frame index, so an event that comes even one frame
        // later fails, as does a change of order.
        Assert.Equal(plain, loaded);
    }

    [Fact]
    public void A_broken_loading_screen_picture_is_drawn_as_a_placeholder_and_the_launch_goes_on()
    {
        string art = Path.Combine(_dataDir, "Art");
        // The art is copied first and damaged afterwards, so the default art stays intact;
        // File.Copy would also throw if the broken file were already in place.
        CopyDirectory(ArtLibrary.DefaultArtRoot, art);
        File.WriteAllText(Path.Combine(art, "ui", "spinner.svg"), "<svg>not closed");
        using var game = new Launch(_dataDir, ContentLoader.Start(_dataDir, rasterize: true, artRoot: art));
        Assert.True(game.Run.RunUntil(game.Ready, 1_000_000));

        Assert.Equal(1, _logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("Art ui/spinner.svg could not be loaded")));
        Assert.True(game.Loader!.IsDone);
    }

    static void CopyDirectory(string from, string to)
    {
        // Folders come first because File.Copy does not create them. Swapping the root in the path
        // keeps the layout: ui/spinner.svg under the source becomes ui/spinner.svg under the
        // target.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
