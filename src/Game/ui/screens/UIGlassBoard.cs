using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The glass picker of the toolbar.</summary>
public class UIGlassBoard : UIBoardBase
{
    [SerializeField] internal UIGlassItem[] _uiGlassItems = Array.Empty<UIGlassItem>();

    public void InitUI(TypeGlass[] typeGlasses) => Fill(_uiGlassItems, typeGlasses, static (item, t) => item.Init(t));

    public void Show() { if (!_isShow) ToogleShowHide(); }
}
