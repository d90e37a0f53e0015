using System.Numerics;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Engine.UI;

/// <summary>A whole texture (or the part <see cref="uvRect"/> picks) in a rectangle, turned and mirrored with its transform.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    /// <summary>The part of the texture shown, in 0..1, origin top left.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    internal override void DrawGraphic(ref CanvasDrawContext ctx)
    {
        var c = color * _tint;
        c.a *= ctx.Alpha;
        if (c.a <= 0f) return;
        Corners(rectTransform, ctx.Canvas, 0f, 0f, 1f, 1f, out var p0, out var p1, out var p2, out var p3);
        // A texture with nothing in it yet (a camera before its first frame) shows nothing; no texture at all is flat colour.
        if (texture != null && texture.Handle == 0) return;
        int tex = texture?.Handle ?? 0;
        ctx.Renderer.DrawQuad(tex, p0, p1, p2, p3, new Vector2(uvRect.x, uvRect.y), new Vector2(uvRect.xMax, uvRect.yMax), c);
    }
}
