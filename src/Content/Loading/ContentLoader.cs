using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Fizzwell.Content.Art;
using Fizzwell.Content.Audio;
using Fizzwell.Content.Audio.Synth;
using Fizzwell.Content.Catalog;
using Fizzwell.Content.Scenes;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Content.Loading;

/// <summary>
/// Prepares the game's sounds and art while frames go on. What needs no engine (reading or
/// rendering the sounds, parsing and rasterising the SVGs into pixels or reading them back from the
/// picture cache) runs on worker threads from the moment the loader starts, the loading-screen art
/// first; what touches the engine (texture uploads, clips, the catalogue's templates) is handed to
/// the main thread and done a slice per frame. The threads stay inside this class: the game sees
/// scenes that load once their content is in (<see cref="LoadingScreenReady"/>, <see cref="IsDone"/>).
/// </summary>
public sealed class ContentLoader : IFrameSystem, IDisposable
{
    /// <summary>Main-thread time per frame for uploads and building, so the loading screen keeps its frame rate.</summary>
    public const double FrameBudgetMs = 5;

    /// <summary>Pixels rasterised but not yet uploaded are capped, so the workers never run far ahead of the uploads.</summary>
    public const long PixelBudgetBytes = 12L << 20;

    // A frame at 60 Hz: a faster frame loop (no window) does not collect more often.
    const double CollectEveryMs = 15;

    readonly bool _rasterize;
    readonly bool _waitOnCheck;
    readonly ConcurrentQueue<Action> _mainThread = new();
    readonly AutoResetEvent _progress = new(false);
    readonly object _budgetLock = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly Task<IReadOnlyDictionary<string, SynthSound>> _sounds;
    volatile ArtDescriptors? _descriptors;
    readonly int _loadingArtCount;
    readonly int _workers = Math.Clamp(Environment.ProcessorCount - 2, 1, 4);
    double _lastCollectMs = double.NegativeInfinity;
    long _pixelsInFlight;
    int _outstanding;
    int _drawn, _fromCache;
    readonly RasterCache _cache;
    int _loadingArtUploaded;
    volatile bool _stopped;

    Runtime? _runtime;
    ArtLibrary? _art;
    AudioAssets? _audio;
    bool _soundsUsed, _catalogBuilt, _done;
    bool _soundsRendered; // written by the sound task before it completes, read after
    IEnumerator<bool>? _catalog;

    ContentLoader(string? cacheFolder, bool rasterize, string artRoot, bool waitOnCheck, float detail)
    {
        ArtRoot = Path.GetFullPath(artRoot);
        Detail = ArtLibrary.ValidDetail(detail);
        _rasterize = rasterize;
        _waitOnCheck = waitOnCheck;
        _sounds = Task.Run(() => LoadSounds(cacheFolder));
        _cache = new RasterCache(rasterize && !string.IsNullOrEmpty(cacheFolder) ? Path.Combine(cacheFolder, RasterCache.FolderName) : null);
        if (!rasterize) return;
        var loading = PersistentManagersScene.LoadingScreenArt;
        _loadingArtCount = loading.Length;
        Background(() =>
        {
            RasterizeArt(loading, loadingScreen: true);
            // Read here, once, and handed to the catalogue later.
            var descriptors = new ArtDescriptors(ArtRoot);
            _descriptors = descriptors;
            RasterizeArt(GameplayScene.Art.Concat(InGameHud.Art).Concat(CatalogAssets.SpriteArt(descriptors)).Distinct().ToArray(), loadingScreen: false);
        });
    }

    /// <summary>
    /// Starts preparing at once, before there is a window or an engine. <paramref name="cacheFolder"/>:
    /// where the sounds and pictures are kept between launches (none: made afresh every time).
    /// <paramref name="waitOnCheck"/>: a readiness check waits for the workers instead of letting
    /// frames go on (runs without a window, whose frames must not depend on how fast the workers are).
    /// </summary>
    /// <remarks><paramref name="detail"/>: the art's texture pixels per reference pixel (<see cref="ArtLibrary.DetailFor"/> the window).</remarks>
    public static ContentLoader Start(string? cacheFolder, bool rasterize, bool waitOnCheck = false, string? artRoot = null, float detail = 1f)
    {
        if (rasterize) NativeHeap.PinBigBlockThreshold();
        return new(cacheFolder, rasterize, artRoot ?? ArtLibrary.DefaultArtRoot, waitOnCheck, detail);
    }

