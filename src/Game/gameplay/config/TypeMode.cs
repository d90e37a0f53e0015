namespace Fizzwell.Game;

/// <summary>The play mode of a drink.</summary>
public enum TypeMode
{
    DIY = 0,
    Drink = 1,
    Buffet = 2,
}
