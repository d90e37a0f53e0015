/*
 * Gives the transform pool its factory; a factory of another type is stored as null, leaving
 * Create without one.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game;

public class TransformPoolSO : ComponentPoolSO<Transform>
{
    [SerializeField] internal TransformFactorySO? _factory;

    public override IFactory<Transform>? Factory
    {
        get => _factory;
        set => _factory = value as TransformFactorySO;
    }
}
