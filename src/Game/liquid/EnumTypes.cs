namespace Fizzwell.Game;

/// <summary>Render style of a liquid.</summary>
public enum EnumTypes
{
    Regular = 0,
    Refracting = 1,
    Toon = 2,
    Glossy = 3,
    Refract_Glossy = 4,
}
