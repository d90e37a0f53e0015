/*
 * Binds topping types to slots through Fill and treats a topping selection as an interaction that
 * postpones the base class's idle close.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The topping picker of the toolbar (Drink and DIY modes).</summary>
public class UIToppingBoard : UIBoardBase
{
    [SerializeField] internal UIToppingItem[] _uIToppingItems = Array.Empty<UIToppingItem>();
    Action? _onSelect;

    internal float _timeInteractTopping { get => (float)_timeInteract; set => _timeInteract = value; }

    /// <summary>
    /// One delegate instance serves both += and -=; left on the static event, it would keep a
    /// disabled board referenced and called.
    /// </summary>
    protected override void Awake() => _onSelect = OnSelectTopping;
    protected override void OnEnable() => UIToppingItem.OnSelectTopping += _onSelect;
    protected override void OnDisable() => UIToppingItem.OnSelectTopping -= _onSelect;

    public void InitUI(TypeTopping[] typeToppings) => Fill(_uIToppingItems, typeToppings, static (item, t) => item.Init(t));

    public void OnSelectTopping() => Interact();
}
