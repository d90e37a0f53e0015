using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fizzwell.Content;
using Fizzwell.Content.Catalog;
using Fizzwell.Content.Liquid;
using Fizzwell.Content.Scenes;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;
using Fizzwell.Game;

namespace Fizzwell.Bench;

/// <summary>
/// The liquid benchmark and the liquid screenshot. Both build their own stage on the given runtime
/// (no game scenes) and drive its frames themselves.
/// <c>Run</c>: three spawners of 166 drops (a three-colour drink), one of 500, a stream of 500 that
/// keeps pouring with its drops ageing out and coming back, then 1,000 and 2,000 into a wide basin;
/// per phase the median and 99th percentile of the frame and of the physics step, the managed bytes
/// allocated per frame and how many frames allocated at all, and the cost of the metaball pass
/// measured by drawing alternate frames with and without it; last, a drink as the game makes one:
/// three colours poured into a real glass from the pour carousel while ten toppings fall in and the belt runs.
/// <c>Showcase</c>: two colours poured one after the other from the game's spout into a real glass
/// and left to rest.
/// </summary>
public static partial class LiquidBench
{
    const double HeadlessFrame = 1.0 / 60.0;

    static readonly Color[] DrinkColours =
    {
        new(0.96f, 0.55f, 0.13f, 1f),   // orange
        new(0.85f, 0.16f, 0.38f, 1f),   // berry
        new(0.36f, 0.72f, 0.25f, 1f),   // lime
        new(0.2f, 0.55f, 0.92f, 1f),    // blue
    };

    /// <summary>The two colours of the screenshot, in pouring order (bottom layer first); on screen #F58C21 and #408CF2.</summary>
    public static readonly Color ShotBottom = new(0.96f, 0.55f, 0.13f, 1f);
    public static readonly Color ShotTop = new(0.25f, 0.55f, 0.95f, 1f);
    /// <summary>The screenshot's glass, a pint (wide, tall, plain), and drops per colour: together about four fifths full.</summary>
    public const TypeGlass ShotGlass = TypeGlass.Glass_6;
    public const int ShotDrops = 140;

    /// <summary>The drink phase's glass, the roomiest, and its toppings, dropped in this order.</summary>
    public const TypeGlass DrinkGlass = TypeGlass.Glass_4;
    static readonly TypeTopping[] DrinkToppings =
    {
        TypeTopping.ice, TypeTopping.kivi, TypeTopping.jelly_blue, TypeTopping.boba_back, TypeTopping.lime_1,
        TypeTopping.ice_5, TypeTopping.apple, TypeTopping.jelly_red, TypeTopping.red_bean, TypeTopping.banana,
    };
    const double ToppingEverySeconds = 0.5;

