using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Switches its own object off before its first frame.</summary>
public class DeActiveOnStart : Behaviour
{
    protected override void Start() => gameObject.SetActive(false);
}
