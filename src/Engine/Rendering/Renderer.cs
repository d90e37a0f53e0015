using System.Numerics;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Engine.Rendering;

/// <summary>Something a camera draws: ordered by sorting layer, then order, then the order it was enabled.</summary>
public abstract class Renderer : Behaviour
{
    public int sortingLayer;
    public int sortingOrder;
    internal long _sequence;

    protected internal override void OnEnable() => Runtime.Current.Render.AddRenderer(this);
    protected internal override void OnDisable() => Runtime.Current.Render.RemoveRenderer(this);

    /// <summary>Draws into the camera's target.</summary>
    public abstract void Draw(Camera camera, IRenderer renderer);
}

/// <summary>Draws a sprite at the object's transform, tinted.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    /// <summary>When set, the sprite is drawn at this world size instead of its pixel size.</summary>
    public Vector2? size;
    /// <summary>
    /// The picture covers every pixel it is drawn on (a backdrop): written without blending by a
    /// camera that blends as usual, which is half the pixel work.
    /// </summary>
    public bool opaque;

    public override void Draw(Camera camera, IRenderer r)
    {
        if (sprite == null || color.a <= 0) return;
        var s = size ?? sprite.WorldSize;
        float x0 = -s.X * sprite.pivot.X, y0 = -s.Y * sprite.pivot.Y, x1 = x0 + s.X, y1 = y0 + s.Y;
        // One walk up the parents and one look at the camera for the four corners: the liquid
        // draws hundreds of these a frame.
        var m = transform.localToWorldMatrix;
        camera.PixelMapping(out var offset, out float ppu);
        var p0 = Pixel(m, offset, ppu, x0, y0);
        var p1 = Pixel(m, offset, ppu, x0, y1);
        var p2 = Pixel(m, offset, ppu, x1, y1);
        var p3 = Pixel(m, offset, ppu, x1, y0);
        var uvMin = sprite.UvMin; var uvMax = sprite.UvMax;
        if (flipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (flipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        if (opaque && color.a >= 1f && camera.blendMode == BlendMode.Alpha)
        {
            r.BeginBlend(BlendMode.Opaque);
            r.DrawQuad(sprite.texture.Handle, p0, p1, p2, p3, uvMin, uvMax, color);
            r.EndBlend();
        }
        else r.DrawQuad(sprite.texture.Handle, p0, p1, p2, p3, uvMin, uvMax, color);
    }

    static Vector2 Pixel(in Matrix4x4 m, Vector2 offset, float ppu, float x, float y)
    {
        float wx = x * m.M11 + y * m.M21 + m.M41, wy = x * m.M12 + y * m.M22 + m.M42;
        return new Vector2(offset.X + wx * ppu, offset.Y - wy * ppu);
    }

    /// <summary>World-space bounds of the drawn quad (axis-aligned).</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var s = size ?? sprite?.WorldSize ?? Vector2.Zero;
            var pv = sprite?.pivot ?? new Vector2(0.5f, 0.5f);
            float x0 = -s.X * pv.X, y0 = -s.Y * pv.Y;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var c in new[] { new Vector3(x0, y0, 0), new Vector3(x0 + s.X, y0, 0), new Vector3(x0, y0 + s.Y, 0), new Vector3(x0 + s.X, y0 + s.Y, 0) })
            {
                var w = transform.TransformPoint(c);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            return (min, max);
        }
    }
}
