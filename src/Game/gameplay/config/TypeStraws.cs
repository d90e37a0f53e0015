namespace Fizzwell.Game;

/// <summary>The straws; the names count from 1, the values from 0.</summary>
public enum TypeStraws
{
    Straws_1 = 0, Straws_2 = 1, Straws_3 = 2, Straws_4 = 3, Straws_5 = 4, Straws_6 = 5, Straws_7 = 6, Straws_8 = 7,
}
