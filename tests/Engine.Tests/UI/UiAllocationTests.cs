/*
 * Checks that UI frames allocate no managed memory while a mouse and a finger work the controls.
 * The scene has a masked row of labelled buttons, a slider and a button in a half-transparent
 * group. Pattern plays one round of input over them; it runs twice unmeasured and then five times
 * between two readings of the thread's allocation counter. The click count and slider value show
 * afterwards that the input really reached the controls.
 */
using System.Numerics;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Tests.UI;

public sealed class UiAllocationTests
{
    [Fact]
    public void Frames_with_the_pointer_hovering_pressing_and_dragging_over_the_ui_allocate_nothing()
    {
        using var ui = new UiRig();
        Slider slider = null!;
        int clicks = 0;
        ui.Run.Runtime.Build(() =>
        {
            var c = ui.Canvas();
            var mask = UiRig.Rect("Mask", c.transform, new Vector2(0, -400), new Vector2(700, 300));
            mask.gameObject.AddComponent<RectMask2D>();
            var row = UiRig.Rect("Row", mask, Vector2.Zero, new Vector2(1200, 250));
            row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 20;
            for (int i = 0; i < 5; i++)
            {
                var (b, _) = UiRig.Button("Pour" + i, row, Vector2.Zero, new Vector2(200, 200));
                // The five buttons share this counter, so it does not matter which of them the
                // pattern's click hits.
                b.onClick.AddListener(() => clicks++);
                var label = UiRig.Rect("Label", b.transform, Vector2.Zero, new Vector2(180, 60)).gameObject.AddComponent<Text>();
                label.text = "Pour";
            }
            var s = UiRig.Image("Slider", c.transform, new Vector2(0, 300), new Vector2(600, 40));
            slider = s.gameObject.AddComponent<Slider>();
            var group = UiRig.Rect("Group", c.transform, new Vector2(0, 700), new Vector2(400, 200)).gameObject.AddComponent<CanvasGroup>();
            group.alpha = 0.5f;
            UiRig.Button("Faded", group.transform, Vector2.Zero, new Vector2(400, 200));
            return c;
        });

        void Pattern()
        {
            for (int i = 0; i < 10; i++) ui.MoveTo(new Vector2(-400 + 80 * i, -400));
            ui.Press(new Vector2(0, -400));
            // The pointer shifts a little while held, and the press must still count as a click.
            ui.MoveTo(new Vector2(5, -395));
            ui.Release();
            ui.Press(new Vector2(-200, 300));
            for (int i = 0; i < 10; i++) ui.MoveTo(new Vector2(-200 + 40 * i, 300));
            ui.Release();
            // The finger touches the button in the faded group. Clear keeps the list's capacity,
            // so adding a finger again in a later round does not grow the list.
            ui.Fingers.Add(new Touch { fingerId = 1, position = ui.Screen(new Vector2(0, 700)) });
            ui.Run.Frame(3);
            ui.Fingers.Clear();
            ui.Run.Frame();
        }

        // Buffers and caches that are filled on first use get allocated here, outside the
        // measurement.
        Pattern();
        Pattern();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 5; k++) Pattern();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without this check a pattern that hit nothing would pass with zero bytes.
        Assert.True(clicks >= 5);
        // The drag ends at -200 + 40 * 9 = 160, right of the slider's centre.
        Assert.True(slider.value > 0.5f);
    }
}
