/*
 * Runs one coroutine from Start that builds the pool, lends two emitters to
 * PoolTester.PlayParticle, which returns each once it has died out, and re-parents the root at
 * two-second intervals.
 */
using System.Collections;
using Fizzwell.Engine;

namespace Fizzwell.Game;

/// <summary>Makes its own particle pool at run time, parks it under itself, then moves the pool root out and back.</summary>
public class LocalPoolTester : Behaviour
{
    [SerializeField] internal int _initialPoolSize = 5;
    internal ParticlePoolSO? _pool;
    internal ParticleFactorySO? _factory;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        _factory = DataAsset.CreateInstance<ParticleFactorySO>();
        _pool = DataAsset.CreateInstance<ParticlePoolSO>();
        // Set before SetParent, which creates the root object and names it after the pool.
        _pool.name = gameObject.name;
        _pool.Factory = _factory;
        _pool.SetParent(transform);
        _pool.Prewarm(_initialPoolSize);
        // With the default size of 5, three members stay idle under the root.
        foreach (var particle in _pool.Request(2))
            if (particle != null) StartCoroutine(PoolTester.PlayParticle(particle, _pool));
        yield return new WaitForSeconds(2);
        _pool.SetParent(null);
        yield return new WaitForSeconds(2);
        _pool.SetParent(transform);
    }
}
