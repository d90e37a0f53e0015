namespace Fizzwell.Game;

/// <summary>Holds no members.</summary>
public class Constrains { }