    public string ArtRoot { get; }
    /// <summary>The detail the art is drawn at; the art library it fills starts with it.</summary>
    public float Detail { get; }
    public bool Rasterizes => _rasterize;
    /// <summary>The art descriptors read by the workers, for the catalogue (none when nothing is rasterised).</summary>
    public ArtDescriptors? Descriptors => _descriptors;
    /// <summary>Pictures drawn from their SVG by the workers, and pictures read back from the picture cache instead.</summary>
    public int PicturesDrawn => Volatile.Read(ref _drawn);
    public int PicturesFromCache => Volatile.Read(ref _fromCache);
    /// <summary>Milliseconds from start until everything was in; negative while loading.</summary>
    public double DoneAfterMs { get; private set; } = -1;

    /// <summary>Hands the loader the engine and the assets it fills; from now on it works in every frame.</summary>
    public void Attach(Runtime runtime, ArtLibrary art, AudioAssets audio)
    {
        _runtime = runtime;
        _art = art;
        _audio = audio;
        if (!runtime.FrameSystems.Contains(this)) runtime.FrameSystems.Add(this);
    }

    /// <summary>The loading screen's art is uploaded: the scene that shows it can be built.</summary>
    public bool LoadingScreenReady
    {
        get
        {
            if (LoadingScreenArtIn) return true;
            if (_waitOnCheck) WaitUntil(() => LoadingScreenArtIn);
            // Uploads waiting now are done at once, so the screen is built in this frame rather than the next.
            else if (_art != null) while (!LoadingScreenArtIn && RunOne()) { }
            return LoadingScreenArtIn;
        }
    }

    /// <summary>Every sound, texture, icon and catalogue template is in: the gameplay scene can be built.</summary>
    public bool IsDone
    {
        get
        {
            if (!_done && _waitOnCheck) WaitUntil(() => _done);
            return _done;
        }
    }

    /// <summary>One frame's slice of main-thread work.</summary>
    public void OnFrame()
    {
        if (_done || _art == null) return;
        double now = _clock.Elapsed.TotalMilliseconds, until = now + FrameBudgetMs;
        // Parsing SVGs leaves a lot of short-lived garbage; collected every frame it never piles up
        // into heap the process keeps (a young collection of this small heap takes well under a millisecond).
        if (_rasterize && now - _lastCollectMs >= CollectEveryMs)
        {
            _lastCollectMs = now;
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }
        // At least one piece per frame, so a piece longer than the budget cannot stall the loading.
        do
        {
            if (!RunOne() && !Advance()) break;
        } while (_clock.Elapsed.TotalMilliseconds < until && !_done);
    }

    /// <summary>Runs main-thread work and waits for the workers until the condition holds (main thread).</summary>
    void WaitUntil(Func<bool> condition)
    {
        if (_art == null) throw new InvalidOperationException("The content loader was not attached to the engine.");
        while (!condition() && !_stopped)
        {
            if (RunOne()) continue;
            if (Advance()) continue;
            _progress.WaitOne(50);
        }
    }

    bool RunOne()
    {
        if (!_mainThread.TryDequeue(out var work)) return false;
        try { work(); }
        catch (Exception e) { Log.Exception(e); }
        finally { Finished(); }
        return true;
    }

