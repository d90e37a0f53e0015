/*
 * Builds a scene of drops and rigid bodies, plays it under scripted input for a fixed stretch of
 * game time, prints what its parts counted and hands over to the shared screenshot step. The Stage
 * constructor makes the objects in dependency order; Run then opens the stream, ticks frames and
 * reads the stage's fields. The scripted input needs the stage's camera, so the stage is built
 * first. Events carry the rest: jet emissions reach the sled's force manager, and the fill
 * trigger's events set the flag its label shows.
 */
using System.Globalization;
using System.Numerics;
using Fizzwell.Content;
using Fizzwell.Content.Liquid;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;
using Fizzwell.Game;

namespace Fizzwell.Bench;

/// <summary>
/// The liquid kit's extras to look at: along the top, three cups whose liquid the shape filler laid
/// at once over a box, a circle and a polygon (their outlines faint above the cups), the polygon's
/// cup watched by a fill trigger that counts its drops; below, a stream poured into a basin and
/// stirred by a circle that follows the (scripted) pointer while its colour picker recolours it, and
/// a sled pushed along the floor by the recoil of its two jets (Up held). The frame-rate overlay is
/// on. Made on fixed steps with scripted input; only the colour picker's draws differ from run to run.
/// </summary>
public static class KitShowcase
{
    /// <summary>
    /// Indexed by cup from left to right, so it needs an entry for each of the three fillers.
    /// </summary>
    public static readonly Color[] FillColours = { Color.FromHex("#E8344E"), Color.FromHex("#40A8F2"), Color.FromHex("#8BD346") };
    /// <summary>
    /// The first entry is also the colour the stream is created with, before the picker makes a
    /// choice.
    /// </summary>
    public static readonly Color[] StreamColours = { Color.FromHex("#FF8A3D"), Color.FromHex("#B05CE8"), Color.FromHex("#FFC94A") };
    public static readonly Color JetColour = Color.FromHex("#2FC4B2");
    /// <summary>
    /// Game time, not wall time, counted from after the two opening frames.
    /// </summary>
    public const float Seconds = 4f;

    /// <summary>
    /// Its x is midway between the basin's rims at -2.7 and 0.1. The stirrer starts here and the
    /// pointer's path is laid out from it, so moving the basin means moving this too.
    /// </summary>
    static readonly Vector2 BasinCentre = new(-1.3f, -2.6f);

    /// <summary>
    /// The result is whatever the screenshot step returns; the counts are printed before it.
    /// </summary>
    public static int Run(Runtime rt, string? screenshotPath, TextWriter output)
    {
        var stage = new Stage(rt);
        var input = new ScriptedPointer(stage.Camera);
        rt.InputStages.Add(input);
        try
        {
            // The new objects get two frames before the stream opens and the starting values are
            // read.
            Showcase.Frames(rt, 2);
            stage.Stream.Spawn();
            int colourChanges = 0;
            var lastColour = stage.Stream.FillColor;
            float startX = stage.Sled.position.X;
            double end = rt.Time.time + Seconds;
            while (rt.Time.time < end && !rt.App.quitRequested)
            {
                Showcase.Frames(rt, 1);
                // Compared once a frame, so a pick that lands on the colour already in use does
                // not count as a change.
                if (stage.Stream.FillColor != lastColour) { colourChanges++; lastColour = stage.Stream.FillColor; }
            }
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine($"kit showcase: {rt.Backend.ScreenWidth}x{rt.Backend.ScreenHeight}");
            for (int i = 0; i < stage.Fillers.Length; i++)
            {
                var f = stage.Fillers[i];
                output.WriteLine($"filler {f.collider!.GetType().Name}: {f.InsidePointsCount} points inside, {f.OutsidePointsCount} outside, {Showcase.ActiveDrops(f.pourix_Spawner!)} drops out");
            }
            // Index 2 is the polygon's filler, the one the trigger watches. A trigger that has no
            // list of drops yet prints as 0.
            output.WriteLine($"trigger: {stage.Trigger.inArea?.Count ?? 0} of {stage.Fillers[2].InsidePointsCount} drops inside, {(stage.Trigger.CheckFilled() ? "filled" : "not filled")}");
            output.WriteLine(string.Format(inv, "stream: {0} drops out, {1} colour changes", Showcase.ActiveDrops(stage.Stream), colourChanges));
            // Only x is compared, so a sled driven to the left would print a negative number.
            output.WriteLine(string.Format(inv, "sled moved {0:0.00} units to the right", stage.Sled.position.X - startX));
            // Taken while the scripted input is still registered; the finally block removes it
            // afterwards, also when a step above throws.
            return ShowcaseShot.Take(rt, screenshotPath, output);
        }
        finally { rt.InputStages.Remove(input); }
    }

