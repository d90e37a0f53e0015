using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game;

namespace Fizzwell.Content.Liquid;

/// <summary>
/// The editor data of pouring: the pour-button template (ring, liquid-coloured disc, gloss, an
/// event trigger bound to the button's press and release, and a spawner at the spout pointing its
/// stream down), the liquid carousel with its mask and arrows, the liquid controller wired to both,
/// and the Buffet palette. Make one per run, after the runtime exists.
/// </summary>
public sealed class PourRig
{
    /// <summary>Where the streams start in the world: above the middle of the view, over the glass.</summary>
    public static readonly Vector3 DefaultSpout = new(0f, 3.6f, 0f);
    public const float ButtonSize = 220f;
    /// <summary>Distance between neighbouring pour buttons in the row.</summary>
    public const float Space = 290f;
    public const float ArrowSize = 100f;
    /// <summary>The three slots of the row, and the margin under the buttons.</summary>
    public static readonly Vector2 ViewSize = new(3 * Space, 250f);

    /// <summary>Every colour Buffet mode pours, in carousel order.</summary>
    public static readonly Color[] BuffetPalette =
    {
        Hex("#E8344E"), // strawberry
        Hex("#FF8A3D"), // orange
        Hex("#FFD23F"), // lemon
        Hex("#8BD346"), // lime
        Hex("#2EC4B6"), // mint
        Hex("#1E8FE0"), // blue
        Hex("#8E5CD9"), // grape
        Hex("#FF7FA8"), // pink
    };

    readonly ArtLibrary _art;

    public LiquidKit Kit { get; }
    public WaterSpawner Template { get; }

    static PourRig? s_last;
    Runtime? _runtime;

    /// <summary>The pour rig of the current runtime and art library, with a liquid kit of its own, made at the first call.</summary>
    public static PourRig For(ArtLibrary art)
    {
        var last = s_last;
        if (last != null && last._runtime == Runtime.Current && last._art == art && last.Template.IsAlive) return last;
        return s_last = new PourRig(new LiquidKit(), art);
    }

    public PourRig(LiquidKit kit, ArtLibrary art, Vector3? spout = null)
    {
        _runtime = Runtime.Current;
        Kit = kit;
        _art = art;
        Template = Runtime.Current.Build(() => CreateTemplate(spout ?? DefaultSpout));
    }

    WaterSpawner CreateTemplate(Vector3 spout)
    {
        var go = Templates.Create("WaterSpawner", rect: true);
        var rt = (RectTransform)go.transform;
        // Anchored at the top of the row; the carousel sets the anchored position.
        rt.anchorMin = rt.anchorMax = Ui.Top;
        rt.sizeDelta = new Vector2(ButtonSize, ButtonSize);
        Ui.Image(rt, _art.Get("ui/pour_ring.svg"));

        var disc = Ui.Image(Ui.Rect("Color", rt, Ui.Center, Vector2.Zero, new Vector2(ButtonSize, ButtonSize) * (160f / 220f)), _art.Get("ui/pour_disc.svg"));
        disc.raycastTarget = false;
        Ui.Image(Ui.Stretch("Gloss", rt), _art.Get("ui/pour_gloss.svg")).raycastTarget = false;

        // The spout is a world object under the button: it keeps its place above the glass whatever the row does.
        var spoutGo = new GameObject("Spout", rt);
        spoutGo.AddComponent<PourSpout>().worldPosition = spout;
        spoutGo.transform.position = spout;
        var spawnerGo = new GameObject("Pourix_Spawner", spoutGo.transform);
        var spawner = spawnerGo.AddComponent<Pourix_Spawner>();
        spawnerGo.AddComponent<StreamWobble>();
        Kit.ApplyLook(spawner);
        // Held to the letter whatever the kit's look says: nothing flows before a press, and the glass looks for "Water".
        spawner.SimulateOnAwake = false;
        spawner.ParticlesTag = Tag.Water;
        spawner.DropObject = Kit.DropTemplate;
        spawner.WaterMaterial = Kit.Material;

        var button = go.AddComponent<WaterSpawner>();
        button._spawner = spawner;
        button._imgColor = disc;
        var trigger = go.AddComponent<EventTrigger>();
        trigger.pointerDown.AddPersistentListener(button.OnPointerDown);
        trigger.pointerUp.AddPersistentListener(button.OnPointerUp);
        // No click of its own: it is there for the pressed look of the round tool buttons, the colour disc darkening while held.
        go.AddComponent<Button>().targetGraphic = disc;
        return button;
    }

    /// <summary>
    /// The liquid carousel under <paramref name="parent"/> (a canvas or a panel): a row of three
    /// visible slots behind a mask, with an arrow on either side, its centre at <paramref name="position"/>
    /// above the bottom edge of the parent.
    /// </summary>
    public UIWaterContain BuildCarousel(Transform parent, Vector2? position = null) => Runtime.Current.Build(() =>
    {
        var root = Ui.Rect("UIWaterContain", parent, Ui.Bottom, position ?? new Vector2(0f, 240f), new Vector2(1080f, ViewSize.Y));
        var contain = root.gameObject.AddComponent<UIWaterContain>();
        var mask = Ui.Rect("Mask", root, Ui.Center, Vector2.Zero, ViewSize);
        mask.gameObject.AddComponent<RectMask2D>();
        var row = Ui.Stretch("Cointain", mask);

        // Centred on the buttons: they stand 125 units below the top of the row.
        float y = ViewSize.Y * 0.5f - 125f;
        float x = ViewSize.X * 0.5f + ArrowSize * 0.5f;
        var previous = Arrow("BtnPrevious", root, new Vector2(-x, y), "ui/arrow_previous.svg");
        var next = Arrow("BtnNext", root, new Vector2(x, y), "ui/arrow_next.svg");
        previous.onClick.AddPersistentListener(contain.Previous_OnClick);
        next.onClick.AddPersistentListener(contain.Next_OnClick);

        contain._space = Space;
        contain._cointain = row;
        contain._btnNext = next;
        contain._btnPrevious = previous;
        // No drink yet: no arrows.
        previous.gameObject.SetActive(false);
        next.gameObject.SetActive(false);
        return contain;
    });

    Button Arrow(string name, RectTransform parent, Vector2 position, string sprite)
    {
        var rt = Ui.Rect(name, parent, Ui.Center, position, new Vector2(ArrowSize, ArrowSize));
        Ui.Image(rt, _art.Get(sprite));
        var b = rt.gameObject.AddComponent<Button>();
        // At either end of the row the arrow stays but fades.
        var colors = ColorBlock.Default;
        colors.disabledColor = new Color(1f, 1f, 1f, 0.35f);
        b.colors = colors;
        return b;
    }

    /// <summary>The liquid controller of a scene, wired to this template, the carousel and the Buffet palette; call inside the scene's builder.</summary>
    public WaterController AddController(UIWaterContain carousel, Transform? parent = null) => Runtime.Current.Build(() =>
    {
        var controller = new GameObject("WaterController", parent).AddComponent<WaterController>();
        controller._waterSpawmerTemplate = Template;
        controller._waterContain = carousel;
        controller._allColors = (Color[])BuffetPalette.Clone();
        return controller;
    });

    static Color Hex(string hex) => Color.FromHex(hex);
}
