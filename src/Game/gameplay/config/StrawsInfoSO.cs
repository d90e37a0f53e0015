using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>The picker record of one straw.</summary>
public class StrawsInfoSO : DataAsset
{
    public TypeStraws Type;
    public Sprite? Icon;
    public Sprite? IconSelected;
}
