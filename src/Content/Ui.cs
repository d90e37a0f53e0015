/*
 * Wraps object creation and component set-up so that scene builders can nest calls: Rect or
 * Stretch makes a transform, and Image or Text adds a graphic to it and returns that graphic for
 * further settings.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;

namespace Fizzwell.Content;

/// <summary>Small helpers that lay out UI objects the way a scene file would hold them.</summary>
public static class Ui
{
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
        => RectTransform.Create(name, parent, anchor, position, size);

    public static RectTransform Stretch(string name, Transform parent) => RectTransform.CreateStretched(name, parent);

    /// <summary>
    /// A null sprite is allowed and serves for plain colour areas such as dims; a null colour
    /// becomes white, which leaves the art untinted. Callers turn raycastTarget off themselves
    /// where presses should pass through.
    /// </summary>
    public static Image Image(RectTransform rt, Sprite? sprite, Color? color = null)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        return img;
    }

    public static Text Text(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>
    /// Anchors are fractions of the parent with y up, so Top is the middle of its upper edge.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
}
