using System.Numerics;

namespace Fizzwell.Engine.UI;

public static class RectTransformUtility
{
    /// <summary>A screen point (origin lower-left) in the rectangle's own space; false when it is on no canvas.</summary>
    public static bool ScreenPointToLocalPoint(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = rt.gameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        canvas.UpdateLayout();
        var p = rt.InverseTransformPoint(new Vector3(canvas.ScreenToCanvas(screen), 0));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a point in the rectangle's own space lies inside it.</summary>
    public static bool RectContains(RectTransform rt, Vector2 local)
    {
        var r = rt.rect;
        return local.X >= r.x && local.X <= r.x + r.width && local.Y >= r.y && local.Y <= r.y + r.height;
    }
}
