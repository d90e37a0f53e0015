using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>Puts its object at a fixed point of the main camera's view (0 to 1 from the bottom left).</summary>
public class SetWorldPointByViewPort : Behaviour
{
    [SerializeField] internal Vector2 _viewPos;

    protected override void Start()
    {
        var cam = Camera.main;
        if (cam == null)
        {
            Log.Warning($"{name}: SetWorldPointByViewPort finds no main camera; the object stays where it is.");
            return;
        }
        var p = cam.ViewportToWorldPoint(new Vector3(_viewPos.X, _viewPos.Y, 0f));
        transform.position = new Vector3(p.X, p.Y, 0f);
    }
}
