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

Log.MinLevel = options.LogLevel;
Log.AddSink(new ConsoleLogSink());

try { Directory.CreateDirectory(options.DataDir); }
catch (Exception e)
{
    Log.Error($"The data folder {options.DataDir} cannot be created: {e.Message}");
    return 2;
}

// The sounds and the art are prepared on worker threads from here on, while the window opens.
var content = options.Bench == null
    ? ContentLoader.Start(Path.GetFullPath(options.DataDir), rasterize: !options.Headless, waitOnCheck: options.Headless)
    : null;

IBackend? backend = options.Headless ? new NullBackend() : RaylibBackend.TryCreate(540, 960, "Fizzwell");
if (backend == null) return 3;

// Headless frames are a fixed 1/60 s apart, so a run of N frames is the same every time.
IClock clock = options.Headless ? new FakeClock() : new StopwatchClock();
using var runtime = new Runtime(backend, clock);
runtime.App.persistentDataPath = Path.GetFullPath(options.DataDir);
Prefs.Current = new Preferences(Path.Combine(runtime.App.persistentDataPath, "prefs.json"));
Log.Info($"Data folder: {runtime.App.persistentDataPath}");
runtime.Render.DefaultFont = Fonts.LoadDefault(options.FontPath);

Fizzwell.Engine.Audio.AudioSettings.Mute = options.Mute;

if (options.Bench != null)
{
    int code = options.Bench switch
    {
        "liquid" => Fizzwell.Content.Bench.LiquidBench.Run(runtime, backend.IsHeadless, Console.Out),
        "liquid-shot" => Fizzwell.Content.Bench.LiquidBench.Showcase(runtime, options.Screenshots.Count > 0 ? options.Screenshots[0].Path : null, Console.Out),
        _ => -1,
    };
    if (code == -1)
    {
        Console.Error.WriteLine($"Unknown benchmark {options.Bench}; there are: liquid, liquid-shot");
        code = 2;
    }
    runtime.Dispose();
    backend.Dispose();
    return code;
}

var game = new GameSetup(runtime, soundCacheFolder: runtime.App.persistentDataPath, content: content);
game.Launch(runtime);

var shots = options.Screenshots.OrderBy(s => s.At).ToList();
if (shots.Count > 0 && backend.IsHeadless) Log.Warning("Screenshots need a window; none are taken with --headless.");
int shotIndex = 0;
long frames = 0;
bool firstFrameLogged = false;
while (!runtime.App.quitRequested)
{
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
runtime.Dispose();
backend.Dispose();
return 0;
