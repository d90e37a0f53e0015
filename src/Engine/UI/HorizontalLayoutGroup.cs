using System.Numerics;

namespace Fizzwell.Engine.UI;

/// <summary>
/// Lays its active children out in a row, left to right in sibling order, each at its own size,
/// aligned in the padded rectangle. The canvas applies it every frame before drawing; call
/// <see cref="SetLayout"/> to place the children at once.
/// </summary>
public sealed class HorizontalLayoutGroup : Behaviour
{
    public float spacing;
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public TextAnchor childAlignment = TextAnchor.MiddleCenter;

    public void SetLayout()
    {
        if (transform is not RectTransform rt) return;
        var children = rt._children;
        float total = 0;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform c || !c.gameObject.activeSelf) continue;
            total += c.Size.X;
            count++;
        }
        if (count == 0) return;
        total += spacing * (count - 1);
        var r = rt.rect;
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float available = r.width - paddingLeft - paddingRight;
        float x = r.x + paddingLeft + (available - total) * col * 0.5f;
        float top = r.y + r.height - paddingTop, bottom = r.y + paddingBottom;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform c || !c.gameObject.activeSelf) continue;
            var size = c.Size;
            float y0 = row switch { 0 => top - size.Y, 1 => (top + bottom - size.Y) * 0.5f, _ => bottom };
            float z = c.localPosition.Z;
            c.localPosition = new Vector3(x + size.X * c.pivot.X, y0 + size.Y * c.pivot.Y, z);
            x += size.X + spacing;
        }
    }
}
