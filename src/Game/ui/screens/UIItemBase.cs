using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>What every picker slot has: the type's icon and the click of its button.</summary>
public abstract class UIItemBase : Behaviour
{
    [SerializeField] internal Image? _imgIcon;

    public abstract void Select_OnClick();
}
