using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Kit sample: pours while the primary button is held; each release picks the next colour from a list.</summary>
public class DecoratorManager : Behaviour
{
    public Pourix_Spawner? Spawner;
    public Color[]? _colors;

    protected override void Update()
    {
        if (Spawner == null) return;
        if (Input.GetMouseButton(0)) Spawner.Spawn();
        else Spawner.StopSpawning();
        if (Input.GetMouseButtonUp(0) && _colors != null && _colors.Length > 0)
            Spawner.FillColor = _colors[System.Random.Shared.Next(0, _colors.Length)];
    }
}
