/*
 * Turns pointer events and the interactable flag into one of four selection states and paints that
 * state on a target graphic, as a tint or an override sprite. The state is worked out afresh on
 * each read, not stored. Pointer handlers and the interactable setter change one input and then
 * call RefreshLook, which reads the state and writes the look. A derived control that overrides a
 * lifecycle or pointer method has to call the base version to keep this running, as Slider does.
 */
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum SelectableTransition { None, ColorTint, SpriteSwap }

/// <summary>The tints a control lays over its graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;

    /// <summary>
    /// Builds a new value on each read, and the type is a struct, so changing one control's colors
    /// leaves other controls as they were.
    /// </summary>
    public static ColorBlock Default => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// Base of the controls: tracks whether the pointer is over it and pressed, and shows the matching
/// look on its target graphic. It works only while interactable and while every canvas group above
/// it is interactable.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Graphic? targetGraphic;
    public SelectableTransition transition = SelectableTransition.ColorTint;
    public ColorBlock colors = ColorBlock.Default;
    public Sprite? highlightedSprite, pressedSprite, disabledSprite;
    bool _interactable = true;
    protected bool isPointerInside, isPointerDown;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshLook();
        }
    }

    protected internal override void Awake()
    {
        // A graphic assigned beforehand is kept; otherwise one on the same object is taken. With
        // neither, RefreshLook returns without painting.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => RefreshLook();

    protected internal override void OnDisable()
    {
        // Cleared so that a control disabled in mid-press does not come back looking pressed. The
        // look is then reset by hand, because RefreshLook does nothing on an inactive control.
        isPointerInside = isPointerDown = false;
        if (targetGraphic != null)
        {
            targetGraphic._tint = Color.white;
            if (targetGraphic is Image img) img._overrideSprite = null;
        }
    }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        // Starts at the control's own object and climbs to the root. One enabled, non-interactable
        // group anywhere on the way is enough to switch the control off; a disabled group is
        // passed over.
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    public SelectionState currentSelectionState
    {
        get
        {
            // The order sets the precedence: Disabled hides any pointer state. A press dragged off
            // the control shows Normal, and shows Pressed again if the pointer returns before
            // release, since isPointerDown stays set.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Applies the look of the current state (the canvas calls it before each draw, so group changes show).</summary>
    internal void RefreshLook()
    {
        if (targetGraphic == null || !isActiveAndEnabled) return;
        var state = currentSelectionState;
        switch (transition)
        {
            case SelectableTransition.ColorTint:
                targetGraphic._tint = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                break;
            // With a graphic that is not an Image, no case matches and nothing is painted. Normal
            // writes null, which takes the override off again.
            case SelectableTransition.SpriteSwap when targetGraphic is Image img:
                img._overrideSprite = state switch
                {
                    SelectionState.Highlighted => highlightedSprite,
                    SelectionState.Pressed => pressedSprite,
                    SelectionState.Disabled => disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        // Recorded even while the control is disabled, so a derived control must test
        // IsInteractable itself before acting on the press.
        isPointerDown = true;
        RefreshLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        isPointerDown = false;
        RefreshLook();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        RefreshLook();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        RefreshLook();
    }
}
