namespace Fizzwell.Engine;

/// <summary>Base of 2D colliders (the physics layer fills these in).</summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger;
}

/// <summary>What a contact callback is told about the other body.</summary>
public sealed class Collision2D
{
    public Collider2D? collider;
    public Collider2D? otherCollider;
    public GameObject? gameObject => collider?.gameObject;
}
