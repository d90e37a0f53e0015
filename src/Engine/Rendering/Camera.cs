using System.Numerics;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Engine.Rendering;

public enum CameraClearFlags { SolidColor, Nothing }

/// <summary>An orthographic camera: draws the renderers on its culling layers, by depth, into the screen or a texture.</summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 5f;
    public float depth;
    public int cullingMask = -1;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public RenderTexture? targetTexture;
    /// <summary>How this camera's renderers are blended into its target (additive for soft-particle effect images).</summary>
    public BlendMode blendMode = BlendMode.Alpha;

    /// <summary>The enabled camera tagged "MainCamera".</summary>
    public static Camera? main => Runtime.Current.Render.MainCamera;

    protected internal override void OnEnable() => Runtime.Current.Render.AddCamera(this);
    protected internal override void OnDisable() => Runtime.Current.Render.RemoveCamera(this);

    public Vector2 TargetSize => targetTexture != null
        ? new Vector2(targetTexture.width, targetTexture.height)
        : new Vector2(Runtime.Current.Backend.ScreenWidth, Runtime.Current.Backend.ScreenHeight);

    public float aspect { get { var s = TargetSize; return s.Y <= 0 ? 1 : s.X / s.Y; } }

    /// <summary>Target pixels per world unit.</summary>
    public float PixelsPerUnit => TargetSize.Y / (2f * orthographicSize);

    /// <summary>World point to target pixels (origin top-left, y down).</summary>
    public Vector2 WorldToPixel(Vector3 world)
    {
        PixelMapping(out var offset, out float ppu);
        return new Vector2(offset.X + world.X * ppu, offset.Y - world.Y * ppu);
    }

    /// <summary>
    /// <see cref="WorldToPixel"/> as a scale and an offset, worked out once for many points:
    /// pixel = (offset.X + world.X * ppu, offset.Y - world.Y * ppu).
    /// </summary>
    public void PixelMapping(out Vector2 offset, out float ppu)
    {
        var size = TargetSize;
        var c = transform.position;
        ppu = size.Y / (2f * orthographicSize);
        offset = new Vector2(size.X * 0.5f - c.X * ppu, size.Y * 0.5f + c.Y * ppu);
    }

    /// <summary>Screen point (origin lower-left, as input reports it) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var size = TargetSize;
        var c = transform.position;
        float ppu = size.Y / (2f * orthographicSize);
        return new Vector3(c.X + (screen.X - size.X * 0.5f) / ppu, c.Y + (screen.Y - size.Y * 0.5f) / ppu, 0);
    }

    /// <summary>A viewport point (0 to 1 from the lower left) to world, z taken as given.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var size = TargetSize;
        var w = ScreenToWorldPoint(new Vector2(viewport.X * size.X, viewport.Y * size.Y));
        return new Vector3(w.X, w.Y, viewport.Z);
    }

    public int pixelWidth => (int)TargetSize.X;
    public int pixelHeight => (int)TargetSize.Y;

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToPixel(world);
        return new Vector2(p.X, TargetSize.Y - p.Y);
    }

    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;
}
