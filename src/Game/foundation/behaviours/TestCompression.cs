using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Left in the kit; it does nothing.</summary>
public class TestCompression : Behaviour
{
}
