namespace Fizzwell.Game;

public enum TypeStateGame
{
    None = 0,
    Lobby = 1,
    Playing = 2,
    GameOver = 3,
    GameWin = 4,
    Pause = 5,
}

public enum TypeSwipe
{
    Up = 0,
    Right = 1,
    Left = 2,
    DoubleUp = 3,
    None = 4,
}

/// <summary>Holds no members; the state enums sit beside it.</summary>
public class EnumManager { }
