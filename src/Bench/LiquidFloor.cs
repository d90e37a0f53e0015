using System.Diagnostics;
using System.Numerics;
using Fizzwell.Engine;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using RL = Raylib_cs.Raylib;

namespace Fizzwell.Bench;

/// <summary>
/// The floor the liquid bench measures the game against: the same work done in the simplest way,
/// with nothing of the engine in between. A bare Aether world at the engine's 4x scale, step and
/// iterations, with the same drops (radius, friction, bounce), poured at the same rate from the
/// same spouts with the same speed cap into the same open glass chains; no sweeps, no callbacks, no
/// levelling pass. Drawn (windowed only) as additive falloff sprites into a 270 x 480 texture that
/// one plain threshold shader puts on the screen.
/// </summary>
internal static class LiquidFloor
{
    /// <summary>The engine's scale: a world unit is four of Aether's metres.</summary>
    const float Scale = 4f;
    const float Step = 0.02f;
    const float MaxDelta = 0.05f;
    const float EmitEvery = 0.016f;
    const float DropRadius = 0.0825f;
    const float DropImage = 0.32f * 2.2f;
    const float SpoutY = 3.9f;
    const float CapDown = -2.8f;
    const int SampleWidth = 270, SampleHeight = 480;

    sealed class Spout
    {
        public float X;
        public int Left;
        public float Wait;
    }

    /// <summary>The floor rows: 500 pouring and at rest in the plain glass, 1,000 and 2,000 at rest in the basin.</summary>
    public static List<LiquidBench.PhaseResult> Run(Runtime rt, bool headless)
    {
        var results = new List<LiquidBench.PhaseResult>();
        using var draw = headless ? null : new Drawing();
        results.AddRange(Phase("floor 500", LiquidShowcase.GlassOutline, new[] { 500 }, draw, rt, measurePour: true));
        results.AddRange(Phase("floor 1000", LiquidShowcase.BasinOutline, new[] { 500, 500 }, draw, rt, measurePour: false));
        results.AddRange(Phase("floor 2000", LiquidShowcase.BasinOutline, new[] { 500, 500, 500, 500 }, draw, rt, measurePour: false));
        return results;
    }

    static List<LiquidBench.PhaseResult> Phase(string name, System.Numerics.Vector2[] outline, int[] pools, Drawing? draw, Runtime rt, bool measurePour)
    {
        var world = new World(new AVector2(0f, Physics2D.gravity.Y * Scale));
        var chain = new Vertices();
        foreach (var p in outline) chain.Add(new AVector2(p.X * Scale, p.Y * Scale));
        var glass = world.CreateBody();
        glass.CreateFixture(new ChainShape(chain, false)).Friction = 0f;

        var spouts = new List<Spout>();
        for (int i = 0; i < pools.Length; i++)
            spouts.Add(new Spout { X = (i - (pools.Length - 1) * 0.5f) * 0.6f, Left = pools[i] });
        int total = pools.Sum();
        var drops = new List<Body>(total);
        var colours = new List<Color>(total);
        var shape = new CircleShape(DropRadius * Scale, 1f);

        var results = new List<LiquidBench.PhaseResult>();
        var pour = new Sampler();
        var clock = Stopwatch.StartNew();
        double last = 0, accumulator = 0, simulated = 0;

        // One frame as the game's loop runs it: time since the last frame (a fixed 1/60 s headless),
        // capped; the fixed steps it holds; the speed cap; the spouts; the drawing.
        void Frame(Sampler? into, bool liquid = true, bool physics = true)
        {
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            double now = clock.Elapsed.TotalSeconds;
            float dt = draw == null ? 1f / 60f : (float)Math.Min(now - last, MaxDelta);
            last = now;
            accumulator += dt;
            simulated += dt;
            while (physics && accumulator >= Step)
            {
                long s0 = Stopwatch.GetTimestamp();
                world.Step(Step);
                into?.Steps.Add(Stopwatch.GetElapsedTime(s0).TotalMilliseconds);
                accumulator -= Step;
            }
            if (!physics) accumulator = 0;
            for (int i = 0; i < drops.Count; i++)
            {
                var b = drops[i];
                var v = b.LinearVelocity;
                if (v.Y < CapDown * Scale) b.LinearVelocity = new AVector2(v.X, CapDown * Scale);
            }
            if (physics)
                foreach (var s in spouts)
                {
                    s.Wait -= dt;
                    if (s.Left <= 0 || s.Wait > 0f) continue;
                    s.Wait = EmitEvery;
                    s.Left--;
                    var b = world.CreateBody(new AVector2(s.X * Scale, SpoutY * Scale), 0f, BodyType.Dynamic);
                    var f = b.CreateFixture(shape);
                    f.Friction = 0.02f;
                    f.Restitution = 0.3f;
                    b.LinearVelocity = new AVector2(0f, -1f * Scale);
                    drops.Add(b);
                    colours.Add(Palette[(drops.Count - 1) * pools.Length / total % Palette.Length]);
                }
            draw?.Frame(drops, colours, outline, liquid);
            if (into != null)
            {
                into.Frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                into.Bytes += bytes;
                if (bytes > 0) into.Allocating++;
            }
        }

        double limit = 20.0;
        var pourClock = Stopwatch.StartNew();
        int frames = 0;
        while (drops.Count < total && (draw != null ? pourClock.Elapsed.TotalSeconds < limit : frames++ < limit * 60)) Frame(pour);
        if (measurePour) results.Add(pour.Result($"{name} pour", drops.Count));

        // At rest: the last capped drops take up to 3 s to land; 4 s of simulated time, as the game's rows wait.
        double rest = simulated + 4.0;
        while (simulated < rest) Frame(null);
        var steady = new Sampler();
        int steadyFrames = total > 1000 ? 120 : 300;
        for (int i = 0; i < steadyFrames; i++) Frame(steady);
        var row = steady.Result($"{name} steady", drops.Count);

        if (draw != null)
        {
            // The pass: frames with the liquid drawn and without, the physics held still.
            var on = new Sampler();
            var off = new Sampler();
            for (int i = 0; i < 240; i++) Frame(i % 2 == 0 ? on : off, liquid: i % 2 == 0, physics: false);
            row = row with { MetaballMs = LiquidBench.Median(on.Frames) - LiquidBench.Median(off.Frames) };
        }
        results.Add(row);
        return results;
    }

