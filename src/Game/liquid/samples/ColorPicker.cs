using Fizzwell.Engine;

namespace Fizzwell.Game.Kit;

/// <summary>Kit sample: every <see cref="Delay"/> seconds the spawner's colour becomes one drawn from a list.</summary>
public class ColorPicker : Behaviour
{
    public Pourix_Spawner? spawner;
    public float Delay;
    public Color[]? Colors;
    internal float _timer;

    protected override void Update()
    {
        _timer += Time.deltaTime;
        if (_timer < Delay || Colors == null || Colors.Length == 0 || spawner == null) return;
        spawner.FillColor = Colors[System.Random.Shared.Next(0, Colors.Length)];
        _timer = 0f;
    }
}
