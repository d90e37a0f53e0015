using System.Numerics;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Engine.UI;

/// <summary>
/// A screen overlay canvas laid out in reference units (1080 x 1920 portrait) and scaled to the
/// window by matching width and height. Its root rectangle always covers the whole screen.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height, between them a blend in log space.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;
    internal long _sequence;

    public float scaleFactor { get; private set; } = 0.5f;
    public Vector2 ScreenSize { get; private set; }

    protected internal override void Awake() => UpdateLayout();
    protected internal override void OnEnable() { UpdateLayout(); Runtime.Current.Render.AddCanvas(this); }
    protected internal override void OnDisable() => Runtime.Current.Render.RemoveCanvas(this);

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Fits the root rectangle to the current screen size.</summary>
    public void UpdateLayout()
    {
        var b = Runtime.Current.Backend;
        ScreenSize = new Vector2(b.ScreenWidth, b.ScreenHeight);
        float lw = MathF.Log2(Math.Max(1, ScreenSize.X) / referenceResolution.X);
        float lh = MathF.Log2(Math.Max(1, ScreenSize.Y) / referenceResolution.Y);
        scaleFactor = MathF.Pow(2, lw + (lh - lw) * matchWidthOrHeight);
        if (transform is RectTransform rt)
        {
            rt._fixedSize = ScreenSize / scaleFactor;
            rt.pivot = new Vector2(0.5f, 0.5f);
        }
    }

    /// <summary>Canvas point (y up, origin at the centre) to screen pixels (origin top-left, y down).</summary>
    public Vector2 CanvasToPixel(Vector3 p) => new(ScreenSize.X * 0.5f + p.X * scaleFactor, ScreenSize.Y * 0.5f - p.Y * scaleFactor);

    /// <summary>Screen point as input reports it (origin lower-left) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new((screen.X - ScreenSize.X * 0.5f) / scaleFactor, (screen.Y - ScreenSize.Y * 0.5f) / scaleFactor);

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
}

public struct CanvasDrawContext(Canvas canvas, IRenderer renderer, Font? font)
{
    public readonly Canvas Canvas = canvas;
    public readonly IRenderer Renderer = renderer;
    public readonly Font? Font = font;
    public float Alpha = 1f;
}

/// <summary>Fades and blocks a whole branch of the UI.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
