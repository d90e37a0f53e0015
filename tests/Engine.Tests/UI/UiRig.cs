/*
 * Gives UI tests a headless runner, a simulated mouse and fingers, and short builders for
 * canvases, images and buttons. The input state lives in public fields that a feeder copies into
 * the engine's input, so it stays as set until a test changes it. The pointer helpers change that
 * state and then run one frame; a test that edits Fingers has to run the frame itself. Dispose the
 * rig to dispose its runner.
 */
using System.Numerics;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Tests.UI;

/// <summary>A headless frame loop with a mouse the test moves, and helpers that build UI the way a scene builder does.</summary>
public sealed class UiRig : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public Vector2 Mouse;
    public readonly bool[] Buttons = new bool[InputState.ButtonCount];
    public readonly List<Touch> Fingers = new();

    public UiRig(int width = 540, int height = 960)
    {
        Run.Backend.ScreenWidth = width;
        Run.Backend.ScreenHeight = height;
        // The feeder reads the fields when it is called, so later changes are picked up without
        // registering it again. Touches are cleared first, or lifted fingers would stay and held
        // ones would pile up.
        Run.Backend.InputFeeder = s =>
        {
            s.PointerPosition = Mouse;
            Array.Copy(Buttons, s.Buttons, Buttons.Length);
            s.Touches.Clear();
            s.Touches.AddRange(Fingers);
        };
    }

    public NullRenderer Renderer => Run.Backend.NullRenderer;

    public Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var c = GameObject.CreateUI(name).AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).transform;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 position, Vector2 size, float alpha = 1f)
    {
        var img = Rect(name, parent, position, size).gameObject.AddComponent<Image>();
        img.color = new Color(1, 1, 1, alpha);
        return img;
    }

    /// <summary>A button with an image, counting its clicks.</summary>
    public static (Button Button, Func<int> Clicks) Button(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var img = Image(name, parent, position, size);
        var b = img.gameObject.AddComponent<Button>();
        // The returned function closes over this variable, so it gives the count at the time it is
        // called, not the count when the button was built.
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        return (b, () => clicks);
    }

    /// <summary>A canvas point (reference units from the centre) in screen pixels as input reports them (origin lower-left).</summary>
    public Vector2 Screen(Vector2 canvasPoint)
    {
        // The type name is qualified because plain Canvas means the method above here. At the
        // default 540 x 960 both sides are half the reference, so the scale is 0.5 and the point
        // (100, 200) becomes (320, 580).
        var (scale, _) = Engine.UI.Canvas.Fit(new Vector2(Run.Backend.ScreenWidth, Run.Backend.ScreenHeight), new Vector2(1080, 1920));
        return new Vector2(Run.Backend.ScreenWidth * 0.5f + canvasPoint.X * scale, Run.Backend.ScreenHeight * 0.5f + canvasPoint.Y * scale);
    }

    public void MoveTo(Vector2 canvasPoint) { Mouse = Screen(canvasPoint); Run.Frame(); }
    /// <summary>
    /// The pointer arrives and the button goes down in the same frame, with no hover frame before
    /// it.
    /// </summary>
    public void Press(Vector2 canvasPoint) { Mouse = Screen(canvasPoint); Buttons[0] = true; Run.Frame(); }
    /// <summary>
    /// The mouse stays where it was, so the release lands on the last point pressed or moved to.
    /// </summary>
    public void Release() { Buttons[0] = false; Run.Frame(); }
    public void Click(Vector2 canvasPoint) { Press(canvasPoint); Release(); }

    public void Dispose() => Run.Dispose();
}
