using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Kit sample left empty.</summary>
public class _SpawnExampleController : Behaviour
{
}