    /// <summary>Starts the steps whose inputs are in; true when one started.</summary>
    bool Advance()
    {
        bool moved = false;
        if (!_soundsUsed && _sounds.IsCompleted)
        {
            _soundsUsed = moved = true;
            _audio!.UseSounds(_sounds.Result);
            // Rendering the music leaves tens of MB of large buffers behind; they go now, not at the end.
            if (_rasterize && _soundsRendered) GiveBackHeap("after the sounds");
        }
        if (_catalog == null && !_catalogBuilt && LoadingScreenArtIn && Volatile.Read(ref _outstanding) == 0)
        {
            // All art is uploaded: the templates can take their sprites; the icons are drawn by the workers.
            _catalog = CatalogAssets.Prepare(_art!, this);
            // The sprites' parsing garbage goes before the icons make theirs, so the two never add up.
            if (_rasterize) GiveBackHeap("before the icons");
            return true;
        }
        if (_catalog != null)
        {
            if (!_catalog.MoveNext())
            {
                _catalog.Dispose();
                _catalog = null;
                _catalogBuilt = true;
            }
            return true;
        }
        if (!_done && _soundsUsed && _catalogBuilt && Volatile.Read(ref _outstanding) == 0)
        {
            _done = moved = true;
            DoneAfterMs = _clock.Elapsed.TotalMilliseconds;
            if (_rasterize) Log.Info($"Content ready {DoneAfterMs:0} ms after the loader started ({_drawn} pictures drawn, {_fromCache} from the cache, {_art!.RasterizedOnDemand} drawn on demand)");
            if (_rasterize)
            {
                if (_drawn > 0) SvgRasterizer.ReleaseCaches();
                Task.Run(_cache.RemoveUnused);
                // What loading left behind goes back to the system in one go, while the loading screen still shows.
                GiveBackHeap("after loading");
                NativeHeap.Trim();
            }
        }
        return moved;
    }

