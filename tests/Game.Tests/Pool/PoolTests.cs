/*
 * Checks the object pools: last-in first-out reuse, growth on demand, the single prewarm, and what
 * a component pool does with its scene root. The generic rules are tested on a pool of one-element
 * arrays, whose numbers reveal which member came back and how many were made. The component rules
 * use particle pools, whose idle members sit deactivated under a root object named after the pool.
 * The last class runs the two tester components over time and follows their members out of the
 * pool and back.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests.Pool;

public sealed class PoolTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _logs = new();

    /// <summary>
    /// The sink is added to the global log, so Dispose has to take it out again or it would go on
    /// collecting during other tests.
    /// </summary>
    public PoolTests() => Log.AddSink(_logs);

    public void Dispose()
    {
        _run.Dispose();
        Log.RemoveSink(_logs);
    }

    sealed class Counter { public int Made; }

    sealed class NumberFactory(Counter counter) : IFactory<int[]>
    {
        /// <summary>
        /// Members are numbered from 1 in order of creation, so a member's content tells when it
        /// was made.
        /// </summary>
        public int[] Create() => [++counter.Made];
    }

    sealed class NumberPool : PoolSO<int[]>
    {
        public override IFactory<int[]>? Factory { get; set; }
    }

    /// <summary>
    /// The factory has to be assigned by hand, because a newly created pool asset has none and
    /// could not make members.
    /// </summary>
    static ParticlePoolSO ParticlePool(string name)
    {
        var pool = DataAsset.CreateInstance<ParticlePoolSO>(name);
        pool.Factory = DataAsset.CreateInstance<ParticleFactorySO>();
        return pool;
    }

    [Fact]
    public void The_last_member_returned_is_the_first_requested()
    {
        var counter = new Counter();
        var pool = DataAsset.CreateInstance<NumberPool>("Numbers");
        pool.Factory = new NumberFactory(counter);
        // Prewarming stacks 1, 2, 3, so the first request takes 3 off the top. Returning it puts
        // it back there, and the counter staying at 3 shows nothing new was made.
        pool.Prewarm(3);
        var first = pool.Request()!;
        pool.Return(first);
        var again = pool.Request()!;
        Assert.Same(first, again);
        Assert.Equal(3, again[0]);
        Assert.Equal(3, counter.Made);
    }

    [Fact]
    public void An_empty_pool_makes_members_without_limit_and_keeps_them_all()
    {
        var counter = new Counter();
        var pool = DataAsset.CreateInstance<NumberPool>("Numbers");
        pool.Factory = new NumberFactory(counter);
        // ToList matters if the request is evaluated lazily: it makes all 50 members exist before
        // any is returned.
        var members = pool.Request(50).ToList();
        Assert.Equal(Enumerable.Range(1, 50), members.Select(m => m![0]));
        pool.Return(members!);
        Assert.Equal(50, pool.AvailableCount);
        // The members go back in order 1 to 50, which leaves number 50 on top.
        Assert.Equal(50, pool.Request()![0]);
    }

    [Fact]
    public void A_second_prewarm_is_refused_with_the_pool_name_until_the_disable_step()
    {
        var counter = new Counter();
        var pool = DataAsset.CreateInstance<NumberPool>("Numbers");
        pool.Factory = new NumberFactory(counter);
        pool.Prewarm(2);
        pool.Prewarm(4);
        // The refused call must add nothing: 2 members stay 2, not 6.
        Assert.Equal(2, counter.Made);
        Assert.Equal(1, _logs.Count(LogLevel.Warning, "Pool Numbers has already been prewarmed."));

        pool.Disable();
        Assert.Equal(0, pool.AvailableCount);
        pool.Prewarm(4);
        // The counter runs on across the disable step: 2 members from before plus 4 new ones.
        Assert.Equal(6, counter.Made);

        var zero = DataAsset.CreateInstance<NumberPool>("Zero");
        zero.Factory = new NumberFactory(counter);
        // Prewarming with zero members still counts as the one allowed prewarm, so the next call
        // is refused although the pool is empty.
        zero.Prewarm(0);
        zero.Prewarm(1);
        Assert.Equal(1, _logs.Count(LogLevel.Warning, "Pool Zero has already been prewarmed."));
    }

    [Fact]
    public void A_pool_without_a_factory_says_so_and_hands_out_nothing()
    {
        var pool = DataAsset.CreateInstance<ParticlePoolSO>("Orphan");
        pool.Factory = DataAsset.CreateInstance<NumberPoolFactoryStandIn>();
        // The particle pool does not take a factory of this other type, even though it makes
        // particle systems, so Factory reads null.
        Assert.Null(pool.Factory);
        Assert.Null(pool.Request());
        Assert.True(_logs.Contains(LogLevel.Error, "Pool Orphan has no factory"));
    }

    sealed class NumberPoolFactoryStandIn : FactorySO<ParticleSystem>
    {
        /// <summary>
        /// Throws so that the test fails loudly if the pool ever gets as far as calling this
        /// factory.
        /// </summary>
        public override ParticleSystem Create() => throw new InvalidOperationException("never called");
    }

    [Fact]
    public void Component_members_wait_deactivated_under_a_root_named_after_the_pool()
    {
        var pool = ParticlePool("Sparks");
        pool.Prewarm(2);
        var root = Assert.Single(_run.Runtime.Scenes.GetActiveScene()!.Roots, g => g.name == "Sparks");
        Assert.Equal(2, root.transform.childCount);
        Assert.All(root.transform.Children, c => Assert.False(c.gameObject.activeSelf));

        var member = pool.Request()!;
        Assert.True(member.gameObject.activeSelf);
        Assert.Same(root.transform, member.transform.parent);

        var holder = new GameObject("Holder").transform;
        holder.position = new System.Numerics.Vector3(5, 0, 0);
        // Passing false keeps the local placement, so the member jumps to x = 5 with its holder.
        // That makes it visible below whether the return keeps the world position or resets it.
        member.transform.SetParent(holder, false);
        pool.Return(member);
        Assert.Same(root.transform, member.transform.parent);
        Assert.False(member.gameObject.activeSelf);
        Assert.Equal(5f, member.transform.position.X, 4); // the world placement is kept
    }

    [Fact]
    public void SetParent_moves_the_root_and_none_brings_it_back_to_the_top_of_its_scene()
    {
        var manager = new GameObject("Manager");
        // The manager now lives in the persistent scene, and the pool root joins that scene when
        // it is parented here. Detaching must leave it there instead of moving it to the active
        // scene.
        EngineObject.DontDestroyOnLoad(manager);
        var pool = ParticlePool("Pool");
        pool.Prewarm(1);
        pool.SetParent(manager.transform);
        var root = manager.transform.Find("Pool")!;
        Assert.Equal(1, root.childCount);

        pool.SetParent(null);
        Assert.Null(root.parent);
        Assert.Same(_run.Runtime.Scenes.PersistentScene, root.gameObject.scene);
        Assert.Contains(root.gameObject, _run.Runtime.Scenes.PersistentScene.Roots);
    }

    [Fact]
    public void After_the_disable_step_a_component_pool_makes_a_fresh_root()
    {
        var pool = ParticlePool("Pool");
        pool.Prewarm(2);
        var oldRoot = _run.Runtime.Scenes.GetActiveScene()!.Roots.Single(g => g.name == "Pool");
        pool.Disable();
        // Destruction takes effect by the end of a frame, so the old root can be checked as dead
        // after this one.
        _run.Frame();
        Assert.False(oldRoot.IsAlive);
        pool.Prewarm(1);
        var newRoot = _run.Runtime.Scenes.GetActiveScene()!.Roots.Single(g => g.name == "Pool");
        Assert.NotSame(oldRoot, newRoot);
        Assert.Equal(1, newRoot.transform.childCount);
    }

    [Fact]
    public void Idle_members_lost_with_their_root_are_not_handed_out()
    {
        var pool = ParticlePool("Pool");
        pool.Prewarm(2);
        var root = _run.Runtime.Scenes.GetActiveScene()!.Roots.Single(g => g.name == "Pool");
        // Takes both idle members down with their root while the pool still lists them, so the
        // request has to pass over dead entries and make a live member.
        EngineObject.DestroyImmediate(root);
        var member = pool.Request();
        Assert.True(member.Alive());
        Assert.True(member!.gameObject.activeInHierarchy);
    }
}

public sealed class PoolTesterTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_pool_tester_plays_ten_members_and_returns_each_once_they_die_out()
    {
        var pool = DataAsset.CreateInstance<ParticlePoolSO>("Testers");
        pool.Factory = DataAsset.CreateInstance<ParticleFactorySO>();
        var tester = new GameObject("Tester").AddComponent<PoolTester>();
        tester._pool = pool;
        _run.RunSeconds(0.5);
        // The pool is not prewarmed here: all ten members were made on request, and after half a
        // second they are still playing.
        Assert.Equal(0, pool.AvailableCount);
        Assert.Equal(10, _run.Runtime.Scenes.GetActiveScene()!.Roots.Single(g => g.name == "Testers").transform.childCount);
        // The total of 1.7 s leaves a margin over the 1.5 s a member needs to die out.
        _run.RunSeconds(1.2); // 1 s of emission, then particles of 0.5 s
        Assert.Equal(10, pool.AvailableCount);
    }

    [Fact]
    public void The_local_tester_parks_its_pool_under_itself_then_moves_the_root_out_and_back()
    {
        var go = new GameObject("LocalTester");
        var tester = go.AddComponent<LocalPoolTester>();
        tester._initialPoolSize = 3;
        _run.Frame();
        var root = go.transform.Find("LocalTester");
        Assert.NotNull(root);
        Assert.Equal(3, root!.childCount);
        // Three members were prewarmed and two are requested at the start, so one stays idle.
        Assert.Equal(2, root.Children.Count(c => c.gameObject.activeSelf));
        // The root changes its place about every two seconds; the extra 0.05 s steps just past
        // that moment.
        _run.RunSeconds(2.05);
        Assert.Null(root.parent);
        Assert.Equal(3, tester._pool!.AvailableCount); // both members died out and came back
        _run.RunSeconds(2.05);
        Assert.Same(go.transform, root.parent);
    }
}
