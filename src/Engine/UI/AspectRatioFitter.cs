namespace Fizzwell.Engine.UI;

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>
/// Sizes its rectangle to a width-to-height ratio: from its own width or height, or fitted inside or
/// around its parent's rectangle (centred). The canvas applies it every frame before drawing.
/// </summary>
public sealed class AspectRatioFitter : Behaviour
{
    public AspectMode aspectMode = AspectMode.EnvelopeParent;
    float _aspectRatio = 1f;

    public float aspectRatio
    {
        get => _aspectRatio;
        // A ratio of zero or less, or not a number, would collapse the rectangle; it is kept at its last good value.
        set { if (float.IsFinite(value) && value > 0f) _aspectRatio = value; }
    }

    public void SetLayout()
    {
        if (transform is not RectTransform rt || aspectMode == AspectMode.None) return;
        var parent = rt.parent as RectTransform;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(false, rt.Size.X / _aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(true, rt.Size.Y * _aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (parent == null) return;
                var ps = parent.Size;
                if (ps.X <= 0f || ps.Y <= 0f) return;
                bool wide = ps.X / ps.Y < _aspectRatio;
                // Fit: the side that runs out first sets the size; envelope: the other one.
                bool byWidth = aspectMode == AspectMode.FitInParent ? wide : !wide;
                float w = byWidth ? ps.X : ps.Y * _aspectRatio;
                float h = byWidth ? ps.X / _aspectRatio : ps.Y;
                rt.anchorMin = rt.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
                rt.anchoredPosition = System.Numerics.Vector2.Zero;
                rt.sizeDelta = new System.Numerics.Vector2(w, h);
                break;
        }
    }
}
