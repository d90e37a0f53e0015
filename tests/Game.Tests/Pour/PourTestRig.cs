using System.Numerics;
using Fizzwell.Content;
using Fizzwell.Content.Audio;
using Fizzwell.Content.Liquid;
using Fizzwell.Engine;
using Fizzwell.Engine.Audio;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game.Tests.Pour;

/// <summary>
/// One scene the way the game builds it for pouring, on the headless frame loop: the save record
/// with its haptics switch, the haptics gate, the audio manager and sound facade, a canvas with the
/// liquid carousel and the liquid controller made from the content's pour rig, and a mouse and
/// fingers that go through the backend's input like a real window's.
/// </summary>
public sealed class PourTestRig : IDisposable
{
    public readonly HeadlessRunner Run = new();
    public readonly CaptureLogSink Logs = new();
    public readonly string DataDir = Directory.CreateTempSubdirectory("fizzwell-tests-").FullName;
    public readonly AudioAssets Audio;
    public readonly PourRig Rig;
    public DataManager Data = null!;
    public WaterController Controller = null!;
    public UIWaterContain Carousel = null!;
    public Canvas Canvas = null!;

    public Vector2 Mouse;
    public readonly bool[] Buttons = new bool[InputState.ButtonCount];
    public readonly List<Touch> Fingers = new();

    public PourTestRig()
    {
        Log.AddSink(Logs);
        Directory.CreateDirectory(DataDir);
        Run.Runtime.App.persistentDataPath = DataDir;
        Run.Backend.InputFeeder = s =>
        {
            s.PointerPosition = Mouse;
            Array.Copy(Buttons, s.Buttons, Buttons.Length);
            s.Touches.Clear();
            s.Touches.AddRange(Fingers);
            // As the window backend does: while fingers touch, the first stands for the primary button.
            if (Fingers.Count > 0 && !s.Buttons[0]) { s.Buttons[0] = true; s.PointerPosition = Fingers[0].position; }
        };
        Audio = new AudioAssets(Channel("Master"), Channel("Music"), Channel("SFX"));
        Rig = new PourRig(new LiquidKit(), new ArtLibrary(rasterize: false));
        Run.Runtime.Scenes.Registry.Register("Pour", scene =>
        {
            AudioSceneParts.AddToPersistentManagers(scene, Audio);
            AudioSceneParts.AddSoundAndMusic(scene, Audio, DataAsset.CreateInstance<VoidEventChannelSO>("SceneReady"));
            Data = new GameObject("DataManager").AddComponent<DataManager>();
            Data._saveSystem = DataAsset.CreateInstance<SaveSystem>("SaveSystem");
            new GameObject("HapticManager").AddComponent<HapticManager>();
            Canvas = Ui.Canvas("MainCanvas", 0);
            Carousel = Rig.BuildCarousel(Canvas.transform);
            Controller = Rig.AddController(Carousel);
        });
        Run.Runtime.Scenes.LoadScene(0);
        Run.Frame();
    }

    static FloatEventChannelSO Channel(string name) => DataAsset.CreateInstance<FloatEventChannelSO>(name + "VolumeChannel");

    public WaterSpawner[] PourButtons => Controller.WaterSpawners ?? Array.Empty<WaterSpawner>();

    /// <summary>A drink of n colours, set up and one frame on (the spawners have started).</summary>
    public WaterSpawner[] Drink(int n)
    {
        Controller.Init(Colours(n));
        Run.Frame();
        return PourButtons;
    }

    /// <summary>n colours far apart, so the renderer keeps each as it is.</summary>
    public static Color[] Colours(int n)
    {
        var c = new Color[n];
        for (int i = 0; i < n; i++) c[i] = new Color((i * 37 % 100) / 100f, (i * 61 % 100) / 100f, (i * 17 % 100) / 100f, 1f);
        return c;
    }

    /// <summary>Where a UI element's centre is on the screen, as input reports it (origin lower-left).</summary>
    public Vector2 ScreenOf(RectTransform rt, Vector2 offset = default)
    {
        Canvas.UpdateLayout();
        var p = Canvas.CanvasToPixel(rt.TransformPoint(new Vector3(offset, 0)));
        return new Vector2(p.X, Run.Backend.ScreenHeight - p.Y);
    }

    /// <summary>An empty spot above the carousel.</summary>
    public Vector2 Elsewhere => new(Run.Backend.ScreenWidth * 0.5f, Run.Backend.ScreenHeight * 0.7f);

    public void Press(RectTransform rt, int button = 0) { Mouse = ScreenOf(rt); Buttons[button] = true; Run.Frame(); }
    public void PressAt(Vector2 screen, int button = 0) { Mouse = screen; Buttons[button] = true; Run.Frame(); }
    public void Release(int button = 0) { Buttons[button] = false; Run.Frame(); }

    public void FingerDown(int id, Vector2 screen) { Fingers.Add(new Touch { fingerId = id, position = screen, phase = PointerPhase.Began }); Run.Frame(); }
    public void FingerUp(int id) { Fingers.RemoveAll(t => t.fingerId == id); Run.Frame(); }

    public NullAudioDevice Device => (NullAudioDevice)Run.Backend.Audio;

    /// <summary>How many pour sounds are playing on the device.</summary>
    public int PourSounds
    {
        get
        {
            var voices = new List<AudioVoiceInfo>();
            Device.GetActiveVoices(voices);
            var clip = Audio.Clips["water_in"];
            return voices.Count(v => v.Playing && ReferenceEquals(v.Clip, clip));
        }
    }

    public static int Active(WaterSpawner b)
    {
        int n = 0;
        foreach (var p in b.Spawner?.WaterDropsObjects ?? Array.Empty<MetaballParticleClass>()) if (p.Alive() && p.Active) n++;
        return n;
    }

    public int Errors => Logs.Lines.Count(l => l.Level >= LogLevel.Error);

    public void Dispose()
    {
        Run.Dispose();
        Log.RemoveSink(Logs);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
