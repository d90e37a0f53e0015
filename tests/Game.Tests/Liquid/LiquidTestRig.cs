using System.Numerics;
using Fizzwell.Content.Liquid;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game.Tests.Liquid;

/// <summary>
/// A headless frame loop with the liquid kit's particle template and material, and spawners built
/// the way a scene builder would: the component's own defaults, the kit's template, nothing pouring by itself.
/// </summary>
public sealed class LiquidTestRig : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public readonly CaptureLogSink Logs = new();
    public readonly LiquidKit Kit;

    public LiquidTestRig(int screenWidth = 540, int screenHeight = 960)
    {
        Log.AddSink(Logs);
        Run.Backend.ScreenWidth = screenWidth;
        Run.Backend.ScreenHeight = screenHeight;
        Kit = new LiquidKit();
    }

    public Pourix_Spawner Spawner(int dropCount = 100, Action<Pourix_Spawner>? configure = null, Vector3? at = null, string name = "Spawner")
        => Run.Runtime.Build(() =>
        {
            var go = new GameObject(name);
            go.transform.position = at ?? Vector3.Zero;
            var s = go.AddComponent<Pourix_Spawner>();
            s.DropObject = Kit.DropTemplate;
            s.WaterMaterial = Kit.Material;
            s.SimulateOnAwake = false;
            s.DropCount = dropCount;
            configure?.Invoke(s);
            return s;
        });

    /// <summary>A spawner with its pool built and its first frame done.</summary>
    public Pourix_Spawner ReadySpawner(int dropCount = 100, Action<Pourix_Spawner>? configure = null, Vector3? at = null)
    {
        var s = Spawner(dropCount, configure, at);
        s.SetupParticles(false);
        Run.Frame();
        return s;
    }

    public Camera MainCamera(float size = 5f) => Run.Runtime.Build(() =>
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    });

    public static int Active(Pourix_Spawner s)
    {
        int n = 0;
        foreach (var p in s.WaterDropsObjects ?? Array.Empty<MetaballParticleClass>()) if (p.Alive() && p.Active) n++;
        return n;
    }

    /// <summary>No gravity, so drops stay where the test puts them.</summary>
    public void Weightless() => Physics2D.gravity = Vector2.Zero;

    public int Errors(string message) => Logs.Count(LogLevel.Error, message);

    public void Dispose()
    {
        Run.Dispose();
        Log.RemoveSink(Logs);
    }
}
