using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The cocktails offered in Drink and DIY modes, in display order.</summary>
public class CocktailConfig : Singleton<CocktailConfig>
{
    [SerializeField] internal CocktailInfoSO[] _cocktailInfos = Array.Empty<CocktailInfoSO>();

    public CocktailInfoSO[] CocktailInfos => _cocktailInfos;
}
