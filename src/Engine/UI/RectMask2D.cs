using System.Numerics;

namespace Fizzwell.Engine.UI;

/// <summary>
/// Clips its object and everything under it to its rectangle: drawing is cut by a scissor rectangle
/// and the pointer cannot reach the clipped-off parts. A turned mask clips to its upright bounds.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>How far each edge is pulled in, in the rectangle's own units: left, bottom, right, top.</summary>
    public Vector4 padding;

    /// <summary>Whether a canvas point lies inside the mask.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (transform is not RectTransform rt) return true;
        var local = rt.InverseTransformPoint(new Vector3(canvasPoint, 0));
        var r = rt.rect;
        return local.X >= r.x + padding.X && local.X <= r.x + r.width - padding.Z
            && local.Y >= r.y + padding.Y && local.Y <= r.y + r.height - padding.W;
    }
}
