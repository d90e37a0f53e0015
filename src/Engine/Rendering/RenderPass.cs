using System.Numerics;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Rendering;

/// <summary>Immediate-mode drawing on top of everything else (the debug overlay).</summary>
public interface IOverlayDrawer
{
    void DrawOverlay(IRenderer renderer);
}

/// <summary>
/// Draws a frame: cameras by depth into their targets or the screen, then the canvases by sorting
/// order, then overlays. Renderers, cameras and canvases enrol themselves while enabled.
/// </summary>
public sealed class RenderPass
{
    readonly Runtime _rt;
    readonly List<Camera> _cameras = new();
    readonly List<Renderer> _renderers = new();
    readonly List<Canvas> _canvases = new();
    readonly List<Renderer> _visible = new();
    public readonly List<IOverlayDrawer> Overlays = new();
    readonly List<string> _screenshots = new();
    long _sequence;
    static readonly Comparison<Renderer> RendererOrder = (a, b) =>
    {
        int c = a.sortingLayer.CompareTo(b.sortingLayer);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a._sequence.CompareTo(b._sequence);
    };
    static readonly Comparison<Camera> CameraOrder = (a, b) => a.depth.CompareTo(b.depth);
    static readonly Comparison<Canvas> CanvasOrder = (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a._sequence.CompareTo(b._sequence);
    };

    /// <summary>Called after every camera has drawn, per camera (post effects such as the liquid pass hook here).</summary>
    public event Action<Camera, IRenderer>? CameraRendered;

    public Font? DefaultFont { get; set; }

    /// <summary>The colour of the bars around the canvases' fitted reference rectangle; clear draws none.</summary>
    public Color PillarBoxColor { get; set; } = Color.black;

    internal RenderPass(Runtime rt) { _rt = rt; }

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Canvas> Canvases => _canvases;
    public int RendererCount => _renderers.Count;

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddRenderer(Renderer r) { r._sequence = ++_sequence; _renderers.Add(r); }
    internal void RemoveRenderer(Renderer r) { _renderers.Remove(r); }
    internal void AddCanvas(Canvas c) { c._sequence = ++_sequence; if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>The canvases from the lowest sorting order to the highest (ties: the one enabled first lower).</summary>
    internal List<Canvas> SortedCanvases()
    {
        if (_canvases.Count > 1) _canvases.Sort(CanvasOrder);
        return _canvases;
    }

    // Outside the portrait rectangle nothing of the game should show, world or UI.
    void DrawPillarBox(IRenderer r, Canvas canvas)
    {
        if (PillarBoxColor.a <= 0f) return;
        var screen = canvas.ScreenSize;
        var box = canvas.PixelRect;
        if (box.x >= 0.5f) Bar(r, 0, 0, box.x, screen.Y);
        if (screen.X - box.xMax >= 0.5f) Bar(r, box.xMax, 0, screen.X, screen.Y);
        if (box.y >= 0.5f) Bar(r, 0, 0, screen.X, box.y);
        if (screen.Y - box.yMax >= 0.5f) Bar(r, 0, box.yMax, screen.X, screen.Y);
    }

    void Bar(IRenderer r, float x0, float y0, float x1, float y1)
        => r.DrawQuad(0, new Vector2(x0, y1), new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), Vector2.Zero, Vector2.One, PillarBoxColor);

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Asks for a screenshot of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => _screenshots.Add(path);

    /// <summary>Screenshots asked for that could not be saved, each logged once as an error.</summary>
    public int ScreenshotFailures { get; private set; }

