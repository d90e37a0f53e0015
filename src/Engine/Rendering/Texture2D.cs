using System.Numerics;

namespace Fizzwell.Engine.Rendering;

/// <summary>A texture held by the backend.</summary>
public class Texture2D
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    public int Handle { get; protected set; }
    public string name { get; set; } = "";

    protected Texture2D() { }

    public Texture2D(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true, string name = "")
    {
        this.width = width;
        this.height = height;
        this.name = name;
        Handle = Runtime.Current.Backend.Renderer.CreateTexture(width, height, rgba, smooth);
    }

    /// <summary>A 1x1 texture of one colour.</summary>
    public static Texture2D Solid(Color c, string name = "solid")
    {
        var (r, g, b, a) = c.ToBytes();
        return new Texture2D(1, 1, new[] { r, g, b, a }, smooth: false, name);
    }

    public void Upload(ReadOnlySpan<byte> rgba) => Runtime.Current.Backend.Renderer.UpdateTexture(Handle, rgba);

    /// <summary>
    /// Takes <paramref name="other"/>'s backend texture and size in place of its own, which is given back;
    /// <paramref name="other"/> is left drawing nothing. Whoever holds this texture draws the new picture.
    /// </summary>
    public void TakeOver(Texture2D other)
    {
        if (ReferenceEquals(other, this)) return;
        Release();
        width = other.width;
        height = other.height;
        Handle = other.Handle;
        other.Handle = 0;
    }

    /// <summary>Gives the backend's texture back; the texture draws nothing afterwards.</summary>
    public virtual void Release()
    {
        if (Handle == 0) return;
        Runtime.Current.Backend.Renderer.DeleteTexture(Handle);
        Handle = 0;
    }
}

/// <summary>An off-screen target that cameras draw into and materials read from.</summary>
public sealed class RenderTexture : Texture2D
{
    public int TargetHandle { get; }

    public RenderTexture(int width, int height, string name = "")
    {
        this.width = width;
        this.height = height;
        this.name = name;
        var r = Runtime.Current.Backend.Renderer;
        TargetHandle = r.CreateRenderTarget(width, height);
        Handle = r.RenderTargetTexture(TargetHandle);
    }

    public override void Release() => Runtime.Current.Backend.Renderer.DeleteRenderTarget(TargetHandle);
}

/// <summary>A region of a texture with a pivot, drawn at <see cref="pixelsPerUnit"/> pixels per world unit.</summary>
public sealed class Sprite
{
    public Texture2D texture { get; private set; }
    /// <summary>Region in texture pixels, origin top-left.</summary>
    public (float x, float y, float w, float h) rect { get; private set; }
    /// <summary>Pivot in 0..1 of the region, origin lower-left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; private set; }
    public string name { get; set; } = "";

    public Sprite(Texture2D texture, (float x, float y, float w, float h) rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name;
    }

    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, Vector2? pivot = null, string name = "")
        => new(texture, (0, 0, texture.width, texture.height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    /// <summary>
    /// The same picture from another texture of the whole image (drawn again at another resolution):
    /// the sprite keeps its world size when <paramref name="pixelsPerUnit"/> follows the texture's size.
    /// </summary>
    public void Retexture(Texture2D texture, float pixelsPerUnit)
    {
        this.texture = texture;
        rect = (0, 0, texture.width, texture.height);
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public Vector2 UvMin => new(rect.x / texture.width, rect.y / texture.height);
    public Vector2 UvMax => new((rect.x + rect.w) / texture.width, (rect.y + rect.h) / texture.height);
    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(rect.w / pixelsPerUnit, rect.h / pixelsPerUnit);
}

/// <summary>A TTF font loaded by the backend (or its built-in one).</summary>
public sealed class Font
{
    public int Handle { get; }
    public string Path { get; }
    public bool IsBuiltIn { get; }

    public Font(int handle, string path, bool builtIn) { Handle = handle; Path = path; IsBuiltIn = builtIn; }
}