    /// <summary>Runs the benchmark; returns the process exit code.</summary>
    public static int Run(Runtime rt, bool headless, TextWriter output)
    {
        rt.Backend.SetTargetFps(0);
        var stage = new LiquidShowcase();
        var probe = Probe.Create();
        var results = new List<PhaseResult>();
        output.WriteLine($"liquid bench: {rt.Backend.ScreenWidth}x{rt.Backend.ScreenHeight}, {(headless ? "headless (nothing drawn)" : "window")}, {Environment.ProcessorCount} cores");

        // Warm-up, not measured: the first pour compiles the physics and drawing paths.
        Pour(rt, stage, probe, "warm-up", new[] { 166, 166, 166 }, measure: false);

        results.AddRange(Pour(rt, stage, probe, "3x166", new[] { 166, 166, 166 }, measure: true));
        results.AddRange(Pour(rt, stage, probe, "500", new[] { 500 }, measure: true));
        results.Add(Recycle(rt, stage, probe));
        stage.UseContainer("Basin", LiquidShowcase.BasinOutline);
        results.AddRange(Pour(rt, stage, probe, "1000", new[] { 500, 500 }, measure: true));
        results.AddRange(Pour(rt, stage, probe, "2000", new[] { 500, 500, 500, 500 }, measure: true));
        results.AddRange(Drink(rt, stage, probe, output));
        results.AddRange(DrinkMode(rt, output));
        // The floor last, on the same window: it draws straight through raylib, with nothing of the game.
        var floor = LiquidFloor.Run(rt, headless);

        output.WriteLine();
        output.WriteLine("phase                drops  frames  frame med   p99 |  steps  physics med   p99 |  bytes/frame  allocating | metaball pass");
        foreach (var r in results)
        {
            output.WriteLine(r.Format());
            foreach (var f in floor) if (f.Name == "floor " + r.Name) output.WriteLine(f.Format());
        }
        output.WriteLine();
        WriteRatios(output, results, floor);
        output.WriteLine();
        output.WriteLine("physics = one fixed step with its contact callbacks, without the levelling pass; allocating = frames that allocated anything;");
        output.WriteLine("floor = the same drops, pour, speed cap and glass chains in a bare Aether world (no engine, no sweeps, no levelling pass),");
        output.WriteLine("drawn as additive sprites into a 270x480 texture and one threshold shader; its metaball pass = its frames with the liquid minus without;");
        output.WriteLine("500 recycle = a stream that never stops, each drop ageing out after 6 s and poured again (every drop already used once);");
        output.WriteLine("glass = three pour buttons of 166 drops pouring at once into the Boba Cup, a topping dropped every 0.5 s up to ten, the belt running;");
        output.WriteLine("drink = the gameplay scene in Drink mode with the in-game panel: the automatic fill of a three-colour cocktail of the catalogue and its toppings,");
        output.WriteLine("then the virtual phone rolled over with its keys (Left held, a short Right every 4 s rocking it back to its side) until the drink-done check finds the glass empty;");
        output.WriteLine("metaball pass = median frame with the liquid drawn minus without it; threshold = the same drops and quad through a plain threshold program.");
        output.WriteLine("targets at 540x960 on llvmpipe: p99 pouring frame <= 16.7 ms, physics median of 500 drops <= 3 ms, 0 bytes per frame once pouring is steady,");
        output.WriteLine("metaball pass of 500 drops <= 1.2 x threshold.");
        MemoryReport.Write(output);
        return 0;
    }

    /// <summary>Each row against its floor row (frame, physics step, liquid pass), and the levelling pass against the floor's step.</summary>
    static void WriteRatios(TextWriter output, List<PhaseResult> results, List<PhaseResult> floor)
    {
        var ci = CultureInfo.InvariantCulture;
        static string Ratio(double a, double b) => b > 0 && !double.IsNaN(a) && !double.IsNaN(b) ? (a / b).ToString("F2", CultureInfo.InvariantCulture) + "x" : "-";
        var line = new System.Text.StringBuilder("ratio to the floor (frame median, physics median, liquid pass):");
        var level = new System.Text.StringBuilder("levelling pass, median per step (share of the floor's step):");
        foreach (var f in floor)
        {
            var r = results.Find(x => "floor " + x.Name == f.Name);
            if (r == null) continue;
            line.Append(ci, $"  {r.Name} {Ratio(r.FrameMedian, f.FrameMedian)} {Ratio(r.PhysicsMedian, f.PhysicsMedian)} {Ratio(r.MetaballMs, f.MetaballMs)};");
            if (!double.IsNaN(r.LevelMs)) level.Append(ci, $"  {r.Name} {r.LevelMs:F3} ms ({(f.PhysicsMedian > 0 ? r.LevelMs / f.PhysicsMedian : double.NaN):P0});");
        }
        output.WriteLine(line.ToString().TrimEnd(';'));
        output.WriteLine(level.ToString().TrimEnd(';'));
    }

