using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>The picker record of one topping.</summary>
public class ToppingInfoSO : DataAsset
{
    public TypeTopping Type;
    public Sprite? Icon;

    /// <summary>Ice rises through the liquid and sounds like ice; everything else is fruit.</summary>
    public bool IsIce() => Type is TypeTopping.ice or TypeTopping.ice_4 or TypeTopping.ice_5;
}
