using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>The glass picker of the toolbar, with the tint slider of the glass.</summary>
public class UIGlassBoard : UIBoardBase
{
    [SerializeField] internal UIGlassItem[] _uiGlassItems = Array.Empty<UIGlassItem>();
    // A new glass starts untinted, so the slider goes back to the gradient's white end with it.
    [SerializeField] internal Slider? _tintSlider;
    Action? _onSelect, _onGlassChanged;

    internal float _timeInteractGlass { get => (float)_timeInteract; set => _timeInteract = value; }

    protected override void Awake()
    {
        _onSelect = OnSelectGlass;
        _onGlassChanged = ResetTint;
    }

    protected override void OnEnable()
    {
        UIGlassItem.OnSelectGlass += _onSelect;
        GlassController.OnChangeGlass += _onGlassChanged;
    }

    protected override void OnDisable()
    {
        UIGlassItem.OnSelectGlass -= _onSelect;
        GlassController.OnChangeGlass -= _onGlassChanged;
    }

    void ResetTint() => _tintSlider?.SetValueWithoutNotify(0f);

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
