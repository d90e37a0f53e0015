using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The glass objects by type, read for their records and for the list of glasses.</summary>
public class GlassConfig : Singleton<GlassConfig>
{
    [SerializeField] internal GlassDict _glassDict = new();

    /// <summary>The glass types in stored order.</summary>
    public TypeGlass[] GetAll() => CatalogLookup.Keys(_glassDict);

    public GlassBase Get(TypeGlass type) => CatalogLookup.Get(_glassDict, type, nameof(GlassConfig));
}
