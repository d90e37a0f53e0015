/*
 * Holds the drinks as fixed data: a record describes one drink, and a static array, built when its
 * class is initialised, lists them. Rows pass their values by position, and the static import of
 * TypeTopping lets them name toppings without a prefix. Colours and toppings are arrays, which
 * record equality compares by reference, so two recipes with equal contents in separate arrays are
 * still unequal. Nothing here checks a row, so a mistyped colour string compiles like a good one.
 */
using Fizzwell.Game;
using static Fizzwell.Game.TypeTopping;

namespace Fizzwell.Content.Catalog;

/// <summary>
/// One cocktail as authored: its liquids from the bottom of the glass up (hex colours), the toppings
/// it drops and offers, its glass, and for its icon only a straw and a garnish on the rim.
/// </summary>
public sealed record CocktailRecipe(
    string Name,
    string[] Colors,
    TypeTopping[] Toppings,
    TypeGlass Glass,
    TypeStraws? Straw = null,
    TypeTopping? Garnish = null);

/// <summary>The cocktail catalogue in display order; neighbours differ in colour and glass so a page reads well.</summary>
public static class CocktailTable
{
    /// <summary>
    /// The first colour is the lowest layer: Matcha Latte has #F4EEDF at the bottom and #7FB24A
    /// above it. Rows hold one to four colours. A row with a garnish but no straw writes null in
    /// the fifth place, so that the garnish lands in the sixth, as in Mint Mojito. The garnish need
    /// not be among the toppings: Ocean Breeze shows new_3 but drops jelly_blue and bilberry.
    /// Readonly guards the array reference, not its elements.
    /// </summary>
    public static readonly CocktailRecipe[] Recipes =
    {
        new("Strawberry Sunrise", new[] { "#E8344E", "#FF8A3D", "#FFC94A" }, new[] { new_1, new_2, ice }, TypeGlass.Glass_1, TypeStraws.Straws_1, new_2),
        new("Blue Lagoon", new[] { "#1E8FE0", "#7FD8F5" }, new[] { lime_1, ice, ice_5 }, TypeGlass.Glass_5, TypeStraws.Straws_5, lime_1),
        new("Brown Sugar Boba", new[] { "#7A3E1D", "#E7C39A" }, new[] { boba_back, red_bean }, TypeGlass.Glass_4, TypeStraws.Straws_3),
        new("Pink Lemonade", new[] { "#FF7FA8", "#FFE066" }, new[] { new_3, new_6, ice }, TypeGlass.Glass_2, TypeStraws.Straws_4, new_3),
        new("Mint Mojito", new[] { "#B5E48C" }, new[] { new_5, lime_1, ice }, TypeGlass.Glass_0, null, lime_1),
        new("Berry Blast", new[] { "#4B2A7B", "#B8307A", "#F27BB0" }, new[] { bilberry, ejevika, new_6, krasnaya_smorodina }, TypeGlass.Glass_7, TypeStraws.Straws_2),
        new("Mango Tango", new[] { "#FF6B3D", "#FFB02E" }, new[] { new_8, new_7, jelly_orange }, TypeGlass.Glass_8, TypeStraws.Straws_7, new_7),
        new("Cranberry Fizz", new[] { "#C2185B" }, new[] { krasnaya_smorodina, new_4 }, TypeGlass.Glass_3, null, new_4),
        new("Taro Milk Tea", new[] { "#9E7BD0", "#E6D6F5" }, new[] { boba_back, new_10 }, TypeGlass.Glass_4, TypeStraws.Straws_3),
        new("Kiwi Splash", new[] { "#6FA516", "#C9E86B" }, new[] { kivi, jelly_green, aloe }, TypeGlass.Glass_6, TypeStraws.Straws_8, kivi),
        new("Watermelon Cooler", new[] { "#FF4F64", "#FFA3AE" }, new[] { new_15, new_5, ice_4 }, TypeGlass.Glass_1, TypeStraws.Straws_2, new_15),
        new("Pina Colada", new[] { "#FFD86E", "#FFF3D9" }, new[] { new_7, new_9, new_4 }, TypeGlass.Glass_5, TypeStraws.Straws_6, new_4),
        new("Rainbow Jelly", new[] { "#FF5D7A", "#FFB547", "#FFE15C", "#63CDF0" }, new[] { jelly_red, jelly_orange, jelly_yellow, jelly_blue, jelly_green, new_16 }, TypeGlass.Glass_7, TypeStraws.Straws_1),
        new("Ocean Breeze", new[] { "#1565C0", "#42A5F5", "#B3E5FC" }, new[] { jelly_blue, bilberry }, TypeGlass.Glass_3, null, new_3),
        new("Dragon Fruit Punch", new[] { "#D81B7A", "#FF86C0" }, new[] { dragon_fruit, new_10, ice_5 }, TypeGlass.Glass_8, TypeStraws.Straws_6, dragon_fruit),
        new("Matcha Latte", new[] { "#F4EEDF", "#7FB24A" }, new[] { red_bean, jelly_green, ice }, TypeGlass.Glass_2, TypeStraws.Straws_4),
        new("Cherry Cola Float", new[] { "#4A1E12", "#F7E6CF" }, new[] { new_11, new_4, ice }, TypeGlass.Glass_6, TypeStraws.Straws_1),
        new("Apple Cider Spice", new[] { "#B8621E", "#E9A54B" }, new[] { apple, new_14, new_13 }, TypeGlass.Glass_0, null, apple),
    };
}
