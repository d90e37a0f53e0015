using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The straw picker of the toolbar (Buffet mode).</summary>
public class UIStrawsBoard : UIBoardBase
{
    [SerializeField] internal UIStrawsItem[] _uIStrawsItems = Array.Empty<UIStrawsItem>();

    public void InitUI(TypeStraws[] typeStraws) => Fill(_uIStrawsItems, typeStraws, static (item, t) => item.Init(t));

    public void Show() { if (!_isShow) ToogleShowHide(); }
}
