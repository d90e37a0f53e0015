/*
 * Turns the engine's draw calls into raylib and rlgl calls, and hands callers plain integer
 * handles that dictionaries map to raylib's own structs. Geometry queues in rlgl's batch and
 * reaches the GPU only when the batch is flushed, so state changed here directly through rlgl is
 * preceded by a flush. A render target gets two handles, one to draw into and one to sample from;
 * the second sits among the textures and is marked as flipped. The window must be open before
 * resources are made, and they must be released before it closes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Fizzwell.Engine.Backend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EBlend = Fizzwell.Engine.Backend.BlendMode;

namespace Fizzwell.Engine.Raylib;

/// <summary>
/// Draws through raylib's batched immediate mode (rlgl): every sprite, image and fill is a textured
/// quad or triangle list in target pixels, so arbitrary rotation and skew come for free.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    const int RlTriangles = 0x0004;
    const int RlQuads = 0x0007;

    readonly Dictionary<int, Texture2D> _textures = new();
    readonly HashSet<int> _flipped = new(); // render-target textures are stored upside down
    readonly Dictionary<int, RenderTexture2D> _targets = new();
    readonly Dictionary<int, Raylib_cs.Font> _fonts = new();
    readonly Dictionary<int, Shader> _shaders = new();
    /// <summary>
    /// One counter serves textures, targets, fonts and shaders. It starts at 1, which leaves 0 free
    /// to mean a failed load, no texture or the screen.
    /// </summary>
    int _next = 1;
    /// <summary>
    /// Handle of the target being drawn into, 0 for the screen; TargetSize reads it.
    /// </summary>
    int _currentTarget;

    /// <summary>
    /// Falls back to the window's size when the current target's handle is no longer in the table.
    /// </summary>
    public Vector2 TargetSize => _currentTarget != 0 && _targets.TryGetValue(_currentTarget, out var t)
        ? new Vector2(t.Texture.Width, t.Texture.Height)
        : new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());

    public void BeginFrame() => RL.BeginDrawing();
    public void EndFrame() => RL.EndDrawing();
    public void Clear(Color c)
    {
        // Null where glClear could not be looked up; raylib's own clear, colour and depth
        // together, then does the job.
        var clear = ColourOnlyClear;
        if (clear == null) { RL.ClearBackground(ToRl(c)); return; }
        var (r, g, b, a) = c.ToBytes();
        // Anything batched so far belongs before the clear.
        Rlgl.DrawRenderBatchActive();
        // This only sets the colour to clear with. The clear goes through the looked-up pointer
        // because rlgl's own call would clear depth too.
        Rlgl.ClearColor(r, g, b, a);
        clear(GlColorBufferBit);
    }

    // raylib clears depth with every clear, and nothing here draws with depth. On a software
    // rasteriser the depth clear is a pass over every pixel that keeps the stencil bits, as dear
    // as the colour work of a sprite layer; a colour-only clear is a tile flag.
    const uint GlColorBufferBit = 0x4000;
    /// <summary>
    /// Set on the first look whether or not it succeeds, so a failed search is not repeated at each
    /// clear.
    /// </summary>
    static bool s_looked;
    static delegate* unmanaged<uint, void> s_glClear;

    static delegate* unmanaged<uint, void> ColourOnlyClear
    {
        get
        {
            if (s_looked) return s_glClear;
            s_looked = true;
            // The library stays loaded on purpose: the pointer kept from it is valid only as long
            // as it is. Other systems skip the search and get null.
            if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
                && NativeLibrary.TryLoad("libGL.so.1", out var gl)
                && NativeLibrary.TryGetExport(gl, "glClear", out var fn))
                s_glClear = (delegate* unmanaged<uint, void>)fn;
            return s_glClear;
        }
    }

    static Raylib_cs.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>
    /// The span must hold width * height * 4 bytes, as raylib reads that many through a bare
    /// pointer: a 4 by 2 picture needs 32.
    /// </summary>
    public int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            // The image borrows the caller's pixels, pinned just for the upload, so it must not be
            // passed to UnloadImage.
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        if (smooth) RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        int h = _next++;
        _textures[h] = tex;
        return h;
    }

    /// <summary>
    /// Replaces the whole picture, so the span must cover the size the texture was created with. An
    /// unknown handle is ignored.
    /// </summary>
    public void UpdateTexture(int texture, ReadOnlySpan<byte> rgba)
    {
        if (!_textures.TryGetValue(texture, out var tex)) return;
        fixed (byte* p = rgba) RL.UpdateTexture(tex, p);
    }

    public void DeleteTexture(int texture)
    {
        // A render target's texture loses its handle here but not its GPU memory, which belongs to
        // the target and goes with it.
        if (_textures.Remove(texture, out var tex) && !_flipped.Contains(texture)) RL.UnloadTexture(tex);
    }

    /// <summary>
    /// Handle 0 or an unknown one gives rlgl's white default texture, so the shape comes out in its
    /// plain vertex colour.
    /// </summary>
    uint TexId(int handle) => handle != 0 && _textures.TryGetValue(handle, out var t) ? t.Id : Rlgl.GetTextureIdDefault();

    /// <summary>
    /// Corners run bottom-left, top-left, top-right, bottom-right; uvMin belongs to p1 and uvMax to
    /// p3.
    /// </summary>
    public void DrawQuad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        // Mirrors V for a texture stored upside down: a range of 0 to 0.25 becomes 1 to 0.75, the
        // same strip read from the other end.
        if (_flipped.Contains(texture)) (uvMin.Y, uvMax.Y) = (1 - uvMin.Y, 1 - uvMax.Y);
        var (r, g, b, a) = color.ToBytes();
        // Makes room for all four vertices before Begin, so a flush cannot fall in the middle of
        // the quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TexId(texture));
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(r, g, b, a);
        // raylib's quad order: top-left, bottom-left, bottom-right, top-right
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Takes a plain list, three vertices to a triangle with no indices, so a quad costs six. Each
    /// vertex carries its own colour.
    /// </summary>
    public void DrawTriangles(int texture, ReadOnlySpan<Vertex2D> vertices)
    {
        bool flip = _flipped.Contains(texture);
        Rlgl.CheckRenderBatchLimit(vertices.Length);
        Rlgl.SetTexture(TexId(texture));
        Rlgl.Begin(RlTriangles);
        // rlBegin resets the draw's texture to the default one when the mode changes; set it again.
        Rlgl.SetTexture(TexId(texture));
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var (r, g, b, a) = v.Color.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(v.Uv.X, flip ? 1 - v.Uv.Y : v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void BeginScissor(Rect pixels)
    {
        // Rounds outward so partly covered pixels stay visible: x 10.3 to xMax 20.2 starts at 10
        // and is 21 - 10 = 11 wide. An inverted rectangle gets size 0 rather than a negative one.
        int x = (int)MathF.Floor(pixels.x), y = (int)MathF.Floor(pixels.y);
        int w = Math.Max(0, (int)MathF.Ceiling(pixels.xMax) - x), h = Math.Max(0, (int)MathF.Ceiling(pixels.yMax) - y);
        // raylib flushes the batch before it changes the scissor, so what was drawn before keeps its own clip.
        RL.BeginScissorMode(x, y, w, h);
    }

    public void EndScissor() => RL.EndScissorMode();

    public int LoadFont(string path, int baseSize)
    {
        // Null and 0 ask for raylib's default character set.
        var f = RL.LoadFontEx(path, baseSize, null!, 0);
        // raylib hands back its own built-in font for a file it cannot read: that is no load.
        if (f.Texture.Id == 0 || f.GlyphCount == 0 || f.Texture.Id == RL.GetFontDefault().Texture.Id) return 0;
        RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        int h = _next++;
        _fonts[h] = f;
        return h;
    }

    /// <summary>
    /// Handles start at 1, so -1 is never in the table and FontOf falls through to raylib's
    /// built-in font. The 0 of a failed load ends up there too.
    /// </summary>
    public int DefaultFont => -1;

    Raylib_cs.Font FontOf(int handle) => _fonts.TryGetValue(handle, out var f) ? f : RL.GetFontDefault();

    public void DrawText(int font, string text, Vector2 position, float fontSize, float spacing, float rotationDegrees, Vector2 origin, Color color)
        => RL.DrawTextPro(FontOf(font), text, position, origin, rotationDegrees, fontSize, spacing, ToRl(color));

    public Vector2 MeasureText(int font, string text, float fontSize, float spacing)
        => RL.MeasureTextEx(FontOf(font), text, fontSize, spacing);

    public int CreateRenderTarget(int width, int height)
    {
        var rt = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        int h = _next++;
        _targets[h] = rt;
        // The colour texture gets its own handle so it can be drawn like any other: if the target
        // is 5, its texture is 6.
        int th = _next++;
        _textures[th] = rt.Texture;
        _flipped.Add(th);
        _targetTexture[h] = th;
        return h;
    }

    readonly Dictionary<int, int> _targetTexture = new();

    /// <summary>
    /// An unknown target gives 0, which draws as plain colour.
    /// </summary>
    public int RenderTargetTexture(int target) => _targetTexture.TryGetValue(target, out var t) ? t : 0;

    public void DeleteRenderTarget(int target)
    {
        if (!_targets.Remove(target, out var rt)) return;
        // Only the handle is dropped here; UnloadRenderTexture below frees the colour texture
        // along with the framebuffer.
        if (_targetTexture.Remove(target, out var th)) { _textures.Remove(th); _flipped.Remove(th); }
        RL.UnloadRenderTexture(rt);
    }

    public void BeginRenderTarget(int target)
    {
        // An unknown target changes nothing, so drawing goes on to wherever it went before.
        if (!_targets.TryGetValue(target, out var rt)) return;
        RL.BeginTextureMode(rt);
        _currentTarget = target;
    }

    /// <summary>
    /// There is no stack of targets: ending one returns to the screen, even if it was begun while
    /// another was current.
    /// </summary>
    public void EndRenderTarget()
    {
        if (_currentTarget == 0) return;
        RL.EndTextureMode();
        _currentTarget = 0;
    }

    /// <summary>
    /// Returns 0 on a missing file or a failed build. A null vertexPath selects raylib's default
    /// vertex shader.
    /// </summary>
    public int LoadShader(string? vertexPath, string fragmentPath, IReadOnlyList<string>? defines = null)
    {
        if (!File.Exists(fragmentPath) || (vertexPath != null && !File.Exists(vertexPath))) return 0;
        // Without defines raylib reads the files itself; with them it is handed the edited source.
        bool fromFiles = defines == null || defines.Count == 0;
        // From here the two strings hold either paths or source text, and fromFiles decides which
        // raylib function receives them.
        string? vertex = vertexPath == null ? null : fromFiles ? vertexPath : File.ReadAllText(vertexPath);
        string fragment = fromFiles ? fragmentPath : Fizzwell.Engine.Rendering.ShaderSource.WithDefines(File.ReadAllText(fragmentPath), defines!);
        // raylib wants zero-terminated UTF-8. These copies are unmanaged memory, so the finally
        // block frees them even if the load throws.
        IntPtr vs = vertex == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(vertex);
        IntPtr fs = Marshal.StringToCoTaskMemUTF8(fragment);
        Shader sh;
        try { sh = fromFiles ? RL.LoadShader((sbyte*)vs, (sbyte*)fs) : RL.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs); }
        finally
        {
            if (vs != IntPtr.Zero) Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
        // A program that fails to link silently becomes the default one; that is a failure here.
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault()) return 0;
        int h = _next++;
        _shaders[h] = sh;
        return h;
    }

    /// <summary>
    /// An unknown shader gives -1, as raylib does for a uniform it cannot find; the setters ignore
    /// negative locations, so callers need not check.
    /// </summary>
    public int GetShaderLocation(int shader, string uniformName)
        => _shaders.TryGetValue(shader, out var s) ? RL.GetShaderLocation(s, uniformName) : -1;

    public void SetShaderFloat(int shader, int location, float value)
    {
        if (location < 0 || !_shaders.TryGetValue(shader, out var s)) return;
        RL.SetShaderValue(s, location, &value, ShaderUniformDataType.Float);
    }

    public void SetShaderFloats(int shader, int location, ReadOnlySpan<float> values, int componentsPerElement)
    {
        if (location < 0 || !_shaders.TryGetValue(shader, out var s) || values.Length == 0) return;
        var type = componentsPerElement switch
        {
            2 => ShaderUniformDataType.Vec2,
            3 => ShaderUniformDataType.Vec3,
            4 => ShaderUniformDataType.Vec4,
            _ => ShaderUniformDataType.Float,
        };
        int per = Math.Clamp(componentsPerElement, 1, 4);
        // The count is in elements, not floats: 12 floats at 3 each are 4 vectors. A remainder is
        // not sent, so 8 floats at 3 each send 2 vectors and leave out the last two values.
        fixed (float* p = values) RL.SetShaderValueV(s, location, p, type, values.Length / per);
    }

    /// <summary>
    /// The vertical flip for render targets is made in the UVs of the draw calls, so a target's
    /// texture bound here is sampled as stored, upside down.
    /// </summary>
    public void SetShaderTexture(int shader, int location, int texture)
    {
        if (location < 0 || !_shaders.TryGetValue(shader, out var s) || !_textures.TryGetValue(texture, out var t)) return;
        RL.SetShaderValueTexture(s, location, t);
    }

    public void BeginShader(int shader) { if (_shaders.TryGetValue(shader, out var s)) RL.BeginShaderMode(s); }
    public void EndShader() => RL.EndShaderMode();

    /// <summary>
    /// True while BeginBlend has blending switched off. raylib's blend modes do not cover that, so
    /// it is tracked here.
    /// </summary>
    bool _opaque;

    public void BeginBlend(EBlend mode)
    {
        if (mode == EBlend.Opaque)
        {
            if (_opaque) return;
            // Quads already queued were meant to blend, and would be drawn without it if they were
            // still waiting when the state changes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            _opaque = true;
            return;
        }
        // Blending must be back on before a mode is chosen, or the mode would have no effect.
        EndOpaque();
        RL.BeginBlendMode(mode switch
        {
            EBlend.Additive => Raylib_cs.BlendMode.Additive,
            EBlend.Multiply => Raylib_cs.BlendMode.Multiplied,
            EBlend.PremultipliedAlpha => Raylib_cs.BlendMode.AlphaPremultiply,
            _ => Raylib_cs.BlendMode.Alpha,
        });
    }

    public void EndBlend()
    {
        // Opaque was never entered through BeginBlendMode, so switching blending back on is all it
        // needs.
        if (EndOpaque()) return;
        RL.EndBlendMode();
    }

    /// <summary>
    /// Flushes first so the queued opaque shapes are drawn unblended. The result tells EndBlend
    /// whether opaque was what it had to end.
    /// </summary>
    bool EndOpaque()
    {
        if (!_opaque) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _opaque = false;
        return true;
    }

    public bool SaveScreenshot(string path, out string? error)
    {
        // Queued shapes are not in the framebuffer yet and would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        byte* png = null;
        try
        {
            // Encoded here and written by us, so a failure comes back as one reason instead of raylib's own lines.
            int size = 0;
            fixed (byte* type = ".png\0"u8) png = RL.ExportImageToMemory(img, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                error = "the picture could not be encoded as PNG";
                return false;
            }
            using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
                file.Write(new ReadOnlySpan<byte>(png, size));
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // File trouble such as a bad path or denied access becomes a message for the caller;
            // other exceptions pass through, after the cleanup below.
            error = e.Message;
            return false;
        }
        finally
        {
            // The PNG buffer was allocated by raylib, so raylib must free it. Both buffers are
            // released on success and failure alike.
            if (png != null) RL.MemFree(png);
            RL.UnloadImage(img);
        }
    }

    /// <summary>
    /// Needs the GL context, so RaylibBackend calls it before closing the window and skips it when
    /// the display is gone.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in _fonts.Values) RL.UnloadFont(f);
        foreach (var s in _shaders.Values) RL.UnloadShader(s);
        foreach (var rt in _targets.Values) RL.UnloadRenderTexture(rt);
        // Flipped textures went with their render targets above; unloading them again would free
        // the same GPU texture twice.
        foreach (var (h, t) in _textures) if (!_flipped.Contains(h)) RL.UnloadTexture(t);
        _fonts.Clear(); _shaders.Clear(); _targets.Clear(); _textures.Clear();
    }
}
