using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The glass picker of the toolbar, with the tint slider of the glass.</summary>
public class UIGlassBoard : UIBoardBase
{
    [SerializeField] internal UIGlassItem[] _uiGlassItems = Array.Empty<UIGlassItem>();
    Action? _onSelect;

    internal float _timeInteractGlass { get => (float)_timeInteract; set => _timeInteract = value; }

    protected override void Awake() => _onSelect = OnSelectGlass;
    protected override void OnEnable() => UIGlassItem.OnSelectGlass += _onSelect;
    protected override void OnDisable() => UIGlassItem.OnSelectGlass -= _onSelect;

    public void InitUI(TypeGlass[] typeGlasses) => Fill(_uiGlassItems, typeGlasses, static (item, t) => item.Init(t));

    public void Show() { if (!_isShow) ToogleShowHide(); }

    public void OnSelectGlass() => Interact();

    public void OnSliderChangeValue(float val)
    {
        Interact();
        var glass = GlassController.I;
        if (glass == null) { Log.Error($"{name}: no GlassController in the loaded scenes; the tint stays."); return; }
        glass.ChangeColor(val);
    }
}
