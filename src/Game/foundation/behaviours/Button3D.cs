using Fizzwell.Engine;
using Fizzwell.Engine.UI;

namespace Fizzwell.Game;

/// <summary>A 3D object that works as a button: a press and release on its collider invokes the wired event.</summary>
public class Button3D : Behaviour
{
    [SerializeField] internal UIEvent? _event;

    protected override void OnMouseUpAsButton() => _event?.Invoke();
}
