namespace Fizzwell.Content.Catalog;

/// <summary>Sorting orders of the drink, back to front: the glass's back, the straw, the liquid, the toppings, the glass's front.</summary>
public static class CatalogSorting
{
    public const int GlassBack = -10;
    /// <summary>Behind the liquid, so the part in the drink is covered by it.</summary>
    public const int Straw = -5;
    /// <summary>The slot kept for the liquid.</summary>
    public const int Liquid = 0;
    /// <summary>The belt, behind the toppings it carries.</summary>
    public const int Belt = 4;
    public const int Topping = 5;
    public const int GlassFront = 10;
}
