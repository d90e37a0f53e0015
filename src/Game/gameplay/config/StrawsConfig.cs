using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The straw templates by type, copied onto the glass.</summary>
public class StrawsConfig : Singleton<StrawsConfig>
{
    [SerializeField] internal StrawsDict _strawsDict = new();

    /// <summary>The straw types in stored order.</summary>
    public TypeStraws[] GetAll() => CatalogLookup.Keys(_strawsDict);

    public StrawsBase Get(TypeStraws type) => CatalogLookup.Get(_strawsDict, type, nameof(StrawsConfig));
}
