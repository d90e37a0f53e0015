namespace Fizzwell.Game;

/// <summary>The tags that physics objects carry and that colliders are compared against.</summary>
public static class Tag
{
    public const string Player = "Player";
    public const string Ground = "Ground";
    public const string Glass = "Glass";
    public const string Water = "Water";
}
