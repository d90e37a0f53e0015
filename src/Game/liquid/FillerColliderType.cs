namespace Fizzwell.Game;

/// <summary>Shape kind of a shape filler.</summary>
public enum FillerColliderType
{
    Box = 0,
    Circle = 1,
    Polygon = 2,
}
