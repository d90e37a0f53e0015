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
    /// <summary>The scene's own art (the catalogue lists its own).</summary>
    public static readonly (string Path, float Scale)[] Art =
    [
        ("ui/background.svg", 1f), ("ui/button_round.svg", 1f), ("ui/icon_topping.svg", 1f),
        ("ui/pour_ring.svg", 1f), ("ui/pour_disc.svg", 1f), ("ui/pour_gloss.svg", 1f),
        ("ui/arrow_next.svg", 1f), ("ui/arrow_previous.svg", 1f),
        (GlassRig.BeltArt, CatalogAssets.SpriteScale),
    ];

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
        if (main != null) pour.Kit.CreateRig(main);
        else Log.Error("Gameplay scene: there is no main camera, so the liquid is not drawn");

        var canvas = Ui.Canvas("MainCanvas", 0);
        var root = Ui.Stretch("UIRoot", canvas.transform);
        root.gameObject.AddComponent<UIManager>();
        BuildPourHost(root, a, pour, art, configs.Cocktails);
    }

    /// <summary>The panel that carries the pour carousel and a topping button until the in-game panel does.</summary>
    static void BuildPourHost(RectTransform root, GameAssets a, PourRig pour, ArtLibrary art, CocktailConfig cocktails)
    {
        var panelRt = Ui.Stretch("PanelPourHost", root);
        var panel = panelRt.gameObject.AddComponent<PanelPourHost>();
        panel._onSceneReady = a.SceneReady;
        var list = cocktails._cocktailInfos;
        panel._cocktail = list.Length > 0 ? list[0] : null;

        var carousel = pour.BuildCarousel(panelRt);
        pour.AddController(carousel);

        var dropRt = Ui.Rect("BtnDropTopping", panelRt, Ui.Bottom, new Vector2(390f, 470f), new Vector2(170f, 170f));
        Ui.Image(dropRt, art.Get("ui/button_round.svg"));
        var icon = Ui.Rect("Icon", dropRt, Ui.Center, Vector2.Zero, new Vector2(110f, 110f));
        Ui.Image(icon, art.Get("ui/icon_topping.svg")).raycastTarget = false;
        panel._btnDropTopping = dropRt.gameObject.AddComponent<Button>();
    }
}
