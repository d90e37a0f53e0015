using System.Numerics;
using Fizzwell.Content.Catalog;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;
using Fizzwell.Game;

namespace Fizzwell.Content.Scenes;

/// <summary>The gameplay scene: the backdrop and the screens.</summary>
public static class GameplayScene
{
    /// <summary>The scene's own art (the catalogue lists its own).</summary>
    public static readonly (string Path, float Scale)[] Art = [("ui/background.svg", 1f)];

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
        CatalogAssets.AddToScene(scene, CatalogAssets.For(art));

        var canvas = Ui.Canvas("MainCanvas", 0);
        var title = Ui.Rect("Title", canvas.transform, Ui.Top, new Vector2(0, -260), new Vector2(900, 160));
        Ui.Text(title, "Fizzwell", 120, new Color(0.36f, 0.2f, 0.42f, 1f));
    }
}
