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
    const float Aspect = 1080f / 1920f;
    SpriteRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void LateUpdate() => Fit();

    /// <summary>
    /// The scene's backdrop: the game's background art behind everything, kept filling the main
    /// camera's view from the first frame on.
    /// </summary>
    public static SpriteRenderer Add(ArtLibrary art)
    {
        var go = new GameObject("Background");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = art.Get("ui/background.svg", GameplayScene.BackdropScale);
        sr.sortingOrder = -100;
        // The art fills its whole picture, and everything else is drawn over it.
        sr.opaque = true;
        go.AddComponent<ViewBackdrop>().Fit();
        return sr;
    }

    void Fit()
    {
        var cam = Camera.main;
        if (cam == null || _renderer == null) return;
        float h = cam.orthographicSize * 2f;
        var size = new Vector2(h * Aspect, h);
        if (_renderer.size != size) _renderer.size = size;
        var c = cam.transform.position;
        var p = transform.position;
        if (p.X != c.X || p.Y != c.Y) transform.position = new Vector3(c.X, c.Y, p.Z);
    }
}
