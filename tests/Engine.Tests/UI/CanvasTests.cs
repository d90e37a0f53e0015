/*
 * Checks the canvas from layout to drawing: fitting the reference rectangle into a window,
 * clipping by masks, and placing children in a row. Each test builds its elements inside
 * Runtime.Build, runs one frame so that layout and drawing take place, and then reads positions
 * from the transforms or the recorded calls from the rig's renderer. Canvas units have their
 * origin at the centre with y upwards, while pixels start at the top left with y downwards, so
 * expected values change sign between the two.
 */
using System.Numerics;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Tests.UI;

public sealed class CanvasTests
{
    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920. For 1920 x 1080 that is 0.5625, so the
    /// box is 1080 * 0.5625 = 607.5 wide and starts at (1920 - 607.5) / 2 = 656.25.
    /// </summary>
    [Theory]
    // window, scale, box in pixels (origin top-left)
    [InlineData(540, 960, 0.5f, 0f, 0f, 540f, 960f)]
    [InlineData(1080, 1920, 1f, 0f, 0f, 1080f, 1920f)]
    [InlineData(960, 960, 0.5f, 210f, 0f, 540f, 960f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f, 607.5f, 1080f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f, 540f, 960f)]
    [InlineData(720, 1280, 0.6666667f, 0f, 0f, 720f, 1280f)]
    public void The_reference_portrait_is_fitted_into_the_window_and_centred_with_bars_beside_it(
        int w, int h, float scale, float x, float y, float bw, float bh)
    {
        using var ui = new UiRig(w, h);
        Image full = null!, corner = null!;
        Text label = null!;
        var canvas = ui.Run.Runtime.Build(() =>
        {
            var c = ui.Canvas();
            full = UiRig.Image("Full", c.transform, Vector2.Zero, Vector2.Zero);
            // Stretched over its parent, this image must cover the same pixels as the canvas
            // itself, which checks the transform path against PixelRect.
            full.rectTransform.Stretch();
            // 100 x 100 in the top-left corner of the reference rectangle
            corner = UiRig.Image("Corner", c.transform, new Vector2(50, -50), new Vector2(100, 100));
            // Anchored to the top-left corner, the centre at (50, -50) makes a 100-unit box touch
            // both edges, so its pixel position is exactly the box origin.
            corner.rectTransform.anchorMin = corner.rectTransform.anchorMax = new Vector2(0, 1);
            label = UiRig.Rect("Label", c.transform, Vector2.Zero, new Vector2(400, 100)).gameObject.AddComponent<Text>();
            label.text = "Fizzwell";
            label.fontSize = 48;
            return c;
        });
        ui.Run.Frame();

        Assert.Equal(scale, canvas.scaleFactor, 4);
        AssertRect(new Rect(x, y, bw, bh), canvas.PixelRect);
        AssertRect(new Rect(x, y, bw, bh), PixelBounds(canvas, full.rectTransform));
        AssertRect(new Rect(x, y, 100 * scale, 100 * scale), PixelBounds(canvas, corner.rectTransform));
        // Text scales with the art.
        Assert.Equal(48 * scale, ui.Renderer.LastTextSize, 3);
        // Two images, and a bar on each side where the window is not 9:16.
        int bars = (bw < w - 0.5f ? 2 : 0) + (bh < h - 0.5f ? 2 : 0);
        // Bars come in pairs: a 960 x 960 window leaves room at the sides only, which makes 2 + 2
        // = 4 quads. The half-pixel margin keeps rounding in a scale such as 0.6666667 from
        // counting as a bar.
        Assert.Equal(2 + bars, ui.Renderer.QuadsDrawn);

        // The bars are not UI: a press there reaches nothing, even under a full-screen image.
        var events = ui.Run.Runtime.EventSystem;
        Assert.NotNull(events.RaycastAt(new Vector2(w / 2f, h / 2f)));
        // Pixel (1, 1) lies in a bar whenever there is one; without bars it lies on the full-size
        // image and must hit.
        Assert.Equal(bars > 0, events.RaycastAt(new Vector2(1, 1)) == null);
    }

