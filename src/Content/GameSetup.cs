using Fizzwell.Content.Audio;
using Fizzwell.Content.Loading;
using Fizzwell.Content.Scenes;
using Fizzwell.Engine;
using Fizzwell.Game;
using Fizzwell.Platform.Services;

namespace Fizzwell.Content;

/// <summary>Registers the scenes in build order and makes the objects that exist before the first scene.</summary>
public sealed class GameSetup
{
    public GameAssets Assets { get; } = new();
    public ArtLibrary Art { get; }
    public AudioAssets Audio { get; }
    /// <summary>The phone's services as this desktop stands in for them.</summary>
    public DesktopServices Services { get; }

    /// <param name="soundCacheFolder">where rendered sounds are kept between launches; none renders them each time</param>
    /// <param name="content">
    /// a loader already preparing the sounds and art (its own sound folder is used); the scenes that
    /// need them then load once they are in, while frames go on. None: everything is made here, now.
    /// </param>
    /// <param name="services">the stand-ins' settings; none reads them from the data folder's settings file and the environment</param>
    public GameSetup(Runtime rt, ArtLibrary? art = null, string? soundCacheFolder = null, ContentLoader? content = null, ServiceSettings? services = null)
    {
        if (content != null)
        {
            Art = art ?? new ArtLibrary(content.ArtRoot, content.Rasterizes, content.Detail);
            Audio = AudioAssets.WithSoundsLater(Assets.MasterVolume, Assets.MusicVolume, Assets.SfxVolume);
            content.Attach(rt, Art, Audio);
            rt.FrameSystems.Add(new ArtDetailFollower(rt, Art));
        }
        else
        {
            Art = art ?? new ArtLibrary();
            Audio = new AudioAssets(Assets.MasterVolume, Assets.MusicVolume, Assets.SfxVolume, soundCacheFolder);
        }
        Assets.Gameplay.musicTrack = Audio.MusicCue;
        var reg = rt.Scenes.Registry;
        reg.Register(GameAssets.InitializationScene, s => InitializationScene.Build(s, Assets));
        reg.Register(GameAssets.PersistentManagersScene, s => PersistentManagersScene.Build(s, Assets, Art, Audio),
            content == null ? null : () => content.LoadingScreenReady);
        reg.Register(GameAssets.GameCommonScene, s => GameCommonScene.Build(s, Assets, Audio));
        reg.Register(GameAssets.GameplayScene, s => GameplayScene.Build(s, Assets, Art),
            content == null ? null : () => content.IsDone);

        string data = rt.App.persistentDataPath;
        services ??= ServiceSettings.Load(Path.Combine(data, ServiceSettings.FileName), playerNamed: false);
        // The drawn stand-ins ask for their art when they first show, long after the content is in.
        Services = new DesktopServices(rt, data, services, path => Art.Get(path));
        Resources.Register(Bootstrapper.ServicesResource, ServicesTemplate.Build(services.Keys));
    }

    /// <summary>The services object, made from its resource before the first scene and kept across loads.</summary>
    public GameObject? CreateServices(Runtime rt) => Bootstrapper.Execute();

    /// <summary>Starts the game: the services, then the first scene on its own.</summary>
    public void Launch(Runtime rt)
    {
        CreateServices(rt);
        rt.Scenes.LoadScene(0);
    }
}