    /// <summary>Builds the two-colour screenshot and saves it (windowed runs only); returns the process exit code.</summary>
    public static int Showcase(Runtime rt, string? screenshotPath, TextWriter output)
    {
        var stage = new LiquidShowcase();
        var parts = stage.AddGlassRig(new ArtLibrary());
        parts.Glass.Init(ShotGlass);
        var bottom = stage.Kit.CreateSpawner("Pour-bottom", PourRig.DefaultSpout, ShotBottom, ShotDrops);
        var top = stage.Kit.CreateSpawner("Pour-top", PourRig.DefaultSpout, ShotTop, ShotDrops);
        Frames(rt, 2);
        bottom.SetupParticles(false);
        top.SetupParticles(false);
        Frames(rt, 2);
        // Each colour pours until its pool is out, as a held pour button does, with the moment a
        // finger takes to reach the next button between them; then the liquid rests.
        PourOut(rt, bottom);
        RunSeconds(rt, 0.5);
        PourOut(rt, top);
        RunSeconds(rt, 4.0);
        var wall = InnerWall(parts.Glass);
        int inGlass = InGlass(bottom, wall) + InGlass(top, wall);
        output.WriteLine($"liquid showcase: {inGlass} of {2 * ShotDrops} drops resting in the {ShotGlass} glass");
        if (screenshotPath == null) return 0;
        if (rt.Backend.IsHeadless)
        {
            output.WriteLine("no screenshot without a window");
            return 0;
        }
        rt.Render.RequestScreenshot(screenshotPath);
        Frames(rt, 1);
        output.WriteLine($"screenshot: {screenshotPath}");
        return File.Exists(screenshotPath) ? 0 : 1;
    }

    static void PourOut(Runtime rt, Pourix_Spawner s)
    {
        s.Spawn();
        double limit = rt.Time.time + 15.0;
        while (rt.Time.time < limit && CountActive(s) < s.DropCount && !rt.App.quitRequested) TimedTick(rt);
        s.StopSpawning();
    }

    /// <summary>The active glass's inner wall in the world, rim to rim; empty when there is none.</summary>
    static Vector2[] InnerWall(GlassController glass)
    {
        var g = glass._curGlass;
        if (g == null) return Array.Empty<Vector2>();
        var edges = new List<EdgeCollider2D>();
        g.gameObject.GetComponentsInChildren(edges);
        foreach (var e in edges)
        {
            if (e.gameObject.name != "Wall") continue;
            var pts = e.points;
            var at = e.transform;
            for (int i = 0; i < pts.Length; i++) pts[i] = at.TransformPoint(new Vector3(pts[i], 0f)).XY();
            return pts;
        }
        return Array.Empty<Vector2>();
    }

    /// <summary>Active drops inside the wall closed across the rim.</summary>
    static int InGlass(Pourix_Spawner s, Vector2[] wall)
    {
        int n = 0;
        foreach (var p in s.WaterDropsObjects ?? Array.Empty<MetaballParticleClass>())
            if (p.Alive() && p.Active && Inside(wall, p.transform.position.XY())) n++;
        return n;
    }

    internal static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    // ---- phases ----

    static List<PhaseResult> Pour(Runtime rt, LiquidShowcase stage, Probe probe, string name, int[] pools, bool measure)
    {
        var spawners = new List<Pourix_Spawner>();
        float spread = 0.6f;
        for (int i = 0; i < pools.Length; i++)
        {
            float x = (i - (pools.Length - 1) * 0.5f) * spread;
            spawners.Add(stage.Kit.CreateSpawner($"Pour-{name}-{i}", new Vector3(x, 3.9f, 0), DrinkColours[i % DrinkColours.Length], pools[i]));
        }
        Frames(rt, 2);
        foreach (var s in spawners) s.SetupParticles(false);
        Frames(rt, 2);
        foreach (var s in spawners) s.Spawn();

        int total = 0;
        foreach (var p in pools) total += p;
        var pour = new Sampler(rt, probe);
        // Pouring: until every drop is out (they do not age), or for at most 20 s.
        double limit = rt.Time.time + 20.0;
        while (rt.Time.time < limit && CountActive(spawners) < total && !rt.App.quitRequested) pour.Frame();
        var results = new List<PhaseResult>();
        if (measure) results.Add(pour.Result($"{name} pour", CountActive(spawners)));

        // Steady: the streams stay open with every drop out; measured once the last drops have landed
        // (held to 2.8 units a second, the last ones take up to 3 s to reach the floor): 4 s of game
        // time, however fast the frames are.
        if (measure) RunSeconds(rt, 4.0);
        var steady = new Sampler(rt, probe);
        int steadyFrames = !measure ? 60 : total > 1000 ? 120 : 300;
        for (int i = 0; i < steadyFrames && !rt.App.quitRequested; i++) steady.Frame();
        var steadyResult = steady.Result($"{name} steady", CountActive(spawners));

        if (measure && !rt.Backend.IsHeadless) steadyResult = WithMetaballPass(rt, stage, steadyResult);
        if (measure) results.Add(steadyResult);

        foreach (var s in spawners) s.Restore();
        Frames(rt, 2);
        foreach (var s in spawners) EngineObject.Destroy(s.gameObject);
        Frames(rt, 2);
        return results;
    }

