using Fizzwell.Content;
using Fizzwell.Content.Liquid;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game;

namespace Fizzwell.Bench;

/// <summary>
/// The pour buttons to look at: a three-colour drink poured into the liquid stage's glass with its
/// carousel under it, then a six-colour drink with the carousel paged to its right end. One screenshot of each
/// when paths are given and there is a window.
/// </summary>
public static class PourShowcase
{
    public static readonly string[] ThreeColours = { "#E8344E", "#FF8A3D", "#FFC94A" };

    public static int Run(Runtime rt, IReadOnlyList<string> screenshotPaths, TextWriter output)
    {
        var stage = new LiquidShowcase();
        var art = new ArtLibrary();
        var rig = new PourRig(stage.Kit, art);
        var canvas = rt.Build(() => Ui.Canvas("MainCanvas", 0));
        // A little lower than in the game, clear of the stage's glass.
        var carousel = rig.BuildCarousel(canvas.transform, new System.Numerics.Vector2(0f, 190f));
        var controller = rig.AddController(carousel);
        Showcase.Frames(rt, 2);
        output.WriteLine($"pour showcase: {rt.Backend.ScreenWidth}x{rt.Backend.ScreenHeight}");
        int failures = 0;

        var three = new Color[ThreeColours.Length];
        for (int i = 0; i < three.Length; i++) three[i] = Color.FromHex(ThreeColours[i]);
        Pour(rt, controller, three, seconds: 1.2);
        Report(output, controller, carousel);
        failures += Shot(rt, screenshotPaths, 0, output);

        controller.RemoveWater();
        Showcase.Frames(rt, 1);
        var six = new Color[6];
        Array.Copy(PourRig.BuffetPalette, six, 6);
        Pour(rt, controller, six, seconds: 0.8);
        // Paged to the right end: the last three colours show and the next arrow has faded.
        for (int i = 0; i < 3; i++)
        {
            carousel.Next_OnClick();
            Showcase.Seconds(rt, UIWaterContain.SlideSeconds + 0.05);
        }
        Report(output, controller, carousel);
        failures += Shot(rt, screenshotPaths, 1, output);
        return failures == 0 ? 0 : 1;
    }

    static void Pour(Runtime rt, WaterController controller, Color[] colours, double seconds)
    {
        controller.Init(colours);
        Showcase.Frames(rt, 2);
        controller.AutoSpawn();
        Showcase.Seconds(rt, seconds);
        controller.StopSpawn();
        Showcase.Seconds(rt, 2.0);
    }

    static void Report(TextWriter output, WaterController controller, UIWaterContain carousel)
    {
        var buttons = controller.WaterSpawners ?? Array.Empty<WaterSpawner>();
        int drops = 0;
        foreach (var b in buttons)
            foreach (var p in b.Spawner?.WaterDropsObjects ?? Array.Empty<MetaballParticleClass>())
                if (p.Alive() && p.Active) drops++;
        var xs = new string[carousel.AllWaters.Count];
        for (int i = 0; i < xs.Length; i++) xs[i] = carousel.AllWaters[i].anchoredPosition.X.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        var next = carousel._btnNext;
        var previous = carousel._btnPrevious;
        string arrows = next != null && next.gameObject.activeSelf
            ? $"arrows previous {(previous!.interactable ? "on" : "off")}, next {(next.interactable ? "on" : "off")}"
            : "no arrows";
        output.WriteLine($"{buttons.Length} colours, {drops} drops out, centre {carousel.IdCenter}, buttons at x {string.Join(" ", xs)}, {arrows}");
    }

    static int Shot(Runtime rt, IReadOnlyList<string> paths, int index, TextWriter output)
        => ShowcaseShot.Take(rt, index < paths.Count ? paths[index] : null, output);
}
