using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>A trigger zone inside a glass that tells whether liquid is in it.</summary>
public class CheckFillIn : Behaviour
{
    public bool IsFill { get; private set; }

    protected override void OnEnable() => IsFill = false;
    protected override void OnDisable() => IsFill = false;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(Tag.Water)) IsFill = true;
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (other.CompareTag(Tag.Water)) IsFill = true;
    }

    // One drop leaving empties the zone until the next stay report, even with others still inside.
    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(Tag.Water)) IsFill = false;
    }
}