    /// <summary>
    /// A drink as the game makes one: the gameplay scene's glass rig on the stage (the backdrop, the
    /// glass, toppings, belt and ground zone), the pour carousel on a canvas with three buttons sharing
    /// the budget, all three pouring at once while a topping drops every half second up to ten and the
    /// belt runs. Pouring lasts until every drop is out and the tenth topping has dropped; steady is the
    /// streams still open with everything at rest and the belt still running.
    /// </summary>
    static List<PhaseResult> Drink(Runtime rt, LiquidShowcase stage, Probe probe, TextWriter output)
    {
        var art = new ArtLibrary();
        var parts = stage.AddGlassRig(art);
        var pour = new PourRig(stage.Kit, art);
        var controller = rt.Build(() =>
        {
            ViewBackdrop.Add(art);
            var canvas = Ui.Canvas("MainCanvas", 0);
            return pour.AddController(pour.BuildCarousel(canvas.transform));
        });
        parts.Glass.Init(DrinkGlass);
        Frames(rt, 2);
        controller.Init(PourRig.BuffetPalette[..3]);
        Frames(rt, 2);
        var buttons = controller.WaterSpawners ?? Array.Empty<WaterSpawner>();
        var spawners = new List<Pourix_Spawner>();
        int total = 0;
        foreach (var b in buttons)
            if (b.Spawner != null) { spawners.Add(b.Spawner); total += b.Spawner.DropCount; }

        parts.Conveyor.StartConveyor(false);
        controller.AutoSpawn();
        var sampler = new Sampler(rt, probe);
        double start = rt.Time.time, limit = start + 20.0;
        int dropped = 0;
        while (rt.Time.time < limit && !rt.App.quitRequested && (dropped < DrinkToppings.Length || CountActive(spawners) < total))
        {
            if (dropped < DrinkToppings.Length && rt.Time.time >= start + dropped * ToppingEverySeconds)
                parts.Toppings.Spawn(DrinkToppings[dropped++]);
            sampler.Frame();
        }
        var results = new List<PhaseResult> { sampler.Result("glass pour", CountActive(spawners)) };

        RunSeconds(rt, 4.0);
        var steady = new Sampler(rt, probe);
        for (int i = 0; i < 300 && !rt.App.quitRequested; i++) steady.Frame();
        var steadyResult = steady.Result("glass steady", CountActive(spawners));
        if (!rt.Backend.IsHeadless) steadyResult = WithMetaballPass(rt, stage, steadyResult);
        results.Add(steadyResult);

        var wall = InnerWall(parts.Glass);
        int inGlass = 0, toppingsIn = 0, riding = 0;
        foreach (var s in spawners) inGlass += InGlass(s, wall);
        foreach (var t in parts.Toppings._toppings) if (t.Alive() && Inside(wall, t.transform.position.XY())) toppingsIn++;
        foreach (var t in parts.Conveyor._toppings) if (t.Alive() && t._isInConveyor) riding++;
        output.WriteLine($"glass: {inGlass} of {total} drops and {toppingsIn} of {dropped} toppings in the {DrinkGlass} glass, {riding} toppings on the belt");
        return results;
    }

