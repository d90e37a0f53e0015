using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Content.Scenes;

/// <summary>
/// Keeps the scene's backdrop filling the main camera's view, so the Buffet steps' zoom and move
/// shrink the glass and the belt against it instead of showing its edges.
/// </summary>
public sealed class ViewBackdrop : Behaviour
{
    /// <summary>The backdrop art's width over its height.</summary>
    public float aspect = 1080f / 1920f;
    SpriteRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null || _renderer == null) return;
        float h = cam.orthographicSize * 2f;
        var size = new Vector2(h * aspect, h);
        if (_renderer.size != size) _renderer.size = size;
        var c = cam.transform.position;
        var p = transform.position;
        if (p.X != c.X || p.Y != c.Y) transform.position = new Vector3(c.X, c.Y, p.Z);
    }
}
