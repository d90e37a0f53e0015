using System.Numerics;
using Fizzwell.Content.Catalog;
using Fizzwell.Content.Liquid;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;
using Fizzwell.Game;

namespace Fizzwell.Content.Scenes;

/// <summary>The gameplay scene: the backdrop, the glass, toppings and belt, the liquid and the screens.</summary>
public static class GameplayScene
{
    /// <summary>
    /// Full-screen backdrops, like all art, are drawn at the size the window shows them (a 540 x 960
    /// picture in the default window).
    /// </summary>
    public const float BackdropScale = 1f;

    /// <summary>The scene's own art (the catalogue lists its own).</summary>
    public static readonly (string Path, float Scale)[] Art =
    [
        ("ui/background.svg", BackdropScale), ("ui/button_round.svg", 1f), ("ui/icon_topping.svg", 1f),
        ("ui/pour_ring.svg", 1f), ("ui/pour_disc.svg", 1f), ("ui/pour_gloss.svg", 1f),
        ("ui/arrow_next.svg", 1f), ("ui/arrow_previous.svg", 1f),
        (GlassRig.BeltArt, CatalogAssets.SpriteScale),
        // the in-game HUD
        ("ui/panel.svg", 1f), ("ui/item_frame.svg", 1f), ("ui/item_frame_selected.svg", 1f),
        ("ui/icon_ad.svg", 1f), ("ui/icon_back.svg", 1f), ("ui/icon_glass.svg", 1f), ("ui/icon_hand.svg", 1f),
        ("ui/icon_next.svg", 1f), ("ui/icon_straw.svg", 1f), ("ui/icon_eye.svg", 1f), ("ui/icon_eye_off.svg", 1f),
        // home and cocktail selection (the logo comes with the loading screen)
        ("ui/mode_drink.svg", 1f), ("ui/mode_diy.svg", 1f), ("ui/mode_buffet.svg", 1f),
        ("ui/title_select.svg", 1f), ("ui/page_dot.svg", 1f),
        // the day and coin boards, the settings panel, the rating prompt and the no-internet panel
        ("ui/icon_coin.svg", 1f), ("ui/icon_settings.svg", 1f), ("ui/icon_home.svg", 1f), ("ui/icon_reset.svg", 1f),
        ("ui/icon_music_on.svg", 1f), ("ui/icon_music_off.svg", 1f), ("ui/icon_sound_on.svg", 1f), ("ui/icon_sound_off.svg", 1f),
        ("ui/icon_haptic_on.svg", 1f), ("ui/icon_star.svg", 1f), ("ui/icon_star_empty.svg", 1f), ("ui/icon_wifi_off.svg", 1f),
        // the test ads the desktop draws in the window, the native one's AdChoices mark among them
        ("ui/test_ad.svg", 1f), ("ui/ad_card.svg", 1f), ("ui/button.svg", 1f), ("ui/icon_close.svg", 1f), ("ui/ad_choices.svg", 1f),
    ];

    public static void Build(Scene scene, GameAssets a, ArtLibrary art)
    {
        ViewBackdrop.Add(art);

        var gm = ChannelLinks.Link(new GameObject("GamePlayManager").AddComponent<GamePlayManager>(), a);
        gm._gameplaySceneSO = a.Gameplay;

        // The catalogue templates are made once per run; the scene gets the four catalogue singletons.
        var catalog = CatalogAssets.For(art);
        var configs = CatalogAssets.AddToScene(scene, catalog);

        // The glass holder with every glass, the topping spawn point, the belt and the ground zone.
        GlassRig.Build(null, catalog, art);

        // The liquid: the effect camera and quad beside the main camera of the game-common scene.
        var pour = PourRig.For(art);
        var main = Camera.main;
        LiquidRig? liquid = null;
        if (main != null) liquid = pour.Kit.CreateRig(main);
        else Log.Error("Gameplay scene: there is no main camera, so the liquid is not drawn");

        // The Buffet steps zoom and move both cameras together.
        var cams = new GameObject("CameraManager").AddComponent<CameraManager>();
        cams._mainCam = main;
        cams._effectCam = liquid?.EffectCamera;

        CameraBackground(main, art);

        var canvas = Ui.Canvas("MainCanvas", 0);
        var root = Ui.Stretch("UIRoot", canvas.transform);
        // Home is the screen the scene starts on, so a reload of the scene comes back to it.
        InGameHud.Build(root, art, pour).gameObject.SetActive(false);
        MenuScreens.BuildSelect(root, art, configs.Cocktails.CocktailInfos.Length);
        MenuScreens.BuildHome(root, art, a);
        // Over the drink and the menus: the settings panel and the rating prompt.
        SettingsScreens.BuildSettings(root, art, a);
        SettingsScreens.BuildRating(root, art);
        root.gameObject.AddComponent<UIManager>();
        OfflinePanel.Build(art);

        ChannelLinks.Link(new GameObject("GamePlayController").AddComponent<GamePlayController>(), a);
    }

    /// <summary>Above the backdrop and behind the drink: the camera picture fills the view while the camera background is on.</summary>
    public const int CameraBackgroundOrder = -50;

    internal static void CameraBackground(Camera? main, ArtLibrary art)
    {
        var canvas = Ui.Canvas("CameraBGCanvas", CameraBackgroundOrder);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = main;
        var rt = Ui.Stretch("CameraBG", canvas.transform);
        var raw = rt.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        // Until a camera picture comes the picture is the drawn background, at its own proportions.
        var backdrop = art.Get("ui/background.svg", BackdropScale);
        raw.texture = backdrop.texture;
        var fitter = rt.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = AspectMode.EnvelopeParent;
        fitter.aspectRatio = backdrop.rect.w / backdrop.rect.h;
        rt.gameObject.SetActive(false);
        var bg = new GameObject("BGController").AddComponent<BGController>();
        bg._rawImage = raw;
        bg._aspectRatioFitter = fitter;
        bg._texDefaultBG = backdrop.texture;
        new GameObject("NativeCameraController").AddComponent<NativeCameraController>();
    }
}
