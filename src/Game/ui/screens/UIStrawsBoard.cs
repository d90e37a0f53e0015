/*
 * Feeds straw types into the picker's slots through Fill and restarts the inherited idle countdown
 * whenever a straw item raises its static event.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The straw picker of the toolbar (Buffet mode).</summary>
public class UIStrawsBoard : UIBoardBase
{
    [SerializeField] internal UIStrawsItem[] _uIStrawsItems = Array.Empty<UIStrawsItem>();
    Action? _onSelect;

    internal float _timeInteractStraws { get => (float)_timeInteract; set => _timeInteract = value; }

    protected override void Awake() => _onSelect = OnStrawsSelect;
    protected override void OnEnable() => UIStrawsItem.OnStrawsSelect += _onSelect;
    protected override void OnDisable() => UIStrawsItem.OnStrawsSelect -= _onSelect;

    public void InitUI(TypeStraws[] typeStraws) => Fill(_uIStrawsItems, typeStraws, static (item, t) => item.Init(t));

    /// <summary>
    /// ToogleShowHide flips the state, so without the guard a Show on an open board would close it.
    /// </summary>
    public void Show() { if (!_isShow) ToogleShowHide(); }

    public void OnStrawsSelect() => Interact();
}
