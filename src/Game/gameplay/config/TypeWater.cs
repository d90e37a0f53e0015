namespace Fizzwell.Game;

/// <summary>Named liquid kinds; liquids are plain colours, so nothing reads this.</summary>
public enum TypeWater
{
    Red = 0,
    Green = 1,
    Blue = 2,
    Yellow = 3,
}
