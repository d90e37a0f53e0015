/*
 * Tests how a slider turns presses and drags into a value and how its fill and handle follow.
 * Build makes a 600-wide slider at the centre of a canvas, and the tests then steer the mouse
 * through UiRig, where each move, press or release also runs a frame. Positions count from the
 * centre, so on a range of 0 to 1 a track press at x gives (x + 300) / 600.
 */
using System.Numerics;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    readonly UiRig _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>A 600-wide slider at the centre: track, fill area with fill, handle area with a 40-wide handle.</summary>
    Slider Build(float min = 0, float max = 1, bool whole = false, float start = 0)
    {
        return _ui.Run.Runtime.Build(() =>
        {
            var c = _ui.Canvas();
            var root = UiRig.Image("Slider", c.transform, Vector2.Zero, new Vector2(600, 40));
            var fillArea = UiRig.Rect("Fill Area", root.transform, Vector2.Zero, Vector2.Zero);
            fillArea.Stretch();
            var fill = UiRig.Image("Fill", fillArea, Vector2.Zero, Vector2.Zero);
            fill.rectTransform.Stretch();
            var handleArea = UiRig.Rect("Handle Slide Area", root.transform, Vector2.Zero, Vector2.Zero);
            handleArea.Stretch();
            var handle = UiRig.Image("Handle", handleArea, Vector2.Zero, new Vector2(40, 60));
            var s = root.gameObject.AddComponent<Slider>();
            s.fillRect = fill.rectTransform;
            s.handleRect = handle.rectTransform;
            s.minValue = min;
            s.maxValue = max;
            s.wholeNumbers = whole;
            // The range and rounding are set first, so a start of 10 meets a maximum of 10 that is
            // already in place.
            s.SetValueWithoutNotify(start);
            return s;
        });
    }

    /// <summary>
    /// With whole numbers from 0 to 10, a press at -100 is 200 / 600 * 10 = 3.33 and rounds to 3. A
    /// drag past an end clamps, so 900 gives 1.
    /// </summary>
    [Theory]
    // press at x (reference units from the slider's centre), then drag to x2: value after the press, after the drag
    [InlineData(0f, 1f, false, -150f, 150f, 0.25f, 0.75f)]
    [InlineData(0f, 1f, false, -280f, 900f, 0.0333333f, 1f)]
    [InlineData(0f, 1f, false, 200f, -900f, 0.8333333f, 0f)]
    [InlineData(0f, 10f, true, -100f, 65f, 3f, 6f)]
    [InlineData(-1f, 1f, false, 0f, -150f, 0f, -0.5f)]
    public void The_value_follows_a_press_on_the_track_and_the_drag_after_it(
        float min, float max, bool whole, float pressX, float dragX, float afterPress, float afterDrag)
    {
        // Starting at the maximum puts the 40-wide handle at x = 300, clear of the presses below,
        // so they land on the track and the value jumps to them.
        var slider = Build(min, max, whole, start: max);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        _ui.Run.Frame();
        _ui.Press(new Vector2(pressX, 0));
        Assert.Equal(afterPress, slider.value, 4);
        _ui.MoveTo(new Vector2((pressX + dragX) / 2, 0));
        // The pointer ends far above the 40-high slider, so the drag has to go on after it leaves
        // the track.
        _ui.MoveTo(new Vector2(dragX, 300));
        _ui.Release();
        Assert.Equal(afterDrag, slider.value, 4);
        Assert.Equal(afterDrag, seen[^1], 4);
        // The fill and the handle stand at the value.
        Assert.Equal(slider.normalizedValue, slider.fillRect!.anchorMax.X, 4);
        Assert.Equal(slider.normalizedValue, slider.handleRect!.anchorMin.X, 4);
    }

    [Fact]
    public void A_press_on_the_handle_keeps_the_grip_instead_of_jumping_and_a_disabled_slider_ignores_the_pointer()
    {
        var slider = Build(start: 0.5f);
        _ui.Run.Frame();
        // The handle stands at the centre; take it 15 units right of its middle.
        _ui.Press(new Vector2(15, 0));
        Assert.Equal(0.5f, slider.value, 4);
        // The grip of 15 is kept, so the handle's middle goes to 75 - 15 = 60 and the value to 360
        // / 600 = 0.6.
        _ui.MoveTo(new Vector2(75, 0));
        _ui.Release();
        Assert.Equal(0.6f, slider.value, 4);

        slider.interactable = false;
        // Were the slider still interactable, this track press would give 50 / 600 = 0.083.
        _ui.Press(new Vector2(-250, 0));
        _ui.MoveTo(new Vector2(-290, 0));
        _ui.Release();
        Assert.Equal(0.6f, slider.value, 4);
    }
}
