using System.Numerics;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Engine.UI;

/// <summary>A visible UI element with a colour; draws in its rect transform.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    internal Color _tint = Color.white;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The look a button or slider lays over <see cref="color"/> (pressed, disabled...); white when none.</summary>
    public Color tintColor => _tint;

    /// <summary>Whether a pointer at this canvas point hits the element: only what is drawn can be hit.</summary>
    public bool Raycast(Vector2 canvasPoint, float groupAlpha)
    {
        if (!raycastTarget || transform is not RectTransform) return false;
        // Nothing of a fully transparent element reaches the screen, so it does not block what is under it.
        if (color.a * _tint.a * groupAlpha < 0.5f / 255f) return false;
        return Contains(canvasPoint);
    }

    internal abstract void DrawGraphic(ref CanvasDrawContext ctx);

    /// <summary>The element's corners in screen pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    protected static void Corners(RectTransform rt, Canvas canvas, float u0, float v0, float u1, float v1,
        out Vector2 p0, out Vector2 p1, out Vector2 p2, out Vector2 p3)
    {
        var r = rt.rect;
        float x0 = r.x + r.width * u0, x1 = r.x + r.width * u1;
        float y0 = r.y + r.height * v0, y1 = r.y + r.height * v1;
        p0 = canvas.CanvasToPixel(rt.TransformPoint(new Vector3(x0, y0, 0)));
        p1 = canvas.CanvasToPixel(rt.TransformPoint(new Vector3(x0, y1, 0)));
        p2 = canvas.CanvasToPixel(rt.TransformPoint(new Vector3(x1, y1, 0)));
        p3 = canvas.CanvasToPixel(rt.TransformPoint(new Vector3(x1, y0, 0)));
    }

    /// <summary>Whether a canvas point falls inside this element's rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (transform is not RectTransform) return false;
        var local = rectTransform.InverseTransformPoint(new Vector3(canvasPoint, 0));
        var r = rectTransform.rect;
        return local.X >= r.x && local.X <= r.x + r.width && local.Y >= r.y && local.Y <= r.y + r.height;
    }
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or flat colour) in a rectangle, optionally cut by a fill amount.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0: fill from the left (or bottom, or top for radial); 1: from the right (or top).</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    float _fillAmount = 1f;
    // Set by a button's pressed or disabled look; drawn instead of the sprite while set.
    internal Sprite? _overrideSprite;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    internal override void DrawGraphic(ref CanvasDrawContext ctx)
    {
        var c = color * _tint;
        c.a *= ctx.Alpha;
        if (c.a <= 0f) return;
        var rt = rectTransform;
        var sprite = _overrideSprite ?? this.sprite;
        int tex = sprite?.texture.Handle ?? 0;
        Vector2 uvMin = sprite?.UvMin ?? Vector2.Zero, uvMax = sprite?.UvMax ?? Vector2.One;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (preserveAspect && sprite != null)
        {
            var r = rt.rect;
            float sa = sprite.rect.w / sprite.rect.h, ra = r.width / Math.Max(1e-5f, r.height);
            if (ra > sa) { float w = sa / ra; u0 = (1 - w) / 2; u1 = 1 - u0; }
            else { float h = ra / sa; v0 = (1 - h) / 2; v1 = 1 - v0; }
        }
        if (type == ImageType.Filled)
        {
            if (_fillAmount <= 0f) return;
            if (fillMethod == FillMethod.Radial360) { DrawRadial(ref ctx, tex, uvMin, uvMax, c, u0, v0, u1, v1); return; }
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = (u1 - u0) * _fillAmount;
                if (fillOrigin == 0) u1 = u0 + w; else u0 = u1 - w;
            }
            else
            {
                float h = (v1 - v0) * _fillAmount;
                if (fillOrigin == 0) v1 = v0 + h; else v0 = v1 - h;
            }
        }
        Corners(rt, ctx.Canvas, u0, v0, u1, v1, out var p0, out var p1, out var p2, out var p3);
        // Texture v runs down the image; rect v runs up.
        var tMin = new Vector2(Lerp(uvMin.X, uvMax.X, u0), Lerp(uvMin.Y, uvMax.Y, 1 - v1));
        var tMax = new Vector2(Lerp(uvMin.X, uvMax.X, u1), Lerp(uvMin.Y, uvMax.Y, 1 - v0));
        ctx.Renderer.DrawQuad(tex, p0, p1, p2, p3, tMin, tMax, c);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    void DrawRadial(ref CanvasDrawContext ctx, int tex, Vector2 uvMin, Vector2 uvMax, Color c, float u0, float v0, float u1, float v1)
    {
        const int Segments = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(Segments * _fillAmount));
        Span<Vertex2D> verts = stackalloc Vertex2D[n * 3];
        var rt = rectTransform;
        var r = rt.rect;
        var canvas = ctx.Canvas;
        float cu = (u0 + u1) / 2, cv = (v0 + v1) / 2;
        float start = fillOrigin switch { 0 => -MathF.PI / 2, 1 => 0, 2 => MathF.PI / 2, _ => MathF.PI };
        float dir = fillClockwise ? -1 : 1;
        Vertex2D V(float u, float v)
        {
            var p = canvas.CanvasToPixel(rt.TransformPoint(new Vector3(r.x + r.width * u, r.y + r.height * v, 0)));
            var uv = new Vector2(Lerp(uvMin.X, uvMax.X, u), Lerp(uvMin.Y, uvMax.Y, 1 - v));
            return new Vertex2D(p, uv, c);
        }
        // Points on the rectangle's edge along each ray, so the sprite is cut, not squeezed.
        (float u, float v) Edge(float a)
        {
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            float k = 0.5f / Math.Max(MathF.Abs(dx), MathF.Abs(dy));
            return (cu + dx * k * (u1 - u0), cv + dy * k * (v1 - v0));
        }
        var centre = V(cu, cv);
        float total = 2 * MathF.PI * _fillAmount;
        for (int i = 0; i < n; i++)
        {
            float a0 = start + dir * total * i / n, a1 = start + dir * total * (i + 1) / n;
            var e0 = Edge(a0); var e1 = Edge(a1);
            verts[i * 3] = centre;
            verts[i * 3 + 1] = V(e0.u, e0.v);
            verts[i * 3 + 2] = V(e1.u, e1.v);
        }
        ctx.Renderer.DrawTriangles(tex, verts);
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label drawn with the game's TTF font, aligned in its rectangle, turned with it.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 48f;
    public float spacing = 1f;
    public float lineSpacing = 1.15f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Font? font;

    internal override void DrawGraphic(ref CanvasDrawContext ctx)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = color * _tint;
        c.a *= ctx.Alpha;
        if (c.a <= 0f) return;
        var f = font ?? ctx.Font;
        int handle = f?.Handle ?? ctx.Renderer.DefaultFont;
        var rt = rectTransform;
        var canvas = ctx.Canvas;
        float scale = canvas.scaleFactor * rt.lossyScale.Y;
        float px = fontSize * scale;
        float angle = -rt.eulerAngles.Z; // screen y points down, so the sense flips
        var r = rt.rect;
        // Single-line labels (nearly all of them) are drawn without splitting, so nothing is allocated per frame.
        int lineCount = 1;
        foreach (char ch in text) if (ch == '\n') lineCount++;
        float lineH = fontSize * lineSpacing;
        float blockH = lineH * (lineCount - 1) + fontSize;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => r.y + r.height, 1 => r.y + r.height / 2 + blockH / 2, _ => r.y + blockH };
        int start = 0;
        for (int i = 0; i < lineCount; i++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            string line = lineCount == 1 ? text : text.Substring(start, end - start);
            start = end + 1;
            var size = ctx.Renderer.MeasureText(handle, line, px, spacing * scale) / scale;
            float x = col switch { 0 => r.x, 1 => r.x + (r.width - size.X) / 2, _ => r.x + r.width - size.X };
            float y = top - i * lineH;
            var p = canvas.CanvasToPixel(rt.TransformPoint(new Vector3(x, y, 0)));
            ctx.Renderer.DrawText(handle, line, p, px, spacing * scale, angle, Vector2.Zero, c);
        }
    }
}
