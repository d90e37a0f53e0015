namespace Fizzwell.Game;

/// <summary>Which days a notification record serves.</summary>
public enum NotiType
{
    NONE = 0,
    Monday_Thursday = 1,
    Friday = 2,
    Weekend = 3,
}
