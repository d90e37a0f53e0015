using System.Numerics;
using Fizzwell.Content;
using Fizzwell.Content.Scenes;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;

namespace Fizzwell.Bench;

/// <summary>
/// One screen of the UI toolkit to look at: buttons in their normal, pressed and disabled looks, a
/// row of pour-button art clipped by a mask, a slider, a filled bar, a radial fill, a faded group
/// and markers in the corners of the reference rectangle, over a world backdrop so that the pillar
/// box shows on windows that are not 9:16.
/// </summary>
public static class UiShowcase
{
    public static int Run(Runtime rt, string? screenshotPath, TextWriter output)
    {
        var art = new ArtLibrary();
        Build(art);
        for (int i = 0; i < 3; i++) rt.Tick();
        output.WriteLine($"ui showcase: {rt.Backend.ScreenWidth}x{rt.Backend.ScreenHeight}");
        return ShowcaseShot.Take(rt, screenshotPath, output);
    }

    static readonly Color Ink = new(0.29f, 0.16f, 0.34f, 1f);

    static void Build(ArtLibrary art) => Runtime.Current.Build(() =>
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = new Color(0.55f, 0.8f, 0.75f, 1f);
        ViewBackdrop.Add(art);

        var canvas = Ui.Canvas("ShowcaseCanvas", 0);
        var root = canvas.transform;
        Ui.Text(Ui.Rect("Title", root, Ui.Top, new Vector2(0, -140), new Vector2(1000, 120)), "UI toolkit", 96, Ink);
        Ui.Image(Ui.Rect("Panel", root, Ui.Center, new Vector2(0, 0), new Vector2(980, 1500)), art.Get("ui/panel.svg"));

        // Buttons: normal, held down, disabled.
        var row = Ui.Rect("Buttons", root, Ui.Center, new Vector2(0, 560), new Vector2(960, 160));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 20;
        string[] names = { "Normal", "Pressed", "Disabled" };
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            var rt = Ui.Rect(names[i], row, Ui.Center, Vector2.Zero, new Vector2(300, 130));
            Ui.Image(rt, art.Get("ui/button.svg"));
            buttons[i] = rt.gameObject.AddComponent<Button>();
            Ui.Text(Ui.Stretch("Label", rt), names[i], 48, Color.white).raycastTarget = false;
        }
        buttons[2].interactable = false;

        // A row wider than its mask: the outer pour buttons are cut at the mask's edges.
        var frame = Ui.Rect("CarouselFrame", root, Ui.Center, new Vector2(0, 250), new Vector2(760, 300));
        Ui.Image(frame, null, new Color(1f, 1f, 1f, 0.55f));
        var mask = Ui.Rect("Mask", frame, Ui.Center, Vector2.Zero, new Vector2(700, 260));
        mask.gameObject.AddComponent<RectMask2D>();
        var pours = Ui.Rect("Pours", mask, Ui.Center, new Vector2(-60, 0), new Vector2(1300, 240));
        var pourRow = pours.gameObject.AddComponent<HorizontalLayoutGroup>();
        pourRow.spacing = 30;
        Color[] liquids = { new(0.96f, 0.55f, 0.13f), new(0.85f, 0.16f, 0.38f), new(0.36f, 0.72f, 0.25f), new(0.25f, 0.55f, 0.95f), new(0.6f, 0.3f, 0.8f) };
        foreach (var c in liquids) Ui.Image(Ui.Rect("Pour", pours, Ui.Center, Vector2.Zero, new Vector2(220, 220)), art.Get("ui/pour_button.svg"), c);

        // A slider at 0.35.
        var sliderRt = Ui.Rect("Slider", root, Ui.Center, new Vector2(0, 0), new Vector2(800, 60));
        Ui.Image(sliderRt, art.Get("ui/bar_bg.svg"));
        var fillArea = Ui.Stretch("Fill Area", sliderRt);
        var fill = Ui.Image(Ui.Stretch("Fill", fillArea), null, new Color(1f, 0.42f, 0.55f, 1f));
        var handleArea = Ui.Stretch("Handle Slide Area", sliderRt);
        var handle = Ui.Image(Ui.Rect("Handle", handleArea, Ui.Center, Vector2.Zero, new Vector2(100, 100)), art.Get("ui/button_round.svg"));
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.value = 0.35f;

        // A bar filled to 60 %, and a radial fill at 70 %.
        var bar = Ui.Rect("Bar", root, Ui.Center, new Vector2(0, -170), new Vector2(800, 60));
        Ui.Image(bar, art.Get("ui/bar_bg.svg"));
        var barFill = Ui.Image(Ui.Stretch("Fill", bar), art.Get("ui/bar_fill.svg"));
        barFill.type = ImageType.Filled;
        barFill.fillAmount = 0.6f;
        var radial = Ui.Image(Ui.Rect("Radial", root, Ui.Center, new Vector2(-250, -420), new Vector2(240, 240)), art.Get("ui/icon_tint.svg"), new Color(0.25f, 0.55f, 0.95f, 1f));
        radial.type = ImageType.Filled;
        radial.fillMethod = FillMethod.Radial360;
        radial.fillAmount = 0.7f;

        // A group at half opacity.
        var group = Ui.Rect("Faded", root, Ui.Center, new Vector2(200, -420), new Vector2(360, 140));
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Ui.Image(group, art.Get("ui/button.svg"));
        Ui.Text(Ui.Stretch("Label", group), "Faded", 48, Color.white);

        Ui.Text(Ui.Rect("Footer", root, Ui.Bottom, new Vector2(0, 200), new Vector2(1000, 200)), "Text and art\nscale together", 56, Ink);

        // Markers in the four corners of the reference rectangle.
        Vector2[] corners = { new(0, 0), new(1, 0), new(0, 1), new(1, 1) };
        foreach (var a in corners)
        {
            var m = Ui.Rect("Corner", root, a, new Vector2((0.5f - a.X) * 80, (0.5f - a.Y) * 80), new Vector2(80, 80));
            Ui.Image(m, null, new Color(0.85f, 0.16f, 0.38f, 1f));
        }
        // The pressed look, as if a finger were on it.
        var held = new PointerEventData();
        buttons[1].OnPointerEnter(held);
        buttons[1].OnPointerDown(held);
        return canvas;
    });
}
