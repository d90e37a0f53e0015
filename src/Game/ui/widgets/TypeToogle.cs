namespace Fizzwell.Game;

/// <summary>Which of the player's settings a settings toggle switches.</summary>
public enum TypeToogle
{
    TooggleMusic = 0,
    ToogleSound = 1,
    ToogleHapic = 2,
    ToogleMasterSound = 3,
}
