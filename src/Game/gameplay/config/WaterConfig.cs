namespace Fizzwell.Game;

/// <summary>Reserved catalogue singleton; holds nothing yet.</summary>
public class WaterConfig : Singleton<WaterConfig> { }