    /// <summary>The cost of the metaball pass over the liquid now out, added to its steady row.</summary>
    static PhaseResult WithMetaballPass(Runtime rt, LiquidShowcase stage, PhaseResult steady)
    {
        // The metaball pass: frames without the effect camera and quad, with them, and with the quad
        // drawn by a plain threshold program instead (its own material, the quad's controller held
        // still so that it keeps it), the physics held still so that only the drawing differs.
        var on = new List<double>();
        var off = new List<double>();
        var plain = new List<double>();
        var threshold = ThresholdMaterial(stage.Rig.QuadRenderer.sharedMaterial);
        var metaball = stage.Rig.QuadRenderer.sharedMaterial;
        Physics2D.simulationMode = SimulationMode2D.Script;
        for (int i = 0; i < 360 && !rt.App.quitRequested; i++)
        {
            int kind = i % 3;
            stage.Rig.EffectCamera.enabled = kind != 0;
            stage.Rig.QuadRenderer.enabled = kind != 0;
            bool usePlain = kind == 2 && threshold != null;
            stage.Rig.Quad.enabled = !usePlain;
            stage.Rig.QuadRenderer.sharedMaterial = usePlain ? threshold : metaball;
            (kind == 0 ? off : kind == 1 ? on : plain).Add(TimedTick(rt));
        }
        Physics2D.simulationMode = SimulationMode2D.FixedUpdate;
        stage.Rig.EffectCamera.enabled = true;
        stage.Rig.QuadRenderer.enabled = true;
        stage.Rig.Quad.enabled = true;
        stage.Rig.QuadRenderer.sharedMaterial = metaball;
        return steady with
        {
            MetaballMs = Median(on) - Median(off),
            ThresholdMs = plain.Count > 0 ? Median(plain) - Median(off) : double.NaN,
        };
    }

    /// <summary>The reference for the metaball pass: the metaball material's values, drawn by the plainest threshold program.</summary>
    static Fizzwell.Engine.Rendering.Material? ThresholdMaterial(Fizzwell.Engine.Rendering.Material? metaball)
    {
        if (metaball == null) return null;
        var shader = Fizzwell.Engine.Rendering.Shader.Load(null, Path.Combine(AppContext.BaseDirectory, "Shaders", "threshold.fs"), "threshold");
        if (!shader.isSupported) return null;
        return new Fizzwell.Engine.Rendering.Material(metaball) { shader = shader, name = "Threshold" };
    }

    /// <summary>Steady pouring: one stream that never stops, its drops ageing out and poured again.</summary>
    static PhaseResult Recycle(Runtime rt, LiquidShowcase stage, Probe probe)
    {
        var spawner = stage.Kit.CreateSpawner("Pour-recycle", new Vector3(0, 3.9f, 0), DrinkColours[3], 500);
        spawner.LifeTime = 6f;
        Frames(rt, 2);
        spawner.SetupParticles(false);
        Frames(rt, 2);
        spawner.Spawn();
        // Long enough for the stream to have used every drop of the pool once, so that nothing
        // measured is a first use.
        RunSeconds(rt, 12.0);
        var sampler = new Sampler(rt, probe);
        for (int i = 0; i < 300 && !rt.App.quitRequested; i++) sampler.Frame();
        var result = sampler.Result("500 recycle", CountActive(spawner));
        spawner.Restore();
        Frames(rt, 2);
        EngineObject.Destroy(spawner.gameObject);
        Frames(rt, 2);
        return result;
    }

    static int CountActive(List<Pourix_Spawner> spawners)
    {
        int n = 0;
        foreach (var s in spawners) n += CountActive(s);
        return n;
    }

    static int CountActive(Pourix_Spawner s)
    {
        int n = 0;
        var pool = s.WaterDropsObjects;
        if (pool == null) return 0;
        foreach (var p in pool) if (p.Alive() && p.Active) n++;
        return n;
    }

    // ---- frames ----

