using System.Collections;
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Exercises a particle pool: ten members at once, each played, let die and returned.</summary>
public class PoolTester : Behaviour
{
    [SerializeField] internal ParticlePoolSO? _pool;

    protected override void Start()
    {
        if (_pool == null)
        {
            Log.Warning("PoolTester has no pool to test.");
            return;
        }
        foreach (var particle in _pool.Request(10))
            if (particle != null) StartCoroutine(PlayParticle(particle, _pool));
    }

    /// <summary>Plays the member somewhere near the origin, waits until it has died out and returns it.</summary>
    internal static IEnumerator PlayParticle(ParticleSystem particle, ParticlePoolSO pool)
    {
        particle.transform.position = RandomInsideSphere(5f);
        particle.Play();
        yield return new WaitForSeconds(particle.main.duration);
        particle.Stop(true);
        yield return new WaitUntil(() => !particle.IsParticleAlive(true));
        pool.Return(particle);
    }

    static Vector3 RandomInsideSphere(float radius)
    {
        var rng = System.Random.Shared;
        while (true)
        {
            var p = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            if (p.LengthSquared() <= 1f) return p * radius;
        }
    }
}