    /// <summary>
    /// Corner 1 is the top left and corner 3 the bottom right, so with pixel y growing downwards
    /// both differences come out positive. This holds for unrotated elements only.
    /// </summary>
    static Rect PixelBounds(Canvas c, RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var a = c.CanvasToPixel(corners[1]);
        var b = c.CanvasToPixel(corners[3]);
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>
    /// Compares field by field to two decimals, since the scaled values are floats and Rect
    /// equality would be exact.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    [Fact]
    public void Masks_clip_drawing_to_their_bounds_inside_any_outer_mask_and_end_with_the_canvas()
    {
        using var ui = new UiRig();
        ui.Run.Runtime.Build(() =>
        {
            var c = ui.Canvas();
            var outer = UiRig.Rect("Outer", c.transform, new Vector2(100, 200), new Vector2(400, 300));
            outer.gameObject.AddComponent<RectMask2D>();
            UiRig.Image("InOuter", outer, Vector2.Zero, new Vector2(50, 50));
            // Half outside the outer mask, to the right.
            var inner = UiRig.Rect("Inner", outer, new Vector2(200, 0), new Vector2(200, 100));
            inner.gameObject.AddComponent<RectMask2D>();
            UiRig.Image("InInner", inner, Vector2.Zero, new Vector2(50, 50));
            // Wholly outside the outer mask: not drawn at all.
            var gone = UiRig.Rect("Gone", outer, new Vector2(1000, 0), new Vector2(100, 100));
            gone.gameObject.AddComponent<RectMask2D>();
            UiRig.Image("InGone", gone, Vector2.Zero, new Vector2(50, 50));
            UiRig.Image("After", c.transform, Vector2.Zero, new Vector2(50, 50));
            return c;
        });
        ui.Run.Frame();

        var set = ui.Renderer.ScissorsSet;
        // outer: centre (100, 200) -> pixels (320, 380), 200 x 150
        Assert.Equal(new Rect(220, 305, 200, 150), set[0]);
        // inner: x 370..470 clipped to 420, y 355..405
        Assert.Equal(new Rect(370, 355, 50, 50), set[1]);
        // Leaving the inner mask must bring back the outer rectangle rather than switch clipping
        // off, and the same holds after the empty mask below.
        Assert.Equal(set[0], set[2]);
        Assert.Equal(0f, set[3].width);
        Assert.Equal(set[0], set[4]);
        Assert.Null(ui.Renderer.Scissor);
        // InOuter, InInner and After are drawn; InGone is not, because its mask has no width left.
        Assert.Equal(3, ui.Renderer.QuadsDrawn);
    }

    /// <summary>
    /// Children and gaps take 100 + 10 + 200 + 10 + 100 = 420 units, and the padding leaves x from
    /// -490 to 490 and y from -80 to 70. Centred, the row starts at -210, so the first centre is at
    /// -160 and y is (70 - 80) / 2 = -5. At the upper left the first centre is -490 + 50 = -440 and
    /// y is 70 - 50 = 20.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.MiddleCenter, -160f, -5f, 160f, -5f)]
    [InlineData(TextAnchor.UpperLeft, -440f, 20f, -120f, 20f)]
    [InlineData(TextAnchor.LowerRight, 120f, -30f, 440f, -30f)]
    public void A_row_lays_out_its_active_children_left_to_right_at_their_own_sizes(
        TextAnchor alignment, float firstX, float firstY, float lastX, float lastY)
    {
        using var ui = new UiRig();
        RectTransform first = null!, last = null!;
        ui.Run.Runtime.Build(() =>
        {
            var c = ui.Canvas();
            var row = UiRig.Rect("Row", c.transform, Vector2.Zero, new Vector2(1000, 200));
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 10;
            layout.paddingLeft = 10; layout.paddingRight = 10; layout.paddingTop = 30; layout.paddingBottom = 20;
            layout.childAlignment = alignment;
            // The far-off start position must be overwritten by the layout.
            first = UiRig.Rect("A", row, new Vector2(999, 999), new Vector2(100, 100));
            // If this inactive child took part, its 500 units and an extra gap would shift the
            // others.
            UiRig.Rect("Hidden", row, Vector2.Zero, new Vector2(500, 100)).gameObject.SetActive(false);
            UiRig.Rect("B", row, Vector2.Zero, new Vector2(200, 100));
            last = UiRig.Rect("C", row, Vector2.Zero, new Vector2(100, 100));
            return c;
        });
        ui.Run.Frame();
        Assert.Equal(new Vector2(firstX, firstY), first.anchoredPosition);
        Assert.Equal(new Vector2(lastX, lastY), last.anchoredPosition);
    }
}
