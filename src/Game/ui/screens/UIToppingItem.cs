/*
 * Init stores the slot's topping type and draws its icon; a click spawns that stored type through
 * the topping controller.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>One topping of the topping picker.</summary>
public class UIToppingItem : UIItemBase
{
    [SerializeField] internal TypeTopping _typeTopping;

    /// <summary>Raised when a topping item selects a topping.</summary>
    public static event Action? OnSelectTopping;

    public void Init(TypeTopping typeTopping)
    {
        _typeTopping = typeTopping;
        var template = ToppingController.TemplateOf(typeTopping, "shows no icon");
        if (_imgIcon != null) _imgIcon.sprite = template?.InfoSO?.Icon;
    }

    public override void Select_OnClick()
    {
        // The event carries no topping type, and it is raised even when no controller exists to
        // spawn one.
        OnSelectTopping?.Invoke();
        ToppingController.I?.Spawn(_typeTopping);
        AdsManager.instance?.ShowAdUnit(null, "select_topping", false);
    }
}
