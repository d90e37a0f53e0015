/*
 * Runs an immediate-mode GUI panel in the headless runtime and checks when its button fires and
 * what text it draws. Pointer sets the input that the following frames will read, and Frame then
 * lets Panel.OnGUI run against it. Results are read from Panel.Presses and from the null
 * renderer's counters.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Tests;

public sealed class DebugGuiTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    public void Dispose() => _run.Dispose();

    sealed class Panel : Behaviour
    {
        public int Presses;
        public readonly GUIStyle Style = new() { fontSize = 0 };
        protected internal override void OnGUI()
        {
            GUI.Label(new Rect(0, 0, 200, 40), "a\nb", Style);
            // Button returns true on the frame that completes a click, so Presses counts clicks
            // and not frames held. The rectangle spans 10 to 110 across and 10 to 60 down.
            if (GUI.Button(new Rect(10, 10, 100, 50), "Go")) Presses++;
        }
    }

    // GUI pixels have the origin at the top left; input at the bottom left.
    void Pointer(float x, float guiY, bool down)
    {
        float y = _run.Backend.ScreenHeight - guiY;
        // The feeder stays in place, so the pointer and button keep this state in later frames
        // until Pointer is called again.
        _run.Backend.InputFeeder = s => { s.PointerPosition = new Vector2(x, y); s.Buttons[0] = down; };
    }

    [Fact]
    public void A_button_fires_on_the_release_over_it_of_a_press_that_began_over_it()
    {
        var p = _run.Runtime.Build(() => new GameObject("Gui").AddComponent<Panel>());
        // Press and release need a frame apiece, because the button level is sampled once per
        // frame. Both points are inside the button, though they differ.
        Pointer(50, 30, true); _run.Frame();
        Pointer(60, 35, false); _run.Frame();
        Assert.Equal(1, p.Presses);
        // Two half clicks follow: pressed outside and released over the button, then the reverse.
        // Neither may add to the count.
        Pointer(300, 300, true); _run.Frame();
        Pointer(50, 30, false); _run.Frame();
        Pointer(50, 30, true); _run.Frame();
        Pointer(300, 300, false); _run.Frame();
        Assert.Equal(1, p.Presses);
    }

    [Fact]
    public void A_style_of_size_zero_draws_at_the_default_size_and_each_line_apart()
    {
        _run.Runtime.Build(() => new GameObject("Gui").AddComponent<Panel>());
        _run.Frame();
        // two label lines and the button's caption
        Assert.Equal(3, _run.Backend.NullRenderer.TextsDrawn);
        Assert.Equal(GUIStyle.DefaultFontSize, _run.Backend.NullRenderer.LastTextSize);
    }

    [Fact]
    public void Nothing_is_drawn_by_a_disabled_component()
    {
        var p = _run.Runtime.Build(() => new GameObject("Gui").AddComponent<Panel>());
        // Disabled before the first frame, so the count of texts must stay at zero from the start.
        p.enabled = false;
        _run.Frame();
        Assert.Equal(0, _run.Backend.NullRenderer.TextsDrawn);
    }
}
