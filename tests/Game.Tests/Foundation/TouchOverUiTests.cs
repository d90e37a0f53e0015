using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game.Tests.Foundation;

/// <summary>The touch-over-UI test in the game's own scenes, with the real fade overlay above everything.</summary>
public sealed class TouchOverUiTests : IDisposable
{
    readonly GameFixture _game = new();
    public void Dispose() => _game.Dispose();

    bool TouchAt(Vector2 screen)
    {
        var touches = _game.Run.Runtime.Input.Touches;
        touches.Clear();
        touches.Add(new Touch { fingerId = 0, position = screen, phase = PointerPhase.Began });
        try { return UtilGame.CheckTouchUI(); }
        finally { touches.Clear(); }
    }

    [Fact]
    public void The_fade_overlay_takes_touches_only_while_it_covers_the_screen()
    {
        _game.UntilSceneReady(2000);
        _game.Run.RunSeconds(0.6);
        var overlay = EngineObject.FindFirstObjectByType<FadeManager>()!._imageComponent!;
        Assert.Equal(0f, overlay.color.a);

        var middle = new Vector2(270, 480);
        // the scene starts on home, whose Play card covers (-250, 70) units from the centre: (145, 515) pixels at 540 x 960
        var button = new Vector2(145, 515);
        Assert.False(TouchAt(middle));
        Assert.True(TouchAt(button));

        _game.Assets.Fade.FadeIn(0.5f, Color.black);
        _game.Run.RunSeconds(0.25);
        Assert.True(TouchAt(middle), "half covered");
        _game.Run.RunSeconds(0.3);
        Assert.Equal(1f, overlay.color.a);
        Assert.True(TouchAt(middle));

        _game.Assets.Fade.FadeOut(0.5f, Color.black);
        _game.Run.RunSeconds(0.6);
        Assert.False(TouchAt(middle));
    }
}
