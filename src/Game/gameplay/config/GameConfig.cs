namespace Fizzwell.Game;

/// <summary>Reserved catalogue singleton; holds nothing yet.</summary>
public class GameConfig : Singleton<GameConfig> { }