    /// <summary>Holds the primary button down and circles the pointer round the basin, and holds Up for the jets.</summary>
    sealed class ScriptedPointer(Camera camera) : IInputStage
    {
        float _t;

        public void Process(InputState input, float unscaledDeltaTime)
        {
            // Advances by a fixed sixtieth per call and ignores the real frame time, so the path
            // depends only on the number of calls.
            _t += 1f / 60f;
            // An ellipse round (-1.3, -3.15): x runs from -2.05 to -0.55 and y from -3.5 to -2.8.
            // At 3 radians a second one round takes about 2.1 s, or 126 calls.
            var at = BasinCentre + new Vector2(MathF.Cos(_t * 3f) * 0.75f, -0.55f + MathF.Sin(_t * 3f) * 0.35f);
            // The path is laid out in world units, while the input state takes the pointer in
            // screen coordinates.
            input.PointerPosition = camera.WorldToScreenPoint(new Vector3(at, 0f));
            input.Buttons[0] = true;
            input.SetKey((int)KeyCode.Up, true);
        }
    }

    sealed class Stage
    {
        public readonly Camera Camera;
        /// <summary>
        /// In cup order: 0 is the box, 1 the circle, 2 the polygon. The trigger and the printed
        /// report both rely on index 2.
        /// </summary>
        public readonly ColliderFiller[] Fillers;
        public readonly ColliderTrigger Trigger;
        public readonly Pourix_Spawner Stream;
        public readonly Rigidbody2D Sled;

        /// <summary>
        /// The order matters: the camera and kit come first, the fillers before the trigger that
        /// reads Fillers[2], the stream before its colour picker, and the trigger before the label
        /// that listens to it.
        /// </summary>
        public Stage(Runtime rt)
        {
            var art = new ArtLibrary();
            // The liquid stage's camera, effect rig and ground zone, without its glass.
            var liquid = new LiquidShowcase();
            liquid.Glass.SetActive(false);
            Camera = liquid.Camera;
            var kit = liquid.Kit;
            // One surface shared by the cups, the basin and the sled's floor, so changing its
            // friction changes them all.
            var smooth = DataAsset.CreateInstance<PhysicsMaterial2D>("KitSurface");
            smooth.friction = 0f;

            // Three cups along the top, each filled at once from the shape above it.
            float[] xs = { -1.9f, 0f, 1.9f };
            Fillers = new ColliderFiller[3];
            for (int i = 0; i < 3; i++)
            {
                float x = xs[i];
                // Points run from the left rim down, across the floor and up to the right rim,
                // leaving the top open. The middle cup is 1.5 wide at the rim and 1.4 at the
                // floor.
                LiquidShowcase.MakeContainer("Cup" + i, new[] { new Vector2(x - 0.75f, 3.2f), new Vector2(x - 0.7f, 0.9f), new Vector2(x + 0.7f, 0.9f), new Vector2(x + 0.75f, 3.2f) }, smooth);
                // Centred between the cup's floor at 0.9 and its rim at 3.2; the circle, for
                // example, covers y from 1.35 to 2.55, so the laid drops start inside the cup.
                var shape = Shape(rt, i, new Vector2(x, 1.95f));
                Fillers[i] = Filler(rt, kit, "Filler" + i, new Vector3(x, 1.95f, 0f), FillColours[i], shape);
            }
            Trigger = rt.Build(() =>
            {
                var go = new GameObject("FillTrigger");
                go.transform.position = new Vector3(xs[2], 2.05f, 0f);
                var box = go.AddComponent<BoxCollider2D>();
                // Around its centre this covers x from 1.15 to 2.65 and y from 0.85 to 3.25, just
                // past the third cup's floor and rim, so drops that settle lower than the shape
                // still lie in the area.
                box.size = new Vector2(1.5f, 2.4f);
                box.isTrigger = true;
                var t = go.AddComponent<ColliderTrigger>();
                // Supplies the goal for the count. It must be the filler of the cup the box stands
                // round, so change this index together with xs[2] above.
                t.colliderFiller = Fillers[2];
                t.check = true;
                return t;
            });

            // The basin, its stream and the stirring circle.
            LiquidShowcase.MakeContainer("Basin", new[] { new Vector2(-2.7f, -1.0f), new Vector2(-2.6f, -3.4f), new Vector2(0.0f, -3.4f), new Vector2(0.1f, -1.0f) }, smooth);
            Stream = kit.CreateSpawner("Stream", new Vector3(-1.3f, -0.2f, 0f), StreamColours[0], 260);
            rt.Build(() =>
            {
                var picker = Stream.gameObject.AddComponent<Fizzwell.Game.Kit.ColorPicker>();
                picker.spawner = Stream;
                picker.Delay = 0.9f;
                picker.Colors = StreamColours;
                var stirrer = new GameObject("Stirrer");
                stirrer.transform.position = new Vector3(BasinCentre, 0f);
                // The sprite's size below is twice this radius, so the picture matches the
                // collider.
                stirrer.AddComponent<CircleCollider2D>().radius = 0.22f;
                var sr = stirrer.AddComponent<SpriteRenderer>();
                sr.sprite = art.Get("ui/button_round.svg");
                sr.size = new Vector2(0.44f, 0.44f);
                sr.sortingOrder = 20;
                stirrer.AddComponent<MouseColliderController>();
                return stirrer;
            });

            // The sled on its floor, with two jets on its left pointing back.
            LiquidShowcase.MakeContainer("Floor", new[] { new Vector2(0.35f, -1.0f), new Vector2(0.35f, -3.4f), new Vector2(2.75f, -3.4f), new Vector2(2.75f, -1.0f) }, smooth);
            Sled = rt.Build(() =>
            {
                var go = new GameObject("Sled");
                // The box's underside starts at -3.35, just above the floor at -3.4. Its right
                // edge starts at 1.3 and the wall stands at 2.75, which leaves about 1.45 units of
                // travel.
                go.transform.position = new Vector3(0.95f, -3.15f, 0f);
                var rb = go.AddComponent<Rigidbody2D>();
                // Keeps the sled level, so its jets go on pointing along the floor.
                rb.freezeRotation = true;
                var box = go.AddComponent<BoxCollider2D>();
                box.size = new Vector2(0.7f, 0.4f);
                box.density = 6f;
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = art.Get("ui/button.svg");
                sr.size = new Vector2(0.7f, 0.4f);
                sr.sortingOrder = 20;
                // Added before the jets, because each jet registers this manager's method as its
                // listener. The offsets below put them 0.07 beyond the box's left edge, one above
                // the other.
                var manager = go.AddComponent<ApplyPhysicsForceManager>();
                manager.body = rb;
                manager.jetLeft = Jet(kit, "JetHigh", go.transform, new Vector3(-0.42f, 0.1f, 0f), manager);
                manager.jetRight = Jet(kit, "JetLow", go.transform, new Vector3(-0.42f, -0.1f, 0f), manager);
                return rb;
            });

            rt.Build(() =>
            {
                var fps = new GameObject("FPSDisplay").AddComponent<FPSDisplay>();
                fps.m_showDebug = fps.m_showFPS = fps.m_showQuality = fps.m_showCameraSize = fps.m_showScreenSize = fps.m_showResolutionSize = true;
                fps.m_showReload = true;
                var canvas = Ui.Canvas("KitCanvas", 0);
                Label(canvas.transform, "Shape filler: box, circle, polygon", new Vector2(0f, -830f));
                var count = Label(canvas.transform, "", new Vector2(250f, -900f));
                // The caption starts empty and gets its text from this component's first update.
                count.gameObject.AddComponent<TriggerCountLabel>().Init(Trigger, count);
                Label(canvas.transform, "Stirred, recoloured stream", new Vector2(-270f, -1660f));
                Label(canvas.transform, "Jets push the sled", new Vector2(310f, -1660f));
                return canvas;
            });
        }

