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
    public static void Build(Scene scene, GameAssets a, ArtLibrary art)
    {
        var bg = new GameObject("Background");
        var sr = bg.AddComponent<SpriteRenderer>();
        sr.sprite = art.Get("ui/background.svg");
        // The backdrop fills the portrait view whatever its pixel size.
        float h = GameCommonScene.CameraSize * 2f;
        sr.size = new Vector2(h * 1080f / 1920f, h);
        sr.sortingOrder = -100;

        var gm = new GameObject("GamePlayManager").AddComponent<GamePlayManager>();
        gm._onLoadGamePlay = a.LoadGamePlay;
        gm._gameplaySceneSO = a.Gameplay;
        gm._onGameReady = a.SceneReady;
        gm._onGameInit = a.GameInit;
        gm._onGameActive = a.GameActive;
        gm._onGameWin = a.GameWin;
        gm._onGameLose = a.GameLose;
        gm._onGameRevive = a.GameRevive;
        gm._onChangeCoin = a.CoinChanged;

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

        var canvas = Ui.Canvas("MainCanvas", 0);
        var root = Ui.Stretch("UIRoot", canvas.transform);
        InGameHud.Build(root, art, pour);
        var select = Ui.Stretch("PanelSelectCocktail", root).gameObject;
        select.AddComponent<PanelSelectCocktail>();
        select.SetActive(false);
        root.gameObject.AddComponent<UIManager>();

        var play = new GameObject("GamePlayController").AddComponent<GamePlayController>();
        play._onGameReady = a.SceneReady;
        play._onChangeMusicVolume = a.MusicVolume;
        // Stands in for cocktail selection until the home screen exists: the first cocktail starts in DIY mode at scene ready.
        var list = configs.Cocktails._cocktailInfos;
        play._isTest = true;
        play._typeGameTest = TypeMode.DIY;
        play._cocktailInfoSO = list.Length > 0 ? list[0] : null;
    }
}
