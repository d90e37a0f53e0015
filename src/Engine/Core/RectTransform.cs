using System.Numerics;

namespace Fizzwell.Engine;

/// <summary>A rectangle in its parent's rectangle: anchors, pivot, anchored position and size, in canvas units.</summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    float _z;

    /// <summary>The anchored position with the depth of the local position.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, _z);
        set { anchoredPosition = new Vector2(value.X, value.Y); _z = value.Z; }
    }

    /// <summary>Set by a canvas on its own root: the rectangle's size comes from the screen.</summary>
    internal Vector2? _fixedSize;

    /// <summary>The rectangle relative to the pivot: (x, y) is the lower-left corner.</summary>
    public (float x, float y, float width, float height) rect
    {
        get
        {
            var size = Size;
            return (-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (_fixedSize.HasValue) return _fixedSize.Value;
            var p = ParentSize;
            return new Vector2((anchorMax.X - anchorMin.X) * p.X + sizeDelta.X, (anchorMax.Y - anchorMin.Y) * p.Y + sizeDelta.Y);
        }
    }

    Vector2 ParentSize => _parent is RectTransform pr ? pr.Size : Vector2.Zero;

    public override Vector3 localPosition
    {
        get
        {
            if (_fixedSize.HasValue || _parent is not RectTransform pr) return new Vector3(anchoredPosition, _z);
            var ps = pr.Size;
            var pmin = new Vector2(-ps.X * pr.pivot.X, -ps.Y * pr.pivot.Y);
            var aMin = pmin + ps * anchorMin;
            var aMax = pmin + ps * anchorMax;
            var reference = aMin + (aMax - aMin) * pivot;
            return new Vector3(reference + anchoredPosition, _z);
        }
        set
        {
            _z = value.Z;
            if (_fixedSize.HasValue || _parent is not RectTransform) { anchoredPosition = new Vector2(value.X, value.Y); return; }
            var current = localPosition;
            anchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
        }
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var p = ParentSize;
        if (horizontal) sizeDelta.X = size - (anchorMax.X - anchorMin.X) * p.X;
        else sizeDelta.Y = size - (anchorMax.Y - anchorMin.Y) * p.Y;
    }

    /// <summary>A new UI object whose rectangle stands at <paramref name="position"/> from one anchor point of its parent's, <paramref name="size"/> large.</summary>
    public static RectTransform Create(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A new UI object whose rectangle fills its parent's.</summary>
    public static RectTransform CreateStretched(string name, Transform? parent)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).transform;
        rt.Stretch();
        return rt;
    }

    /// <summary>Stretches to fill the parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>The four corners in world (canvas) space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.x, r.y, 0));
        corners[1] = TransformPoint(new Vector3(r.x, r.y + r.height, 0));
        corners[2] = TransformPoint(new Vector3(r.x + r.width, r.y + r.height, 0));
        corners[3] = TransformPoint(new Vector3(r.x + r.width, r.y, 0));
    }
}
