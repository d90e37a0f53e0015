using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>One topping of the topping picker.</summary>
public class UIToppingItem : Behaviour
{
    [SerializeField] internal Image? _imgIcon;
    [SerializeField] internal TypeTopping _typeTopping;

    public void Init(TypeTopping typeTopping)
    {
        _typeTopping = typeTopping;
        var template = ToppingController.TemplateOf(typeTopping, "shows no icon");
        if (_imgIcon != null) _imgIcon.sprite = template?.InfoSO?.Icon;
    }

    public void Select_OnClick()
    {
        ToppingController.I?.Spawn(_typeTopping);
        AdsManager.Interstitial(null, "select_topping");
    }
}
