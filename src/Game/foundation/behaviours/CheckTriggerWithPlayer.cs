using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Tells whoever listens when an object tagged "Player" enters its 3D trigger.</summary>
public class CheckTriggerWithPlayer : Behaviour
{
    public Action? OnPlayerTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tag.Player)) OnPlayerTrigger?.Invoke();
    }
}
