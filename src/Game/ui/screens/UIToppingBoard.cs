using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The topping picker of the toolbar (Drink and DIY modes).</summary>
public class UIToppingBoard : UIBoardBase
{
    [SerializeField] internal UIToppingItem[] _uIToppingItems = Array.Empty<UIToppingItem>();

    public void InitUI(TypeTopping[] typeToppings) => Fill(_uIToppingItems, typeToppings, static (item, t) => item.Init(t));
}