        /// <summary>
        /// Makes a collider of the given kind and a child mesh that shows its outline; a kind other
        /// than 0 or 1 gives the polygon. Outline points are relative to the shape, so the child
        /// needs no offset.
        /// </summary>
        static Collider2D Shape(Runtime rt, int kind, Vector2 at) => rt.Build(() =>
        {
            var go = new GameObject("Shape" + kind);
            go.transform.position = new Vector3(at, 0f);
            Collider2D c;
            Vector2[] outline;
            switch (kind)
            {
                case 0:
                    var box = go.AddComponent<BoxCollider2D>();
                    box.size = new Vector2(1.3f, 0.9f);
                    c = box;
                    outline = new[] { new Vector2(-0.65f, -0.45f), new Vector2(-0.65f, 0.45f), new Vector2(0.65f, 0.45f), new Vector2(0.65f, -0.45f) };
                    break;
                case 1:
                    var circle = go.AddComponent<CircleCollider2D>();
                    circle.radius = 0.6f;
                    c = circle;
                    outline = new Vector2[24];
                    // Steps of 15 degrees, so i = 6 gives (0, 0.6). These points serve only the
                    // drawn outline; the collider stays a true circle.
                    for (int i = 0; i < outline.Length; i++) outline[i] = new Vector2(MathF.Cos(i * MathF.Tau / 24), MathF.Sin(i * MathF.Tau / 24)) * 0.6f;
                    break;
                default:
                    var poly = go.AddComponent<PolygonCollider2D>();
                    outline = new Vector2[6];
                    // A hexagon in steps of 60 degrees from the right-hand corner: i = 1 gives
                    // about (0.31, 0.54). Here the same points are both collider and outline.
                    for (int i = 0; i < 6; i++) outline[i] = new Vector2(MathF.Cos(i * MathF.Tau / 6), MathF.Sin(i * MathF.Tau / 6)) * 0.62f;
                    poly.points = outline;
                    c = poly;
                    break;
            }
            // As a trigger the shape marks out an area without pushing away the drops that lie in
            // it.
            c.isTrigger = true;
            var look = new GameObject("Outline", go.transform);
            look.AddComponent<MeshFilter>().mesh = LiquidShowcase.BodyMesh(outline);
            var mr = look.AddComponent<MeshRenderer>();
            mr.color = new Color(0.29f, 0.16f, 0.34f, 0.12f);
            mr.sortingOrder = -20;
            return c;
        });

