namespace Fizzwell.Game;

/// <summary>Reserved record; holds nothing yet.</summary>
public class WaterInfo { }