    internal void DrawFrame()
    {
        if (!_rt.Backend.IsDrawing)
        {
            // Minimised (or the display is gone): the frame has run, there is nothing to show and no picture to take.
            if (_screenshots.Count > 0)
            {
                foreach (var path in _screenshots) ScreenshotFailed(path, "the window is minimised or gone");
                _screenshots.Clear();
            }
            _rt.Backend.Idle();
            return;
        }
        var r = _rt.Backend.Renderer;
        r.BeginFrame();
        if (_cameras.Count > 1) _cameras.Sort(CameraOrder);
        // Sorting orders can change any time; a sort of an already sorted list is cheap.
        _renderers.Sort(RendererOrder);
        bool screenCleared = false;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (!cam.isActiveAndEnabled) continue;
            bool toTexture = cam.targetTexture != null;
            if (toTexture) r.BeginRenderTarget(cam.targetTexture!.TargetHandle);
            if (cam.clearFlags == CameraClearFlags.SolidColor) r.Clear(cam.backgroundColor);
            else if (!toTexture && !screenCleared) r.Clear(Color.black);
            if (!toTexture) screenCleared = true;
            bool blended = cam.blendMode != BlendMode.Alpha;
            if (blended) r.BeginBlend(cam.blendMode);
            int inCamera = CollectCameraCanvases(cam), next = 0;
            for (int k = 0; k < _renderers.Count; k++)
            {
                var rd = _renderers[k];
                // A canvas drawn by this camera goes in before the first renderer sorted above it.
                while (next < inCamera && (rd.sortingLayer > 0 || _cameraCanvases[next].sortingOrder < rd.sortingOrder)) DrawCanvas(r, _cameraCanvases[next++]);
                if (!cam.Sees(rd.gameObject.layer)) continue;
                try { rd.Draw(cam, r); } catch (Exception e) { Log.Exception(e); }
            }
            while (next < inCamera) DrawCanvas(r, _cameraCanvases[next++]);
            if (blended) r.EndBlend();
            CameraRendered?.Invoke(cam, r);
            if (toTexture) r.EndRenderTarget();
        }
        if (!screenCleared) r.Clear(Color.black);

        var canvases = SortedCanvases();
        Canvas? boxed = null;
        for (int i = 0; i < canvases.Count; i++)
        {
            var cv = canvases[i];
            if (!cv.isActiveAndEnabled || cv.renderMode == UI.RenderMode.ScreenSpaceCamera && cv.worldCamera != null) continue;
            try { cv.DrawCanvas(r, DefaultFont); } catch (Exception e) { Log.Exception(e); }
            boxed ??= cv;
        }
        if (boxed != null) DrawPillarBox(r, boxed);
        _rt.RunGui(r, DefaultFont);
        foreach (var o in Overlays)
        {
            try { o.DrawOverlay(r); } catch (Exception e) { Log.Exception(e); }
        }
        if (_screenshots.Count > 0)
        {
            foreach (var path in _screenshots) TakeScreenshot(r, path);
            _screenshots.Clear();
        }
        r.EndFrame();
    }

    readonly List<Canvas> _cameraCanvases = new();

    // The enabled canvases drawn in this camera's pass, by sorting order (the canvas list is already sorted).
    int CollectCameraCanvases(Camera cam)
    {
        _cameraCanvases.Clear();
        var canvases = SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var cv = canvases[i];
            if (cv.renderMode == UI.RenderMode.ScreenSpaceCamera && cv.worldCamera == cam && cv.isActiveAndEnabled) _cameraCanvases.Add(cv);
        }
        return _cameraCanvases.Count;
    }

    void DrawCanvas(IRenderer r, Canvas cv)
    {
        try { cv.DrawCanvas(r, DefaultFont); } catch (Exception e) { Log.Exception(e); }
    }

    void TakeScreenshot(IRenderer r, string path)
    {
        string? folder;
        try { folder = Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            ScreenshotFailed(path, e.Message);
            return;
        }
        // Only the file is made: a mistyped folder should be noticed, not quietly created.
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            ScreenshotFailed(path, $"the folder {folder} does not exist");
            return;
        }
        if (r.SaveScreenshot(path, out var error)) Log.Info($"Screenshot saved to {path}");
        else ScreenshotFailed(path, error ?? "the renderer gave no reason");
    }

    void ScreenshotFailed(string path, string reason)
    {
        ScreenshotFailures++;
        Log.Error($"Screenshot {path} could not be saved: {reason}");
    }

}
