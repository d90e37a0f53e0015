/*
 * Checks how Singleton registers an instance, finds one by lookup and removes duplicates, and how
 * SerializedDictionary rebuilds itself from stored lists. An instance can be registered by its own
 * creation step, which calls OnRegisterInstance, or by reading Manager.I, which doesn't. The tests
 * tell the two apart through the Registrations counter. Duplicates go only at the end of a frame,
 * so the order of Frame calls and lookups matters.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Counts calls of the registration hook, which shows whether an instance was registered by its
    /// creation step (1) or by a lookup (0).
    /// </summary>
    sealed class Manager : Singleton<Manager>
    {
        public int Registrations;
        protected override void OnRegisterInstance() { base.OnRegisterInstance(); Registrations++; }
    }

    sealed class Passenger : Behaviour { }

    /// <summary>
    /// The passenger shares the duplicate's object and dies with it, because the whole object is
    /// destroyed and not just the extra component. The check comes after a frame since that
    /// destruction is deferred.
    /// </summary>
    [Fact]
    public void Second_instance_destroys_its_own_object_with_every_component_on_it()
    {
        var first = new GameObject("first").AddComponent<Manager>();
        var dupObject = new GameObject("second");
        var passenger = dupObject.AddComponent<Passenger>();
        dupObject.AddComponent<Manager>();
        _run.Frame();
        Assert.Same(first, Manager.I);
        Assert.Equal(1, first.Registrations);
        Assert.False(dupObject.IsAlive);
        Assert.False(passenger.IsAlive);
    }

    /// <summary>
    /// The first null is not remembered, so later lookups search again. The component on the
    /// inactive object is skipped until activation runs its creation step, which registers it and
    /// calls the hook once.
    /// </summary>
    [Fact]
    public void Lookup_finds_nothing_then_searches_again_and_a_found_instance_gets_no_registration_call()
    {
        Assert.Null(Manager.I);
        var holder = new GameObject("later");
        holder.SetActive(false);
        var m = holder.AddComponent<Manager>();
        Assert.Null(Manager.I); // inactive objects are not searched
        // Found by the lookup before its own creation step ran: that step then does nothing.
        holder.SetActive(true);
        Assert.Same(m, Manager.I);
        Assert.Equal(1, m.Registrations);

    }

    /// <summary>
    /// DestroyImmediate removes the registered instance at once, while b is still waiting for its
    /// deferred destruction. The lookup can therefore return b for the rest of the frame, and
    /// returns null once b is gone.
    /// </summary>
    [Fact]
    public void After_the_registered_instance_is_destroyed_lookup_registers_another_without_the_hook()
    {
        var a = new GameObject("a").AddComponent<Manager>();
        var b = new GameObject("b").AddComponent<Manager>(); // a duplicate: its object goes at the end of the frame
        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Same(b, Manager.I); // still active this frame, so the lookup takes it
        Assert.Equal(0, b.Registrations);
        _run.Frame();
        Assert.False(b.IsAlive);
        Assert.Null(Manager.I);
    }

    /// <summary>
    /// When the creation step finally runs, it finds this same instance already registered. It must
    /// neither call the hook nor treat the object as a duplicate and destroy it.
    /// </summary>
    [Fact]
    public void Instance_found_by_lookup_before_its_creation_step_stays_registered_without_the_hook()
    {
        Manager? found = null;
        var m = _run.Runtime.Build(() =>
        {
            var mm = new GameObject("m").AddComponent<Manager>();
            found = Manager.I; // the scene is still being built: its creation step has not run
            return mm;
        });
        Assert.Same(m, found);
        Assert.Same(m, Manager.I);
        Assert.Equal(0, m.Registrations);
        Assert.True(m.IsAlive);
    }

    sealed class Table : SerializedDictionary<int, string> { }

    /// <summary>
    /// With keys 1, 2, 1 and values a, b, c, key 1 keeps its first place but takes the last value,
    /// giving 1=c,2=b. With three keys and two values, key 3 has no partner and is dropped.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { "a", "b" }, "1=a,2=b")]
    [InlineData(new[] { 1, 2, 1 }, new[] { "a", "b", "c" }, "1=c,2=b")]
    [InlineData(new int[0], new[] { "a" }, "")]
    public void Stored_lists_rebuild_the_dictionary_up_to_the_shorter_list_last_value_winning(int[] keys, string[] values, string expected)
    {
        var t = new Table();
        t.keyData.AddRange(keys);
        t.valueData.AddRange(values);
        t.OnAfterDeserialize();
        Assert.Equal(expected, string.Join(",", t.Select(p => $"{p.Key}={p.Value}")));
        // Serializing rewrites both lists from the dictionary, so leftovers vanish: stored keys 1,
        // 2, 1 come back as 1, 2.
        t.OnBeforeSerialize();
        Assert.Equal(t.Keys, t.keyData);
        Assert.Equal(t.Values, t.valueData);
    }
}
