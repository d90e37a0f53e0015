/*
 * Awake caches the renderer on the same object, and Start then gives it one uniformly picked list
 * entry.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Game;

/// <summary>Gives its sprite a random look from a list when the scene starts.</summary>
public class RandomSpriteAtStart : Behaviour
{
    [SerializeField] internal Sprite?[]? _sprites;
    internal SpriteRenderer? _render;

    protected override void Awake() => _render = GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        var sprites = _sprites;
        if (sprites == null || sprites.Length == 0)
        {
            Log.Warning($"{name}: RandomSpriteAtStart has no sprites to pick from; the sprite is left as it is.");
            return;
        }
        if (_render == null)
        {
            Log.Warning($"{name}: RandomSpriteAtStart finds no sprite renderer on its object.");
            return;
        }
        // The upper bound is exclusive: three sprites give index 0, 1 or 2. An empty array would
        // give 0 and throw here, hence the length check first.
        _render.sprite = sprites[System.Random.Shared.Next(0, sprites.Length)];
    }
}