    internal static double TimedTick(Runtime rt)
    {
        if (rt.Clock is FakeClock fake) fake.Advance(HeadlessFrame);
        long t = Stopwatch.GetTimestamp();
        rt.Tick();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    internal static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n && !rt.App.quitRequested; i++) TimedTick(rt);
    }

    static void RunSeconds(Runtime rt, double seconds)
    {
        double until = rt.Time.time + seconds;
        while (rt.Time.time < until && !rt.App.quitRequested) TimedTick(rt);
    }

    internal static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var a = v.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }

    internal static double P99(List<double> v)
    {
        if (v.Count == 0) return 0;
        var a = v.ToArray();
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(a.Length * 0.99))];
    }

    /// <summary>Collects frame times, physics steps and allocation over a run of frames.</summary>
    sealed class Sampler(Runtime rt, Probe probe)
    {
        readonly List<double> _frames = new(2048);
        readonly List<double> _steps = new(2048);
        readonly List<double> _levels = new(2048);
        long _bytes;
        int _allocating;

        public void Frame()
        {
            probe.Steps.Clear();
            probe.Levels.Clear();
            long a = GC.GetAllocatedBytesForCurrentThread();
            _frames.Add(TimedTick(rt));
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a;
            _bytes += bytes;
            if (bytes > 0) _allocating++;
            _steps.AddRange(probe.Steps);
            _levels.AddRange(probe.Levels);
        }

        public PhaseResult Result(string name, int drops) => new(name, drops, _frames.Count, Median(_frames), P99(_frames),
            _steps.Count, Median(_steps), P99(_steps), _frames.Count == 0 ? 0 : (double)_bytes / _frames.Count, _allocating, double.NaN, double.NaN)
        {
            LevelMs = _levels.Count == 0 ? double.NaN : Median(_levels),
        };
    }

    internal sealed record PhaseResult(string Name, int Drops, int Frames, double FrameMedian, double FrameP99,
        int Steps, double PhysicsMedian, double PhysicsP99, double BytesPerFrame, int AllocatingFrames, double MetaballMs, double ThresholdMs)
    {
        /// <summary>The levelling pass's median per step, when the liquid has one.</summary>
        public double LevelMs { get; init; } = double.NaN;

        public string Format() => string.Create(CultureInfo.InvariantCulture,
            $"{Name,-20} {Drops,5}  {Frames,6}  {FrameMedian,6:F2} ms {FrameP99,6:F2} | {Steps,6}  {PhysicsMedian,8:F2} ms {PhysicsP99,6:F2} | {BytesPerFrame,12:F0}  {AllocatingFrames,10} | {Pass()}");

        string Pass()
        {
            if (double.IsNaN(MetaballMs)) return "";
            string pass = MetaballMs.ToString("F2", CultureInfo.InvariantCulture) + " ms";
            if (double.IsNaN(ThresholdMs) || ThresholdMs <= 0) return pass;
            return string.Create(CultureInfo.InvariantCulture, $"{pass} (threshold {ThresholdMs:F2} ms, {MetaballMs / ThresholdMs:F2}x)");
        }
    }

    /// <summary>
    /// Times each fixed step: its physics-step callback runs first in the step (it is the only one),
    /// its routine resumes right after the step's contact callbacks.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public readonly List<double> Steps = new(16);
        public readonly List<double> Levels = new(16);
        long _started, _lastLevel;
        int _search;
        LiquidRelaxation? _levelling;

        public static Probe Create() => Runtime.Current.Build(() => new GameObject("BenchProbe").AddComponent<Probe>());

        protected override void Start() => StartCoroutine(AfterSteps());

        protected override void FixedUpdate() => _started = Stopwatch.GetTimestamp();

        IEnumerator AfterSteps()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                if (_started != 0)
                {
                    double step = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
                    // The levelling pass runs in the same fixed update: counted on its own, and out of the
                    // step when it ran after this probe's start.
                    if (!_levelling.Alive() && _search++ % 50 == 0) _levelling = FindFirstObjectByType<LiquidRelaxation>();
                    var level = _levelling;
                    if (level != null && level.LastPassStart != _lastLevel)
                    {
                        _lastLevel = level.LastPassStart;
                        Levels.Add(level.LastPassMs);
                        if (level.LastPassStart >= _started) step -= level.LastPassMs;
                    }
                    Steps.Add(step);
                }
                _started = 0;
            }
        }
    }
}
