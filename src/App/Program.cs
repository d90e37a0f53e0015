using System.Diagnostics;
using Fizzwell.App;
using Fizzwell.Content;
using Fizzwell.Content.Loading;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Raylib;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.Storage;

var started = Stopwatch.StartNew();
var options = Options.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
if (options.Notifications)
{
    // Only reads the plan, so it may run beside the game on the same folder.
    Fizzwell.Platform.Notifications.FileNotifications.Describe(options.DataDir, Console.Out);
    return 0;
}

Log.MinLevel = options.LogLevel;
Log.AddSink(new ConsoleLogSink());
// From here on kill, Ctrl+C and a logout quit as closing the window does; if the frame loop
// never gets to take the signal up (start-up stuck), the game ends anyway.
using var signals = new QuitSignals();

// Exit statuses: 4, another copy runs on the folder; 5, the folder cannot be made or written.
try { Directory.CreateDirectory(options.DataDir); }
catch (Exception e)
{
    Log.Error($"The data folder {options.DataDir} cannot be created: {e.Message}");
    return 5;
}
using var folderLock = DataFolderLock.TryAcquire(options.DataDir, out var lockError, out var lockOutcome);
if (folderLock == null)
{
    Log.Error(lockError!);
    return lockOutcome == DataFolderLock.Outcome.HeldByAnother ? 4 : 5;
}

InputScript? script = null;
// A null script after Load means it could not be loaded, unlike the null that stands for no script
// asked for.
if (options.ScriptPath != null && (script = InputScript.Load(options.ScriptPath)) == null) return 2;

// The sounds and the art are prepared on worker threads from here on, while the window opens; the
// art at the size the window will show it.
const int WindowWidth = 540, WindowHeight = 960;
var content = options.Bench == null
    ? ContentLoader.Start(Path.GetFullPath(options.DataDir), rasterize: !options.Headless, waitOnCheck: options.Headless,
        detail: options.Headless ? 1f : ArtLibrary.DetailFor(WindowHeight))
    : null;

IBackend? backend = options.Headless ? new NullBackend() : RaylibBackend.TryCreate(WindowWidth, WindowHeight, "Fizzwell", audio: !options.Mute);
if (backend == null) return 3;

// Headless frames are a fixed 1/60 s apart, so a run of N frames is the same every time; the
// liquid picture is made so in a window too, so that it is the same picture every run.
IClock clock = options.Headless || options.Bench is "liquid-shot" or "kit-shot" or "camera-shot" ? new FakeClock() : new StopwatchClock();
ScriptedBackend? scripted = null;
if (script != null)
{
    backend = scripted = new ScriptedBackend(backend, script, clock);
    Log.Info($"Playing the input script {options.ScriptPath} ({script.Events.Count} events)");
}
using var runtime = new Runtime(backend, clock);
if (scripted != null && !backend.IsHeadless) scripted.Screenshot = runtime.Render.RequestScreenshot;
runtime.App.persistentDataPath = Path.GetFullPath(options.DataDir);
Prefs.Current = new Preferences(Path.Combine(runtime.App.persistentDataPath, "prefs.json"));
Log.Info($"Data folder: {runtime.App.persistentDataPath}");
runtime.Render.DefaultFont = Fonts.LoadDefault(options.FontPath);

Fizzwell.Engine.Audio.AudioSettings.Mute = options.Mute;

