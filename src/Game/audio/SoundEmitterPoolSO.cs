/*
 * Binds the general component pool to SoundEmitterFactorySO, so AudioManager can borrow and return
 * emitters.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game;

public class SoundEmitterPoolSO : ComponentPoolSO<SoundEmitter>
{
    [SerializeField] internal SoundEmitterFactorySO? _factory;

    public override IFactory<SoundEmitter>? Factory
    {
        get => _factory;
        // A factory of another type is stored as null.
        set => _factory = value as SoundEmitterFactorySO;
    }
}
