using System.Numerics;
using Fizzwell.Engine.Audio;

namespace Fizzwell.Engine.Backend;

/// <summary>What the engine needs from a window system: events, input, a renderer and a frame pace.</summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    IRenderer Renderer { get; }
    IAudioDevice Audio { get; }
    /// <summary>Fills the frame's input and any pause / focus / quit events since the last poll.</summary>
    void PollEvents(InputState input, List<AppEvent> events);
    void SetTargetFps(int fps);
    /// <summary>False while nothing can be shown (a minimised window): the frame runs but is not drawn.</summary>
    bool IsDrawing { get; }
    /// <summary>Stands in for drawing while <see cref="IsDrawing"/> is false: keeps window events coming and slows the loop down.</summary>
    void Idle();
}

public struct Vertex2D(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color Color = color;
}

/// <summary>How drawn colour meets what is there; Opaque writes it as it is (no blending: half the pixel work on a software rasteriser).</summary>
public enum BlendMode { Alpha, Additive, Multiply, PremultipliedAlpha, Opaque }

/// <summary>
/// Drawing in target pixels (origin top-left, y down). Textures, fonts, shaders and render targets
/// are plain integer handles owned by the backend; 0 is "none" (a texture of 0 draws flat colour).
/// </summary>
public interface IRenderer
{
    void BeginFrame();
    void EndFrame();
    void Clear(Color color);
    /// <summary>Size of the current target in pixels.</summary>
    Vector2 TargetSize { get; }

    int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true);
    void UpdateTexture(int texture, ReadOnlySpan<byte> rgba);
    void DeleteTexture(int texture);

    /// <summary>Triangles, three vertices each, with uv in 0..1 (v = 0 at the top of the image).</summary>
    void DrawTriangles(int texture, ReadOnlySpan<Vertex2D> vertices);
    /// <summary>A quad from four corners: lower-left, upper-left, upper-right, lower-right.</summary>
    void DrawQuad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color color);

    /// <summary>Clips what is drawn from now on to a rectangle in target pixels (origin top-left); a new call replaces the old one.</summary>
    void BeginScissor(Rect pixels);
    void EndScissor();

    int LoadFont(string path, int baseSize);
    /// <summary>The backend's built-in font, the last resort when no TTF file is found.</summary>
    int DefaultFont { get; }
    void DrawText(int font, string text, Vector2 position, float fontSize, float spacing, float rotationDegrees, Vector2 origin, Color color);
    Vector2 MeasureText(int font, string text, float fontSize, float spacing);

    int CreateRenderTarget(int width, int height);
    int RenderTargetTexture(int target);
    void DeleteRenderTarget(int target);
    void BeginRenderTarget(int target);
    void EndRenderTarget();

    /// <summary>
    /// Loads a GLSL program from files, the fragment program built with <paramref name="defines"/>
    /// set (see <see cref="Rendering.ShaderSource"/>); returns 0 when it fails to build (the caller logs and falls back).
    /// </summary>
    int LoadShader(string? vertexPath, string fragmentPath, IReadOnlyList<string>? defines = null);
    int GetShaderLocation(int shader, string uniformName);
    void SetShaderFloat(int shader, int location, float value);
    void SetShaderFloats(int shader, int location, ReadOnlySpan<float> values, int componentsPerElement);
    void SetShaderTexture(int shader, int location, int texture);
    void BeginShader(int shader);
    void EndShader();
    void BeginBlend(BlendMode mode);
    void EndBlend();

    /// <summary>Writes what the screen shows now to a PNG file (never creating folders); false with the reason when it cannot.</summary>
    bool SaveScreenshot(string path, out string? error);
}
