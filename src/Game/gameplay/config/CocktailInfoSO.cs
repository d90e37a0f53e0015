using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>One cocktail of the catalogue: its liquids, its toppings, the glass it starts in and its icon.</summary>
public class CocktailInfoSO : DataAsset
{
    /// <summary>One colour per liquid; each becomes one pour button.</summary>
    public Color[] WaterColors = Array.Empty<Color>();
    /// <summary>Drink mode drops these in order and its picker offers them.</summary>
    public TypeTopping[] Toppings = Array.Empty<TypeTopping>();
    public TypeGlass Glass;
    public Sprite? Icon;
}
