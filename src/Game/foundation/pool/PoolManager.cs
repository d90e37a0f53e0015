namespace Fizzwell.Game;

/// <summary>A placeholder manager: pools are data assets and need no manager.</summary>
public class PoolManager : Singleton<PoolManager> { }
