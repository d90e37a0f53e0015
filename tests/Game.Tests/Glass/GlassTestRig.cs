using System.Numerics;
using Fizzwell.Content;
using Fizzwell.Content.Catalog;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game.Tests.Glass;

/// <summary>
/// The glass rig of the gameplay scene on the headless frame loop: the catalogues, the rig as the
/// scene builder makes it, a main camera, and a sound facade whose channel records what would play.
/// The liquid and panel hooks count their calls.
/// </summary>
public sealed class GlassTestRig : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public readonly CaptureLogSink Logs = new();
    public readonly CatalogAssets Catalog;
    public readonly SoundSpy Sounds = new();
    public GlassRigParts Parts = null!;
    public Camera Camera = null!;
    public int ClearWaterCalls;
    public readonly List<(bool On, int Id, double At)> NextCalls = new();
    /// <summary>While set, the primary pointer is held at this screen point (pixels, origin lower left).</summary>
    public Vector2? Finger;
    /// <summary>False: the pointer only hovers at <see cref="Finger"/>, its button up.</summary>
    public bool Held = true;

    public GlassTestRig()
    {
        Log.AddSink(Logs);
        GameplayHooks.Reset();
        GameplayHooks.ClearWater = () => ClearWaterCalls++;
        Run.Backend.InputFeeder = input =>
        {
            input.Buttons[0] = Finger.HasValue && Held;
            if (Finger.HasValue) input.PointerPosition = Finger.Value;
        };
        var art = new ArtLibrary(rasterize: false);
        Catalog = CatalogAssets.For(art);
        Run.Runtime.Scenes.Registry.Register("Gameplay", scene =>
        {
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(0, 0, -10);
            Camera = camGo.AddComponent<Camera>();
            Camera.orthographicSize = 5f;
            CatalogAssets.AddToScene(scene, Catalog);
            Sounds.AddTo(scene);
            Parts = GlassRig.Build(null, Catalog, art);
            InGame = AddInGamePanel(NextCalls);
        });
        Run.Runtime.Scenes.LoadScene(0);
        // Picker drops land the same way on every run.
        Parts.Toppings._random = new System.Random(7);
        Run.Frame();
    }

    public PanelInGame InGame = null!;

    // An in-game panel whose Next buttons note each time they are switched on, then go off again.
    static PanelInGame AddInGamePanel(List<(bool On, int Id, double At)> calls)
    {
        var root = GameObject.CreateUI("UIRoot");
        var panel = GameObject.CreateUI("PanelInGame", root.transform).AddComponent<PanelInGame>();
        for (int i = 0; i < 2; i++)
        {
            var next = GameObject.CreateUI("BtnNext" + i, panel.transform);
            var spy = next.AddComponent<NextSpy>();
            spy.Id = i;
            spy.Calls = calls;
            next.SetActive(false);
            panel._btnNexts[i] = next;
        }
        root.AddComponent<UIManager>();
        return panel;
    }

    sealed class NextSpy : Behaviour
    {
        public int Id;
        public List<(bool On, int Id, double At)> Calls = null!;
        protected override void OnEnable() => Calls.Add((true, Id, Runtime.Current.Time.time));
        protected override void LateUpdate() => gameObject.SetActive(false);
    }

    public double Now => Run.Runtime.Time.time;
    public GlassController Glass => Parts.Glass;
    public ToppingController Toppings => Parts.Toppings;
    public ConveyorController Conveyor => Parts.Conveyor;
    public GlassBase Current => Glass._curGlass!;
    public GlassBase GlassOf(TypeGlass t) => Glass._glassDict[t];

    /// <summary>A liquid drop as the spawner makes them, minus the metaball look; weightless unless asked.</summary>
    public Rigidbody2D Drop(Vector2 at, bool weightless = true, string tag = Tag.Water, float radius = 0.08f)
        => Run.Runtime.Build(() =>
        {
            var go = new GameObject("Drop") { tag = tag, layer = CatalogLayers.Drop };
            go.transform.position = new Vector3(at, 0);
            var rb = go.AddComponent<Rigidbody2D>();
            if (weightless) rb.gravityScale = 0f;
            go.AddComponent<CircleCollider2D>().radius = radius;
            return rb;
        });

    /// <summary>A copy of a topping's template, outside every list, left where it is put.</summary>
    public ToppingBase Topping(TypeTopping type, Vector2 at, bool weightless = false)
        => Run.Runtime.Build(() =>
        {
            var t = Templates.Instantiate(Catalog.Toppings[(int)type]);
            t.transform.position = new Vector3(at, 0);
            if (weightless) t.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
            return t;
        });

    public Vector2 Center(GlassBase glass, string child)
    {
        var p = glass.transform.Find(child)!.position;
        return new Vector2(p.X, p.Y);
    }

    public CheckFillIn[] Zones => Current._fillInCheckers;

    public int LogCount(LogLevel level, string fragment)
    {
        lock (Logs.Lines) return Logs.Lines.Count(l => l.Level == level && l.Message.Contains(fragment));
    }

    public static List<T> Under<T>(Component c, bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        c.gameObject.GetComponentsInChildren(list, includeInactive);
        list.RemoveAll(x => !x.Alive());
        return list;
    }

    public Vector2 ScreenOf(Vector2 world) => Camera.WorldToScreenPoint(new Vector3(world, 0));

    public void Dispose()
    {
        GameplayHooks.Reset();
        Run.Dispose();
        Log.RemoveSink(Logs);
    }
}

/// <summary>A sound facade over a channel that answers with fresh keys and records every play and stop.</summary>
public sealed class SoundSpy
{
    public readonly List<(TypeSound Sound, AudioCueKey Key, double At)> Plays = new();
    public readonly List<(AudioCueKey Key, double At)> Stops = new();
    readonly AudioCueEventChannelSO _channel = DataAsset.CreateInstance<AudioCueEventChannelSO>("SpySfxChannel");
    readonly Dictionary<AudioCueSO, TypeSound> _names = new();
    int _next;

    public void AddTo(Scene scene)
    {
        var sounds = new GameObject("SoundManager").AddComponent<SoundManager>();
        sounds._playSFXOn = _channel;
        sounds._audioConfig = DataAsset.CreateInstance<AudioConfigurationSO>("SpyConfig");
        sounds._audioConfig_3D = sounds._audioConfig;
        foreach (var t in Enum.GetValues<TypeSound>())
        {
            var cue = DataAsset.CreateInstance<AudioCueSO>(t.ToString());
            sounds._mapper[t] = cue;
            _names[cue] = t;
        }
        _channel.OnAudioCuePlayRequested = (cue, _, _) =>
        {
            var key = new AudioCueKey(_next++, cue);
            Plays.Add((_names[cue], key, Runtime.Current.Time.time));
            return key;
        };
        _channel.OnAudioCueStopRequested = key =>
        {
            Stops.Add((key, Runtime.Current.Time.time));
            return true;
        };
    }

    public int Count(TypeSound s) => Plays.Count(p => p.Sound == s);
    public TypeSound[] Sequence => Plays.Select(p => p.Sound).ToArray();
}
