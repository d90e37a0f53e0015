using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;
using Fizzwell.Engine.UI;

namespace Fizzwell.Platform.Services;

/// <summary>The frame's primary pointer as something drawn over the game sees it: where it is and how it changed.</summary>
public readonly record struct OverlayPointer(Vector2 CanvasPoint, bool Down, bool Pressed, bool Released);

/// <summary>The layers of the overlay, lowest first.</summary>
public enum OverlayLayer { Banner, Notice, FullScreen, Cover, Toast }

/// <summary>Something drawn over the whole game that, while it is up, has every pointer and key.</summary>
public interface IInputTaker
{
    /// <summary>Whether it takes this frame's input from the game.</summary>
    bool TakesInput { get; }
    /// <summary>Called every frame before anything else reads the input, taking or not (a key that raises it).</summary>
    void Observe(InputState input);
    /// <summary>Called for the topmost taker that takes input; the game gets nothing of it afterwards.</summary>
    void Take(in OverlayPointer pointer, InputState input);
}

/// <summary>
/// The canvas the desktop stand-ins draw on (test ads, the toast, the social SDK's cover), above
/// every canvas of the game, kept across scene loads; made when first needed. As the first input
/// stage of the frame it hands the pointer and keys to whatever stand-in covers the game, and then
/// withholds them from the game.
/// </summary>
public sealed class WindowOverlay : IInputStage
{
    public const int SortingOrder = 30000;

    readonly Func<string, Sprite?>? _art;
    readonly List<IInputTaker> _takers = new();
    Canvas? _canvas;
    readonly RectTransform?[] _layers = new RectTransform?[5];
    bool _prevDown;

    /// <param name="art">the game's sprites by art path, asked for when a view is first built</param>
    public WindowOverlay(Func<string, Sprite?>? art) { _art = art; }

    public Canvas Canvas
    {
        get
        {
            if (_canvas != null && _canvas.IsAlive) return _canvas;
            var go = GameObject.CreateUI("PlatformOverlay");
            EngineObject.DontDestroyOnLoad(go);
            _canvas = go.AddComponent<Canvas>();
            _canvas.sortingOrder = SortingOrder;
            for (int i = 0; i < _layers.Length; i++) _layers[i] = Fill(((OverlayLayer)i).ToString(), go.transform);
            return _canvas;
        }
    }

    /// <summary>Where views of a layer are put; later layers draw over earlier ones.</summary>
    public RectTransform Layer(OverlayLayer layer)
    {
        _ = Canvas;
        return _layers[(int)layer]!;
    }

    /// <summary>A sprite of the game's art, or none (drawn as a flat colour) when there is no art.</summary>
    public Sprite? Art(string path)
    {
        if (_art == null) return null;
        try { return _art(path); }
        catch (Exception e) { Log.Warning($"Overlay art {path} is missing ({e.Message}); drawn flat"); return null; }
    }

    /// <summary>Takers later in the list lie above earlier ones.</summary>
    public void AddTaker(IInputTaker taker) => _takers.Add(taker);

    public void Process(InputState input, float unscaledDeltaTime)
    {
        for (int i = 0; i < _takers.Count; i++) _takers[i].Observe(input);
        bool down = input.Buttons[0] || input.Touches.Count > 0;
        IInputTaker? top = null;
        for (int i = _takers.Count - 1; i >= 0 && top == null; i--)
            if (_takers[i].TakesInput) top = _takers[i];
        if (top != null)
        {
            var screen = input.Touches.Count > 0 ? input.Touches[0].position : input.PointerPosition;
            var canvas = Canvas;
            canvas.UpdateLayout();
            var p = new OverlayPointer(canvas.ScreenToCanvas(screen), down, down && !_prevDown, !down && _prevDown);
            top.Take(p, input);
            input.Withhold();
        }
        _prevDown = down;
    }

    // ---- building views, the way the game's own builders lay out UI ----

    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
        => RectTransform.Create(name, parent, anchor, position, size);

    public static RectTransform Fill(string name, Transform parent) => RectTransform.CreateStretched(name, parent);

    /// <param name="blocks">whether it takes the pointers that land on it</param>
    /// <param name="keepAspect">the sprite keeps its shape (false: stretched over the rectangle)</param>
    public static Image Picture(RectTransform rt, Sprite? sprite, Color color, bool blocks = false, bool keepAspect = true)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = blocks;
        img.preserveAspect = keepAspect && sprite != null;
        return img;
    }

    public static Text Label(RectTransform rt, string text, float size, Color color)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Lines of text one under another, centred in the rectangle, a label each: a label of one line
    /// draws without cutting its text up, so a view that stays on screen allocates nothing a frame.
    /// </summary>
    public static Text[] Lines(RectTransform rt, float size, Color color, params string[] lines)
    {
        var labels = new Text[lines.Length];
        float step = size * 1.2f;
        for (int i = 0; i < lines.Length; i++)
        {
            float y = ((lines.Length - 1) * 0.5f - i) * step;
            labels[i] = Label(Node("Line" + i, rt, Centre, new Vector2(0f, y), new Vector2(rt.sizeDelta.X, step)), lines[i], size, color);
        }
        return labels;
    }

    public static readonly Vector2 Centre = new(0.5f, 0.5f), TopMiddle = new(0.5f, 1f), BottomMiddle = new(0.5f, 0f);
}
