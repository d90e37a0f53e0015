using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>Kit sample: the spawner aims its stream at the pointer, faster the farther it is, and pours while the primary button is held.</summary>
public class TransformToMouseDirection : Behaviour
{
    Pourix_Spawner? _spawner;

    protected override void Start()
    {
        _spawner = GetComponent<Pourix_Spawner>();
        if (_spawner == null) { Log.Warning($"{name}: TransformToMouseDirection finds no spawner on its object."); return; }
        _spawner.StopSpawning();
    }

    protected override void Update()
    {
        var cam = Camera.main;
        if (_spawner == null || cam == null) return;
        var pointer = cam.ScreenToWorldPoint(Input.mousePosition);
        var own = transform.position;
        var d = new Vector2(own.X - pointer.X, own.Y - pointer.Y);
        if (d.LengthSquared() > 1e-12f)
        {
            // Up along -d: a turn by z of atan2(dx, -dy).
            float angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        }
        _spawner.Speed = Math.Clamp(3f * d.Length(), 7f, 25f);
        bool held = Input.GetMouseButton(0);
        if (held && !_spawner.IsSpawning) _spawner.Spawn();
        else if (!held && _spawner.IsSpawning) _spawner.StopSpawning();
    }
}
