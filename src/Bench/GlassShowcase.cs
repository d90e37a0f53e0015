using System.Numerics;
using Fizzwell.Content;
using Fizzwell.Content.Catalog;
using Fizzwell.Content.Liquid;
using Fizzwell.Content.Scenes;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;
using Fizzwell.Game;

namespace Fizzwell.Bench;

/// <summary>
/// The glass rig to look at, as the Buffet belt step shows it: a tinted jar with a straw, two
/// liquids poured in, picker toppings dropped on them, the belt running above with one topping
/// caught and falling, and the camera zoomed out as it is during that step.
/// </summary>
public static class GlassShowcase
{
    public const float ZoomedSize = 6.75f;
    public const float ZoomedY = 0.5f;
    public static readonly Color Bottom = new(0.95f, 0.45f, 0.55f, 1f);
    public static readonly Color Top = new(1f, 0.82f, 0.35f, 1f);

    public static int Run(Runtime rt, string? screenshotPath, TextWriter output)
    {
        var art = new ArtLibrary();
        var catalog = CatalogAssets.For(art);
        GlassRigParts parts = null!;
        LiquidKit kit = null!;
        rt.Scenes.LoadScene(rt.Scenes.Registry.Register("GlassShowcase", scene =>
        {
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(0, ZoomedY, -10);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographicSize = ZoomedSize;
            cam.backgroundColor = new Color(0.98f, 0.93f, 0.88f, 1f);
            ViewBackdrop.Add(art);
            CatalogAssets.AddToScene(scene, catalog);
            parts = GlassRig.Build(null, catalog, art);
            kit = new LiquidKit();
            kit.CreateRig(cam);
        }));

        // The same drops every time, so the picture and its counts do not change from run to run.
        parts.Toppings._random = new Random(7);
        var glass = parts.Glass;
        glass.Init(TypeGlass.Glass_2);
        glass.ChangeColor(0.12f);
        glass.ChangeStraw(TypeStraws.Straws_3);
        float rim = GlassRig.GlassFloorY + 3.5f;
        var bottom = kit.CreateSpawner("Pour-bottom", new Vector3(-0.3f, rim + 1.2f, 0), Bottom, 220);
        var top = kit.CreateSpawner("Pour-top", new Vector3(0.3f, rim + 1.2f, 0), Top, 220);
        Showcase.Seconds(rt, 0.05);
        bottom.SetupParticles(false);
        top.SetupParticles(false);
        Showcase.Seconds(rt, 0.05);

        bottom.Spawn();
        Showcase.Seconds(rt, 4);
        bottom.StopSpawning();
        top.Speed = 1.5f;
        top.Spawn();
        parts.Toppings.Spawn(TypeTopping.ice);
        Showcase.Seconds(rt, 1);
        parts.Toppings.Spawn(TypeTopping.kivi);
        Showcase.Seconds(rt, 1);
        parts.Toppings.Spawn(TypeTopping.jelly_blue);
        Showcase.Seconds(rt, 2);
        top.StopSpawning();
        parts.Toppings.Spawn(TypeTopping.ice_5);
        parts.Toppings.Spawn(TypeTopping.boba_back);

        parts.Conveyor.StartConveyor(false);
        Showcase.Seconds(rt, 5.5);
        // The topping nearest the middle is caught, as a finger held there would.
        ToppingBase? nearest = null;
        foreach (var t in parts.Conveyor._toppings)
            if (t.Alive() && (nearest == null || MathF.Abs(t.transform.position.X) < MathF.Abs(nearest.transform.position.X))) nearest = t;
        nearest?.Drop();
        Showcase.Seconds(rt, 0.35);

        int riding = 0, inGlass = 0;
        foreach (var t in parts.Conveyor._toppings) if (t.Alive() && t._isInConveyor) riding++;
        foreach (var t in parts.Toppings._toppings) if (t.Alive()) inGlass++;
        output.WriteLine($"glass showcase: {Showcase.ActiveDrops(bottom) + Showcase.ActiveDrops(top)} drops, {inGlass} picker toppings, {riding} on the belt, one caught");
        return ShowcaseShot.Take(rt, screenshotPath, output);
    }
}
