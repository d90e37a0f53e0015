using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The topping templates by type, copied into the scene.</summary>
public class ToppingConfig : Singleton<ToppingConfig>
{
    [SerializeField] internal ToppingDict _toppingDict = new();

    public ToppingBase Get(TypeTopping type) => CatalogLookup.Get(_toppingDict, type, nameof(ToppingConfig));

    /// <summary>The topping types in stored order.</summary>
    public TypeTopping[] GetAllTypes() => CatalogLookup.Keys(_toppingDict);
}