if (options.Bench != null)
{
    int code = options.Bench switch
    {
        "liquid" => Fizzwell.Bench.LiquidBench.Run(runtime, backend.IsHeadless, Console.Out),
        "liquid-shot" => Fizzwell.Bench.LiquidBench.Showcase(runtime, options.Screenshots.Count > 0 ? options.Screenshots[0].Path : null, Console.Out),
        "glass-shot" => Fizzwell.Bench.GlassShowcase.Run(runtime, options.Screenshots.Count > 0 ? options.Screenshots[0].Path : null, Console.Out),
        "pour-shot" => Fizzwell.Bench.PourShowcase.Run(runtime, options.Screenshots.Select(s => s.Path).ToList(), Console.Out),
        "ads" => Fizzwell.Bench.AdsBench.Run(runtime, backend.IsHeadless, Console.Out),
        "ui-shot" => Fizzwell.Bench.UiShowcase.Run(runtime, options.Screenshots.Count > 0 ? options.Screenshots[0].Path : null, Console.Out),
        "kit-shot" => Fizzwell.Bench.KitShowcase.Run(runtime, options.Screenshots.Count > 0 ? options.Screenshots[0].Path : null, Console.Out),
        "camera-shot" => Fizzwell.Bench.CameraShowcase.Run(runtime, options.Screenshots.Count > 0 ? options.Screenshots[0].Path : null, Console.Out),
        _ => -1,
    };
    if (code == -1)
    {
        Console.Error.WriteLine($"Unknown benchmark {options.Bench}; there are: {string.Join(", ", Options.Benchmarks)}");
        code = 2;
    }
    if (code == 0 && runtime.Render.ScreenshotFailures > 0) code = 1;
    runtime.Dispose();
    backend.Dispose();
    return code;
}

// The phone's back camera: the machine's webcams.
Fizzwell.Engine.Rendering.WebCamTexture.source = new Fizzwell.Platform.Camera.FlashCapCameras();
// The phone's tilt: the machine's accelerometer, or the arrow keys and a gamepad.
using var tilt = Fizzwell.Platform.Tilt.DeviceTilt.ForThisMachine();
runtime.InputStages.Add(tilt);
// The phone's services: test ads, analytics to a file, the remote configuration from a file.
var serviceSettings = Fizzwell.Platform.Services.ServiceSettings.Load(
    options.ServicesPath ?? Path.Combine(runtime.App.persistentDataPath, Fizzwell.Platform.Services.ServiceSettings.FileName),
    playerNamed: options.ServicesPath != null);
if (options.Offline) serviceSettings.Network = Fizzwell.Platform.Services.NetworkMode.Offline;
var game = new GameSetup(runtime, soundCacheFolder: runtime.App.persistentDataPath, content: content, services: serviceSettings);
game.Launch(runtime);

var shots = options.Screenshots.OrderBy(s => s.At).ToList();
if (shots.Count > 0 && backend.IsHeadless) Log.Warning("Screenshots need a window; none are taken with --headless.");
int shotIndex = 0;
long frames = 0;
bool firstFrameLogged = false;
while (!runtime.App.quitRequested)
{
    if (signals.Received is { } signal)
    {
        signals.Answer();
        Log.Info($"{QuitSignals.NameOf(signal)} received: quitting");
        break;
    }
    if (clock is FakeClock fake) fake.Advance(1.0 / 60.0);
    while (!backend.IsHeadless && shotIndex < shots.Count && started.Elapsed.TotalSeconds >= shots[shotIndex].At)
        runtime.Render.RequestScreenshot(shots[shotIndex++].Path);
    runtime.Tick();
    frames++;
    if (!firstFrameLogged)
    {
        firstFrameLogged = true;
        Log.Info($"First frame drawn {started.Elapsed.TotalMilliseconds:0} ms after start");
    }
    if (options.Frames.HasValue && frames >= options.Frames.Value) break;
}
// Screenshots asked for past the end of a short run are taken on the last frame.
if (!backend.IsHeadless && shotIndex < shots.Count)
{
    while (shotIndex < shots.Count) runtime.Render.RequestScreenshot(shots[shotIndex++].Path);
    runtime.Tick();
}

runtime.Quit();
Prefs.Save();
Log.Info($"Quit after {frames} frames, {started.Elapsed.TotalSeconds:0.0} s");
int failedShots = runtime.Render.ScreenshotFailures;
runtime.Dispose();
game.Services.Dispose();
backend.Dispose();
// CI relies on a missing picture failing the run.
return failedShots > 0 ? 1 : 0;
