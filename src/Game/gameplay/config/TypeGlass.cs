namespace Fizzwell.Game;

/// <summary>The glasses; the values are stored in the save file.</summary>
public enum TypeGlass
{
    Glass_0 = 0, Glass_1 = 1, Glass_2 = 2, Glass_3 = 3, Glass_4 = 4, Glass_5 = 5, Glass_6 = 6, Glass_7 = 7, Glass_8 = 8,
}
