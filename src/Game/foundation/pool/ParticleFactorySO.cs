/*
 * Builds each pool member as a new object carrying one emitter.
 */
using Fizzwell.Engine;

namespace Fizzwell.Game;

public class ParticleFactorySO : FactorySO<ParticleSystem>
{
    public override ParticleSystem Create() => new GameObject("ParticleSystem").AddComponent<ParticleSystem>();
}
