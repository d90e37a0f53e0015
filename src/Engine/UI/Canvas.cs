using System.Numerics;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Engine.UI;

/// <summary>
/// A screen overlay canvas laid out in reference units (1080 x 1920 portrait). The whole reference
/// rectangle is fitted into the window and centred, so on a wider window it stands between bars
/// left and right (pillar box), on a taller one between bars above and below; art and text scale by
/// the same factor. Its root rectangle is the reference rectangle.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1080, 1920);
    public int sortingOrder;
    /// <summary>Over everything (the default), or drawn in <see cref="worldCamera"/>'s pass among its renderers by sorting order.</summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera;
    internal long _sequence;

    /// <summary>Screen pixels per reference unit.</summary>
    public float scaleFactor { get; private set; } = 0.5f;
    public Vector2 ScreenSize { get; private set; }
    /// <summary>The fitted reference rectangle in screen pixels (origin top-left, y down).</summary>
    public Rect PixelRect { get; private set; }

    protected internal override void Awake() => UpdateLayout();
    protected internal override void OnEnable() { UpdateLayout(); Runtime.Current.Render.AddCanvas(this); }
    protected internal override void OnDisable() => Runtime.Current.Render.RemoveCanvas(this);

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The scale and the pixel rectangle that fit a reference size into a screen, centred.</summary>
    public static (float Scale, Rect Pixels) Fit(Vector2 screen, Vector2 reference)
    {
        float sw = Math.Max(1, screen.X), sh = Math.Max(1, screen.Y);
        float scale = Math.Min(sw / Math.Max(1, reference.X), sh / Math.Max(1, reference.Y));
        float w = reference.X * scale, h = reference.Y * scale;
        return (scale, new Rect((sw - w) * 0.5f, (sh - h) * 0.5f, w, h));
    }

    /// <summary>Fits the root rectangle to the current screen size.</summary>
    public void UpdateLayout()
    {
        var b = Runtime.Current.Backend;
        ScreenSize = new Vector2(b.ScreenWidth, b.ScreenHeight);
        (scaleFactor, var px) = Fit(ScreenSize, referenceResolution);
        PixelRect = px;
        if (transform is RectTransform rt)
        {
            rt._fixedSize = referenceResolution;
            rt.pivot = new Vector2(0.5f, 0.5f);
        }
    }

    /// <summary>Canvas point (y up, origin at the centre) to screen pixels (origin top-left, y down).</summary>
    public Vector2 CanvasToPixel(Vector3 p) => new(ScreenSize.X * 0.5f + p.X * scaleFactor, ScreenSize.Y * 0.5f - p.Y * scaleFactor);

    /// <summary>Screen point as input reports it (origin lower-left) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new((screen.X - ScreenSize.X * 0.5f) / scaleFactor, (screen.Y - ScreenSize.Y * 0.5f) / scaleFactor);

    /// <summary>Whether a canvas point lies on the reference rectangle (not on the bars around it).</summary>
    public bool InReference(Vector2 canvasPoint)
        => MathF.Abs(canvasPoint.X) <= referenceResolution.X * 0.5f && MathF.Abs(canvasPoint.Y) <= referenceResolution.Y * 0.5f;

    internal void DrawCanvas(IRenderer r, Font? font)
    {
        UpdateLayout();
        var ctx = new CanvasDrawContext(this, r, font);
        DrawTree(gameObject, ref ctx, 1f);
    }

    static void DrawTree(GameObject go, ref CanvasDrawContext ctx, float alpha)
    {
        if (!go.activeSelf || go._destroyed) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.enabled) alpha *= g.alpha;
        if (alpha <= 0f) return;

        bool hadClip = ctx.HasClip;
        var outer = ctx.Clip;
        bool clipped = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectMask2D m when m.enabled:
                    if (!clipped) { clipped = true; ClipTo(m, ref ctx); }
                    break;
                case HorizontalLayoutGroup h when h.enabled:
                    h.SetLayout();
                    break;
                case AspectRatioFitter f when f.enabled:
                    f.SetLayout();
                    break;
                case Selectable s when s.isActiveAndEnabled:
                    s.RefreshLook();
                    break;
            }
        }

        // Fully clipped away: nothing below can show.
        if (!(ctx.HasClip && (ctx.Clip.width <= 0 || ctx.Clip.height <= 0)))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic gr && gr.enabled && !gr._destroyed)
                {
                    ctx.Alpha = alpha;
                    try { gr.DrawGraphic(ref ctx); } catch (Exception e) { Log.Exception(e); }
                }
            }
            var children = go.transform._children;
            for (int i = 0; i < children.Count; i++) DrawTree(children[i].gameObject, ref ctx, alpha);
        }

        if (clipped)
        {
            ctx.Clip = outer;
            ctx.HasClip = hadClip;
            if (hadClip) ctx.Renderer.BeginScissor(outer);
            else ctx.Renderer.EndScissor();
        }
    }

    /// <summary>Narrows the scissor to the mask's upright bounds in pixels (inside any outer mask).</summary>
    static void ClipTo(RectMask2D m, ref CanvasDrawContext ctx)
    {
        if (m.transform is not RectTransform rt) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        if (m.padding != Vector4.Zero) Pad(rt, m.padding, corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var p = ctx.Canvas.CanvasToPixel(corners[k]);
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        x0 = MathF.Round(x0); y0 = MathF.Round(y0); x1 = MathF.Round(x1); y1 = MathF.Round(y1);
        if (ctx.HasClip)
        {
            x0 = Math.Max(x0, ctx.Clip.xMin); y0 = Math.Max(y0, ctx.Clip.yMin);
            x1 = Math.Min(x1, ctx.Clip.xMax); y1 = Math.Min(y1, ctx.Clip.yMax);
        }
        ctx.Clip = new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        ctx.HasClip = true;
        ctx.Renderer.BeginScissor(ctx.Clip);
    }

    // The padded rectangle's corners, from the mask's own rectangle pulled in by its padding (never turned inside out).
    static void Pad(RectTransform rt, Vector4 pad, Span<Vector3> corners)
    {
        var r = rt.rect;
        float x0 = r.x + pad.X, y0 = r.y + pad.Y;
        float x1 = Math.Max(x0, r.x + r.width - pad.Z), y1 = Math.Max(y0, r.y + r.height - pad.W);
        corners[0] = rt.TransformPoint(new Vector3(x0, y0, 0));
        corners[1] = rt.TransformPoint(new Vector3(x0, y1, 0));
        corners[2] = rt.TransformPoint(new Vector3(x1, y1, 0));
        corners[3] = rt.TransformPoint(new Vector3(x1, y0, 0));
    }

    /// <summary>The topmost element under a canvas point: children before parents, later siblings first, last component first.</summary>
    internal GameObject? Raycast(Vector2 canvasPoint) => InReference(canvasPoint) ? RaycastTree(gameObject, canvasPoint, 1f) : null;

    static GameObject? RaycastTree(GameObject go, Vector2 p, float alpha)
    {
        if (!go.activeSelf || go._destroyed) return null;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled:
                    if (!g.blocksRaycasts) return null;
                    alpha *= g.alpha;
                    break;
                case RectMask2D m when m.enabled:
                    if (!m.Contains(p)) return null;
                    break;
            }
        }
        if (alpha <= 0f) return null;
        var children = go.transform._children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(children[i].gameObject, p, alpha);
            if (hit != null) return hit;
        }
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic gr && gr.enabled && !gr._destroyed && gr.Raycast(p, alpha)) return go;
        return null;
    }
}

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

public struct CanvasDrawContext(Canvas canvas, IRenderer renderer, Font? font)
{
    public readonly Canvas Canvas = canvas;
    public readonly IRenderer Renderer = renderer;
    public readonly Font? Font = font;
    public float Alpha = 1f;
    /// <summary>The scissor rectangle in pixels while a mask is open.</summary>
    public Rect Clip;
    public bool HasClip;
}