    static readonly Color[] Palette =
    {
        new(245, 140, 33, 255), new(217, 41, 97, 255), new(92, 184, 64, 255), new(51, 140, 235, 255),
    };

    sealed class Sampler
    {
        public readonly List<double> Frames = new(2048);
        public readonly List<double> Steps = new(2048);
        public long Bytes;
        public int Allocating;

        public LiquidBench.PhaseResult Result(string name, int drops) => new(name, drops, Frames.Count, LiquidBench.Median(Frames), LiquidBench.P99(Frames),
            Steps.Count, LiquidBench.Median(Steps), LiquidBench.P99(Steps), Frames.Count == 0 ? 0 : (double)Bytes / Frames.Count, Allocating, double.NaN, double.NaN);
    }

    /// <summary>The minimal liquid drawing: sprites added into a small texture, one threshold pass to the screen.</summary>
    sealed class Drawing : IDisposable
    {
        const string ThresholdSource = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    vec4 fx = texture(texture0, fragTexCoord);
    if (fx.a < 0.2) discard;
    finalColor = vec4(fx.rgb / fx.a, 1.0);
}";

        readonly RenderTexture2D _sample;
        readonly Texture2D _falloff;
        readonly Shader _threshold;

        public Drawing()
        {
            _sample = RL.LoadRenderTexture(SampleWidth, SampleHeight);
            RL.SetTextureFilter(_sample.Texture, TextureFilter.Bilinear);
            var img = RL.GenImageGradientRadial(64, 64, 0f, Color.White, Color.Blank);
            _falloff = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
            RL.SetTextureFilter(_falloff, TextureFilter.Bilinear);
            _threshold = RL.LoadShaderFromMemory(null, ThresholdSource);
        }

        public void Frame(List<Body> drops, List<Color> colours, System.Numerics.Vector2[] outline, bool liquid)
        {
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            // The stage camera: 10 units tall, centred on the origin.
            float unitsHigh = 2f * LiquidShowcase.CameraSize;
            if (liquid)
            {
                float px = SampleHeight / unitsHigh;
                RL.BeginTextureMode(_sample);
                RL.ClearBackground(Color.Blank);
                RL.BeginBlendMode(BlendMode.Additive);
                float size = DropImage * px;
                var src = new Rectangle(0, 0, _falloff.Width, _falloff.Height);
                for (int i = 0; i < drops.Count; i++)
                {
                    var p = drops[i].Position;
                    float x = SampleWidth * 0.5f + p.X / Scale * px, y = SampleHeight * 0.5f - p.Y / Scale * px;
                    RL.DrawTexturePro(_falloff, src, new Rectangle(x - size * 0.5f, y - size * 0.5f, size, size), System.Numerics.Vector2.Zero, 0f, colours[i]);
                }
                RL.EndBlendMode();
                RL.EndTextureMode();
            }
            RL.BeginDrawing();
            RL.ClearBackground(new Color(250, 237, 224, 255));
            float spx = h / unitsHigh;
            for (int i = 1; i < outline.Length; i++)
                RL.DrawLineEx(new System.Numerics.Vector2(w * 0.5f + outline[i - 1].X * spx, h * 0.5f - outline[i - 1].Y * spx),
                    new System.Numerics.Vector2(w * 0.5f + outline[i].X * spx, h * 0.5f - outline[i].Y * spx), 3f, new Color(120, 170, 220, 255));
            if (liquid)
            {
                RL.BeginShaderMode(_threshold);
                RL.DrawTexturePro(_sample.Texture, new Rectangle(0, 0, SampleWidth, -SampleHeight), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0f, Color.White);
                RL.EndShaderMode();
            }
            RL.EndDrawing();
        }

        public void Dispose()
        {
            RL.UnloadShader(_threshold);
            RL.UnloadTexture(_falloff);
            RL.UnloadRenderTexture(_sample);
        }
    }
}
