namespace Fizzwell.Engine.Rendering;

/// <summary>A point light's settings. Nothing is lit by it here: the 2D drawing has no lighting, so a glow sprite stands in where one shows.</summary>
public sealed class Light : Behaviour
{
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
}
