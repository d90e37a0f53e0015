using System.Numerics;
using Fizzwell.Engine.Audio;

namespace Fizzwell.Engine.Backend;

/// <summary>The backend without a window: the same frame loop, nothing drawn, input set by hand.</summary>
public sealed class NullBackend : IBackend
{
    public bool IsHeadless => true;
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public NullRenderer NullRenderer { get; }
    public IRenderer Renderer => NullRenderer;
    public IAudioDevice Audio { get; set; } = new NullAudioDevice();
    public int TargetFps { get; private set; }

    /// <summary>Events the next poll will deliver (tests queue pause, focus and quit here).</summary>
    public readonly Queue<AppEvent> QueuedEvents = new();
    /// <summary>Input the next poll applies (pointer buttons, position, keys, tilt); may be left alone.</summary>
    public Action<InputState>? InputFeeder;

    public NullBackend() { NullRenderer = new NullRenderer(this); }

    public void PollEvents(InputState input, List<AppEvent> events)
    {
        while (QueuedEvents.Count > 0) events.Add(QueuedEvents.Dequeue());
        InputFeeder?.Invoke(input);
    }

    public void SetTargetFps(int fps) => TargetFps = fps;
    /// <summary>Tests set this to false to stand for a minimised window.</summary>
    public bool IsDrawing { get; set; } = true;
    /// <summary>How many frames were idled instead of drawn.</summary>
    public int IdleFrames { get; private set; }
    public void Idle() => IdleFrames++;
    public void Dispose() { }

}

/// <summary>Counts what would be drawn; measures text roughly so layout code has numbers.</summary>
public sealed class NullRenderer(NullBackend owner) : IRenderer
{
    int _next = 1;
    int _target;
    readonly Dictionary<int, (int W, int H)> _targets = new();
    public int FramesDrawn, TrianglesDrawn, QuadsDrawn, TextsDrawn;
    /// <summary>The scissor rectangle in force, or null; and every rectangle set during the last frame.</summary>
    public Rect? Scissor;
    /// <summary>Pixel size of the last text drawn.</summary>
    public float LastTextSize;
    public readonly List<Rect> ScissorsSet = new();
    /// <summary>Every texture given back so far.</summary>
    public readonly HashSet<int> TexturesDeleted = new();

    public void BeginFrame() { TrianglesDrawn = 0; QuadsDrawn = 0; TextsDrawn = 0; ScissorsSet.Clear(); }
    public void EndFrame() => FramesDrawn++;
    public void Clear(Color color) { }
    public Vector2 TargetSize => _target != 0 && _targets.TryGetValue(_target, out var s) ? new(s.W, s.H) : new(owner.ScreenWidth, owner.ScreenHeight);
    public int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true) => _next++;
    public void UpdateTexture(int texture, ReadOnlySpan<byte> rgba) { }
    public void DeleteTexture(int texture) => TexturesDeleted.Add(texture);
    public void DrawTriangles(int texture, ReadOnlySpan<Vertex2D> vertices) => TrianglesDrawn += vertices.Length / 3;
    public void DrawQuad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color color) => QuadsDrawn++;
    public void BeginScissor(Rect pixels) { Scissor = pixels; ScissorsSet.Add(pixels); }
    public void EndScissor() => Scissor = null;
    public int LoadFont(string path, int baseSize) => File.Exists(path) ? _next++ : 0;
    public int DefaultFont => -1;
    public void DrawText(int font, string text, Vector2 position, float fontSize, float spacing, float rotationDegrees, Vector2 origin, Color color)
    {
        TextsDrawn++;
        LastTextSize = fontSize;
    }
    public Vector2 MeasureText(int font, string text, float fontSize, float spacing)
        => new(text.Length * (fontSize * 0.55f + spacing), fontSize);
    public int CreateRenderTarget(int width, int height) { int id = _next++; _targets[id] = (width, height); return id; }
    public int RenderTargetTexture(int target) => target;
    public void DeleteRenderTarget(int target) => _targets.Remove(target);
    public void BeginRenderTarget(int target) => _target = target;
    public void EndRenderTarget() => _target = 0;
    public int LoadShader(string? vertexPath, string fragmentPath, IReadOnlyList<string>? defines = null) => File.Exists(fragmentPath) ? _next++ : 0;
    public int GetShaderLocation(int shader, string uniformName) => uniformName.Length;
    public void SetShaderFloat(int shader, int location, float value) { }
    public void SetShaderFloats(int shader, int location, ReadOnlySpan<float> values, int componentsPerElement) { }
    public void SetShaderTexture(int shader, int location, int texture) { }
    public void BeginShader(int shader) { }
    public void EndShader() { }
    public void BeginBlend(BlendMode mode) { }
    public void EndBlend() { }
    /// <summary>What a screenshot does here: null succeeds (nothing is written), a text fails with that reason. Tests set it.</summary>
    public Func<string, string?> Screenshot { get; set; } = static _ => "there is no window to take it from";
    public bool SaveScreenshot(string path, out string? error)
    {
        error = Screenshot(path);
        return error == null;
    }
}
