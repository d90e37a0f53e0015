/*
 * Gives the emitter pool its factory; assigning another factory type stores null, so Create logs
 * an error.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game;

public class ParticlePoolSO : ComponentPoolSO<ParticleSystem>
{
    [SerializeField] internal ParticleFactorySO? _factory;

    public override IFactory<ParticleSystem>? Factory
    {
        get => _factory;
        set => _factory = value as ParticleFactorySO;
    }
}
