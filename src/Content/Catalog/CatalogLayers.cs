namespace Fizzwell.Content.Catalog;

/// <summary>Physics layers of the catalogue objects.</summary>
public static class CatalogLayers
{
    /// <summary>Glass walls and their trigger zones.</summary>
    public const int Glass = 0;
    /// <summary>Toppings, so that the belt's touch probe finds only them.</summary>
    public const int Topping = 8;
    public const int ToppingMask = 1 << Topping;
}
