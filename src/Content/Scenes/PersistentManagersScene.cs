using System.Numerics;
using Fizzwell.Content.Audio;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game;

namespace Fizzwell.Content.Scenes;

/// <summary>The managers that live for the whole run: scene loader, save data, fade and loading screen.</summary>
public static class PersistentManagersScene
{
    // The cover sits above every game view; the loading screen shows on top of the cover.
    public const int FadeSortingOrder = 900;
    public const int LoadingSortingOrder = 950;

    /// <summary>The loading screen's art: the first thing a content loader draws, since nothing shows before it.</summary>
    public static readonly (string Path, float Scale)[] LoadingScreenArt =
    [
        ("ui/loading_bg.svg", GameplayScene.BackdropScale), ("ui/logo.svg", 1f), ("ui/spinner.svg", 1f), ("ui/bar_bg.svg", 1f), ("ui/bar_fill.svg", 1f),
    ];

    public static void Build(Scene scene, GameAssets a, ArtLibrary art, AudioAssets audio)
    {
        var loader = ChannelLinks.Link(new GameObject("SceneLoader").AddComponent<SceneLoader>(), a);
        loader._gamecommonScene = a.GameCommon;

        var data = new GameObject("DataManager").AddComponent<DataManager>();
        data._saveSystem = a.SaveSystem;

        new GameObject("HapticManager").AddComponent<HapticManager>();
        AudioSceneParts.AddToPersistentManagers(scene, audio);

        BuildFade(a);
        BuildLoadingScreen(a, art);
    }

    static void BuildFade(GameAssets a)
    {
        var canvas = Ui.Canvas("FadeCanvas", FadeSortingOrder);
        var overlay = Ui.Image(Ui.Stretch("FadeOverlay", canvas.transform), null, new Color(0, 0, 0, 0));
        var fade = ChannelLinks.Link(canvas.gameObject.AddComponent<FadeManager>(), a);
        fade._imageComponent = overlay;
    }

    static void BuildLoadingScreen(GameAssets a, ArtLibrary art)
    {
        var canvas = Ui.Canvas("LoadingCanvas", LoadingSortingOrder);
        var screen = Ui.Stretch("LoadingInterface", canvas.transform);
        Ui.Image(screen, art.Get("ui/loading_bg.svg", GameplayScene.BackdropScale));
        var logo = art.Get("ui/logo.svg");
        // Its size in reference pixels, 100 to a world unit, whatever the detail it is drawn at.
        Ui.Image(Ui.Rect("Logo", screen, Ui.Center, new Vector2(0, 560), logo.WorldSize * 100f), logo).preserveAspect = true;

        var spinner = Ui.Rect("Spinner", screen, Ui.Bottom, new Vector2(0, 520), new Vector2(150, 150));
        Ui.Image(spinner, art.Get("ui/spinner.svg")).preserveAspect = true;
        spinner.gameObject.AddComponent<SpinningUI>();

        var bar = Ui.Rect("ProgressBar", screen, Ui.Bottom, new Vector2(0, 330), new Vector2(800, 60));
        Ui.Image(bar, art.Get("ui/bar_bg.svg"));
        var fill = Ui.Image(Ui.Stretch("Fill", bar), art.Get("ui/bar_fill.svg"));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;

        screen.gameObject.SetActive(false);
        var manager = ChannelLinks.Link(canvas.gameObject.AddComponent<LoadingScreenManager>(), a);
        manager.loadingInterface = screen.gameObject;
        manager._progressLoading = fill;
    }
}