    static void GiveBackHeap(string when)
    {
        long start = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Debug($"Heap given back {when} in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
    }

    bool LoadingScreenArtIn => Volatile.Read(ref _loadingArtUploaded) >= _loadingArtCount;

    // ---- workers ----

    IReadOnlyDictionary<string, SynthSound> LoadSounds(string? folder)
    {
        var started = Stopwatch.StartNew();
        try
        {
            var sounds = SoundCache.Load(folder, out _soundsRendered);
            Log.Info($"Sounds ready in {started.Elapsed.TotalMilliseconds:0} ms");
            return sounds;
        }
        catch (Exception e)
        {
            Log.Error($"The sounds could not be made ({e.Message}); the game runs silent.");
            return new Dictionary<string, SynthSound>();
        }
    }

    void RasterizeArt((string Path, float Scale)[] items, bool loadingScreen)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = _workers };
        Parallel.ForEach(items, options, item =>
        {
            if (_stopped) return;
            var (path, reference) = item;
            float scale = reference * Detail;
            try
            {
                string full = Path.Combine(ArtRoot, path);
                if (!File.Exists(full)) throw new SvgLoadException(full, "file not found");
                var svg = File.ReadAllBytes(full);
                string key = RasterCache.KeyOf(svg, $"scale {scale}");
                var px = _cache.TryRead(key, Allocate, Release);
                bool drawn = px == null;
                if (px == null)
                {
                    using var doc = SvgDocument.FromString(Decode(svg), full);
                    px = Rasterize(doc, doc.SizeAt(scale));
                }
                Count(drawn);
                ToMainThread(() =>
                {
                    try { _art!.AddTexture(path, scale, px); }
                    finally { KeepAndRelease(px, drawn ? key : null); }
                    if (loadingScreen) Interlocked.Increment(ref _loadingArtUploaded);
                });
            }
            catch (Exception e)
            {
                string reason = e.Message;
                ToMainThread(() =>
                {
                    _art!.AddFailure(path, scale, reason);
                    if (loadingScreen) Interlocked.Increment(ref _loadingArtUploaded);
                });
            }
        });
    }

    /// <summary>
    /// Draws pictures composed by their Compose (one at a time: composing shares state) on the workers
    /// and hands each sprite to its Assign on the main thread.
    /// </summary>
    internal void RasterizeIcons(IReadOnlyList<(string Name, int Pixels, Func<string> Compose, Action<Sprite> Assign)> icons, Func<Texture2D> placeholder)
    {
        Background(() =>
        {
            var composing = new object();
            // Fewer at a time than for the art: the composed pictures are big and all else is uploaded by now.
            Parallel.For(0, icons.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(2, _workers) }, i =>
            {
                if (_stopped) return;
                var (name, pixels, compose, assign) = icons[i];
                RasterPixels? px = null;
                string? error = null, svg = null;
                // Composing shares state, so it takes turns; each text lives only until its picture is drawn.
                lock (composing)
                {
                    try { svg = compose(); }
                    catch (Exception e) { error = "could not be composed: " + e.Message; }
                }
                string? key = null;
                if (svg != null)
                {
                    try
                    {
                        key = RasterCache.KeyOf(Encoding.UTF8.GetBytes(svg), $"icon {pixels}");
                        px = _cache.TryRead(key, Allocate, Release);
                        if (px != null) key = null; // nothing to keep: it came from the cache
                        else
                        {
                            using var doc = SvgDocument.FromString(svg, name);
                            svg = null;
                            px = Rasterize(doc, (pixels, pixels));
                        }
                        Count(drawn: key != null);
                    }
                    catch (Exception e) { error = "could not be drawn: " + e.Message; }
                }
                ToMainThread(() =>
                {
                    Texture2D tex;
                    if (px != null)
                    {
                        try { tex = new Texture2D(px.Width, px.Height, px.Rgba, smooth: true, name: name); }
                        finally { KeepAndRelease(px, key); }
                    }
                    else
                    {
                        Log.Error($"Icon {name} {error}; drawing a placeholder.");
                        tex = placeholder();
                    }
                    assign(Sprite.Create(tex, 100f, null, name));
                });
            });
        });
    }

    RasterPixels Rasterize(SvgDocument doc, (int Width, int Height) size)
    {
        long bytes = (long)size.Width * size.Height * 4;
        Acquire(bytes);
        try { return doc.Rasterize(size.Width, size.Height); }
        catch
        {
            GiveBack(bytes);
            throw;
        }
    }

    RasterPixels Allocate(int width, int height)
    {
        long bytes = (long)width * height * 4;
        Acquire(bytes);
        try { return RasterPixels.Allocate(width, height); }
        catch
        {
            GiveBack(bytes);
            throw;
        }
    }

    void Acquire(long bytes)
    {
        lock (_budgetLock)
        {
            // One picture may always be in flight, however large.
            while (_pixelsInFlight > 0 && _pixelsInFlight + bytes > PixelBudgetBytes && !_stopped) Monitor.Wait(_budgetLock);
            _pixelsInFlight += bytes;
        }
    }

    /// <summary>After the upload: a freshly drawn picture goes into the cache on a worker, then its pixels are freed.</summary>
    void KeepAndRelease(RasterPixels px, string? key)
    {
        if (key == null || !_cache.Enabled) { Release(px); return; }
        Background(() =>
        {
            try { _cache.TryWrite(key, px); }
            finally { Release(px); }
        });
    }

    void Count(bool drawn)
    {
        if (drawn) Interlocked.Increment(ref _drawn);
        else Interlocked.Increment(ref _fromCache);
    }

    // As File.ReadAllText would: UTF-8, a byte-order mark dropped.
    static string Decode(byte[] bytes) => Encoding.UTF8.GetString(bytes.AsSpan(bytes.AsSpan().StartsWith(Bom) ? Bom.Length : 0));
    static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    void Release(RasterPixels px)
    {
        long bytes = px.ByteCount;
        px.Dispose();
        GiveBack(bytes);
    }

    void GiveBack(long bytes)
    {
        lock (_budgetLock)
        {
            _pixelsInFlight -= bytes;
            Monitor.PulseAll(_budgetLock);
        }
    }

    void Background(Action work)
    {
        Interlocked.Increment(ref _outstanding);
        Task.Run(() =>
        {
            try { work(); }
            catch (Exception e) { Log.Exception(e); }
            finally { Finished(); }
        });
    }

    void ToMainThread(Action work)
    {
        Interlocked.Increment(ref _outstanding);
        _mainThread.Enqueue(work);
        _progress.Set();
    }

    void Finished()
    {
        Interlocked.Decrement(ref _outstanding);
        _progress.Set();
    }

    /// <summary>Stops the workers (what they were drawing is dropped) and unhooks from the frame loop.</summary>
    public void Dispose()
    {
        if (_stopped) return;
        _stopped = true;
        lock (_budgetLock) Monitor.PulseAll(_budgetLock);
        _progress.Set();
        _runtime?.FrameSystems.Remove(this);
    }
}
