using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The component of each topping template: its picker record.</summary>
public class ToppingBase : Behaviour
{
    [SerializeField] internal ToppingInfoSO _infoSO = null!;

    public ToppingInfoSO InfoSO => _infoSO;
}
