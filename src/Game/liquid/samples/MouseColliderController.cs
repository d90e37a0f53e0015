/*
 * Moves its object to the pointer while the primary button is held and keeps the circle collider
 * off otherwise, so the liquid meets it only during a press.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>Kit sample: while the primary button is held, a circle follows the pointer and stirs the liquid.</summary>
public class MouseColliderController : Behaviour
{
    CircleCollider2D? _circle;

    protected override void Start()
    {
        _circle = GetComponent<CircleCollider2D>();
        if (_circle == null) Log.Warning($"{name}: MouseColliderController finds no circle collider on its object.");
    }

    protected override void Update()
    {
        if (_circle == null) return;
        bool held = Input.GetMouseButton(0);
        if (_circle.enabled != held) _circle.enabled = held;
        if (!held) return;
        var cam = Camera.main;
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(Input.mousePosition);
        // Only x and y follow the pointer; the object keeps its own z, whatever the camera's
        // conversion returns.
        transform.position = new Vector3(w.X, w.Y, transform.position.Z);
    }
}
