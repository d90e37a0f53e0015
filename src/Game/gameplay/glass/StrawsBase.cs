using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>The component of each straw template: its picker record.</summary>
public class StrawsBase : Behaviour
{
    [SerializeField] internal StrawsInfoSO _infoSO = null!;

    public StrawsInfoSO InfoSO => _infoSO;
}