        /// <summary>
        /// Ties a spawner of 120 drops to a shape: the spawner is switched to collider emission,
        /// and the filler on the same object refers to both. Run does not call Spawn on it, as it
        /// does for the stream.
        /// </summary>
        static ColliderFiller Filler(Runtime rt, LiquidKit kit, string name, Vector3 at, Color colour, Collider2D shape)
        {
            var s = kit.CreateSpawner(name, at, colour, 120);
            return rt.Build(() =>
            {
                s.PourixEmissionType = EmissionType.FillerCollider;
                s.ParticlesTag = "Metaball_liquid";
                var f = s.gameObject.AddComponent<ColliderFiller>();
                f.collider = shape;
                f.pourix_Spawner = s;
                return f;
            });
        }

        /// <summary>
        /// The recoil path starts here: an emitted drop raises the spawner's event, which calls the
        /// manager, which acts on the sled's body.
        /// </summary>
        static Pourix_Spawner Jet(LiquidKit kit, string name, Transform sled, Vector3 local, ApplyPhysicsForceManager manager)
        {
            var s = kit.CreateSpawner(name, sled.position + local, JetColour, 60, sled);
            // Sets the offset in the sled's own space, so the jet rides along as the sled moves.
            s.transform.localPosition = local;
            // The stream leaves against the spawner's up axis: up pointing right sends it left.
            s.transform.localEulerAngles = new Vector3(0f, 0f, -90f);
            s.Speed = 5f;
            s.SpeedLimiterX = new Vector2(-300f, 300f);
            s.SpeedLimiterY = new Vector2(-300f, 300f);
            // If one drop leaves every 0.05 s and lives 0.8 s, about 16 are out at a time, well
            // within the pool of 60.
            s.LifeTime = 0.8f;
            s.DelayBetweenParticles = 0.05f;
            // A fresh event object, so the manager's method is its only listener at this point.
            s.OnSpawnerEmitingParticle = new PourixEvents();
            s.OnSpawnerEmitingParticle.AddPersistentListener(manager.ApplyForceToBody);
            return s;
        }

        static Text Label(Transform canvas, string text, Vector2 at)
        {
            var t = Ui.Text(Ui.Rect("Label", canvas, Ui.Top, at, new Vector2(560f, 70f)), text, 40f, new Color(0.29f, 0.16f, 0.34f, 1f));
            // The pointer's button is held down throughout, and captions should not catch it.
            t.raycastTarget = false;
            return t;
        }
    }

    /// <summary>Shows how many drops the fill trigger holds against its goal, and whether its last event said filled.</summary>
    sealed class TriggerCountLabel : Behaviour
    {
        ColliderTrigger? _trigger;
        Text? _text;
        bool _filled;
        /// <summary>
        /// Keys are zero or more, so -1 matches none of them and the first update writes the text.
        /// </summary>
        int _shown = -1;

        /// <summary>
        /// Replaces both of the trigger's events, so listeners added to them earlier are dropped;
        /// add others after this call.
        /// </summary>
        public void Init(ColliderTrigger trigger, Text text)
        {
            _trigger = trigger;
            _text = text;
            trigger.onTrue = new UIEvent();
            trigger.onTrue.AddPersistentListener(() => _filled = true);
            trigger.onFalse = new UIEvent();
            trigger.onFalse.AddPersistentListener(() => _filled = false);
        }

        protected override void Update()
        {
            if (_trigger == null || _text == null) return;
            int n = _trigger.inArea?.Count ?? 0;
            // Packs count and flag into one number: 12 drops give 24, or 25 once filled, and 13
            // give 26. Equal keys mean the same text, so no new string is built on frames without
            // a change.
            int key = n * 2 + (_filled ? 1 : 0);
            if (key == _shown) return;
            _shown = key;
            int goal = _trigger.colliderFiller?.InsidePointsCount ?? 0;
            _text.text = $"Trigger: {n} / {goal} {(_filled ? "full" : "")}";
        }
    }
}
