using System.Numerics;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Engine.UI;

public enum FontStyle { Normal, Bold }

/// <summary>Colours of a debug GUI style in one state.</summary>
public sealed class GUIStyleState
{
    public Color textColor = Color.white;
    /// <summary>The box drawn behind the text; clear draws none.</summary>
    public Color background = Color.clear;
}

/// <summary>How the debug GUI draws a label or a button: alignment, size, colours.</summary>
public sealed class GUIStyle
{
    /// <summary>The size a style of font size 0 is drawn at, in pixels.</summary>
    public const int DefaultFontSize = 13;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Text height in screen pixels; 0 is <see cref="DefaultFontSize"/>.</summary>
    public int fontSize;
    public GUIStyleState normal = new();

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        alignment = other.alignment;
        fontStyle = other.fontStyle;
        fontSize = other.fontSize;
        normal = new GUIStyleState { textColor = other.normal.textColor, background = other.normal.background };
    }
}

/// <summary>The debug GUI's standard styles.</summary>
public sealed class GUISkin
{
    public readonly GUIStyle label = new();
    public readonly GUIStyle button = new()
    {
        alignment = TextAnchor.MiddleCenter,
        normal = new GUIStyleState { textColor = new Color(0.9f, 0.9f, 0.9f, 1f), background = new Color(0.2f, 0.2f, 0.2f, 0.85f) },
    };
}

/// <summary>
/// The immediate-mode debug GUI: called from <c>OnGUI</c>, each call draws at once in screen pixels
/// (origin top left, y down). A button reports true on the frame the primary pointer is released
/// over it after being pressed over it. The game's font serves every style (it is already bold).
/// </summary>
public static class GUI
{
    public static readonly GUISkin skin = new();

    static IRenderer? s_renderer;
    static Font? s_font;
    static InputState? s_input;
    static float s_screenHeight;
    // Where the primary pointer went down, in GUI pixels; a button whose rectangle holds it may fire.
    static Vector2? s_pressAt;

    internal static void Begin(IRenderer renderer, Font? font, InputState input, float screenHeight)
    {
        s_renderer = renderer;
        s_font = font;
        s_input = input;
        s_screenHeight = screenHeight;
        if (input.GetButtonDown(0)) s_pressAt = Pointer();
    }

    internal static void End()
    {
        if (s_input != null && !s_input.GetButton(0)) s_pressAt = null;
        s_renderer = null;
        s_input = null;
    }

    static Vector2 Pointer() => new(s_input!.PointerPosition.X, s_screenHeight - s_input.PointerPosition.Y);

    public static void Label(Rect position, string text) => Label(position, text, skin.label);

    public static void Label(Rect position, string text, GUIStyle style)
    {
        var r = s_renderer;
        if (r == null) { Log.Warning("GUI.Label was called outside OnGUI; nothing is drawn."); return; }
        Box(r, position, style.normal.background);
        DrawText(r, position, text, style);
    }

    public static bool Button(Rect position, string text) => Button(position, text, skin.button);

    public static bool Button(Rect position, string text, GUIStyle style)
    {
        var r = s_renderer;
        if (r == null) { Log.Warning("GUI.Button was called outside OnGUI; nothing is drawn."); return false; }
        var input = s_input!;
        // Pressed on the button and still over it: held while the button is down, a click when it comes up.
        bool over = s_pressAt is { } at && position.Contains(at) && position.Contains(Pointer());
        var bg = style.normal.background;
        if (over && input.GetButton(0)) bg = new Color(bg.r * 0.6f, bg.g * 0.6f, bg.b * 0.6f, bg.a);
        Box(r, position, bg);
        DrawText(r, position, text, style);
        return over && input.GetButtonUp(0);
    }

    static void Box(IRenderer r, Rect p, Color c)
    {
        if (c.a <= 0f || p.width <= 0f || p.height <= 0f) return;
        r.DrawQuad(0, new Vector2(p.x, p.yMax), new Vector2(p.x, p.y), new Vector2(p.xMax, p.y), new Vector2(p.xMax, p.yMax), Vector2.Zero, Vector2.One, c);
    }

    static void DrawText(IRenderer r, Rect area, string text, GUIStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        float size = style.fontSize > 0 ? style.fontSize : GUIStyle.DefaultFontSize;
        int font = s_font?.Handle ?? r.DefaultFont;
        var color = style.normal.textColor;
        // Lines end at '\n'; a trailing one adds no line. Tabs stand at every four spaces.
        int lines = 0;
        for (int s = 0; s < text.Length;)
        {
            int e = text.IndexOf('\n', s);
            lines++;
            if (e < 0) break;
            s = e + 1;
        }
        float lineH = size * 1.15f;
        float blockH = lineH * lines;
        int col = (int)style.alignment % 3, row = (int)style.alignment / 3;
        float y = row switch { 0 => area.y, 1 => area.y + (area.height - blockH) * 0.5f, _ => area.yMax - blockH };
        for (int s = 0; s < text.Length;)
        {
            int e = text.IndexOf('\n', s);
            if (e < 0) e = text.Length;
            string line = text.Substring(s, e - s).Replace("\t", "    ");
            s = e + 1;
            var w = r.MeasureText(font, line, size, 1f).X;
            float x = col switch { 0 => area.x, 1 => area.x + (area.width - w) * 0.5f, _ => area.xMax - w };
            r.DrawText(font, line, new Vector2(x, y), size, 1f, 0f, Vector2.Zero, color);
            y += lineH;
        }
    }
}
