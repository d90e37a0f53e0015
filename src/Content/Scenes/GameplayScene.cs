using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;

namespace Fizzwell.Content.Scenes;

/// <summary>The gameplay scene: the backdrop and the screens.</summary>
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

        var canvas = Ui.Canvas("MainCanvas", 0);
        var title = Ui.Rect("Title", canvas.transform, Ui.Top, new Vector2(0, -260), new Vector2(900, 160));
        Ui.Text(title, "Fizzwell", 120, new Color(0.36f, 0.2f, 0.42f, 1f));
    }
}
