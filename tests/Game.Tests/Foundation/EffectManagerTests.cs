/*
 * Checks EffectManager's pools: copies made in advance from each record's template, handed out by
 * PlayEffect, hidden by time or on request, and used again. The Manager helper builds the
 * component with its records and runs one frame, after which the copies exist as children of the
 * manager's transform. Tests then read pool size from childCount and visibility from activeSelf. A
 * duration of 0 keeps an effect showing until it is hidden, which is how tests hold pool objects
 * busy.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Foundation;

public sealed class EffectManagerTests : IDisposable
{
    readonly FoundationRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>Stands for the effect's particle system: a component the copies must carry.</summary>
    sealed class Sparkle : Behaviour { public int Hue; }

    /// <summary>
    /// The hue marks which template a copy came from, since copies in a shared pool can't otherwise
    /// be told apart.
    /// </summary>
    GameObject Template(string name, int hue)
    {
        var t = Templates.Create(name);
        t.AddComponent<Sparkle>().Hue = hue;
        return t;
    }

    /// <summary>
    /// The records are added inside Build because the manager prepares its pools when its creation
    /// steps run, and by then the list must be complete.
    /// </summary>
    EffectManager Manager(params EffectObject[] effects)
    {
        var m = _rig.Build(() =>
        {
            var em = new GameObject("EffectManager").AddComponent<EffectManager>();
            em._effects.AddRange(effects);
            return em;
        });
        _rig.Run.Frame();
        return m;
    }

    /// <summary>
    /// Counts the manager's direct children whose own active flag is set, which gives the number of
    /// effects on show.
    /// </summary>
    static int Active(EffectManager m)
    {
        int n = 0;
        foreach (var c in m.transform.Children) if (c.gameObject.activeSelf) n++;
        return n;
    }

    [Fact]
    public void Pools_are_prepared_inactive_under_the_manager_and_records_of_one_type_share_a_pool()
    {
        var m = Manager(
            new EffectObject(TypeEffect.Eff_Win, Template("win", 1), 2),
            new EffectObject(TypeEffect.Eff_Collect_Coin, Template("coin", 2), 1),
            new EffectObject(TypeEffect.Eff_Win, Template("win2", 3), 1));

        // The three records prepare 2 + 1 + 1 copies, and sharing a pool doesn't reduce that
        // number.
        Assert.Equal(4, m.transform.childCount);
        Assert.Equal(0, Active(m));
        var hues = new List<int>();
        // With a duration of 0 nothing is given back, so each request must take a different copy.
        // The fallback of -1 turns a missing object into a failed comparison instead of an
        // exception.
        for (int i = 0; i < 4; i++)
            hues.Add(m.PlayEffect(TypeEffect.Eff_Win, Vector3.Zero, 0)?.GetComponent<Sparkle>()?.Hue ?? -1);
        // The Eff_Win pool holds the first record's copies, then the third's; the fourth request grows it.
        Assert.Equal(new[] { 1, 1, 3, 1 }, hues);
        Assert.Equal(1, _rig.Warnings("PLEASE ADD MORE POOL: Eff_Win"));
    }

    /// <summary>
    /// With one prepared copy and four requests, the first uses that copy and the other three each
    /// warn and add one, leaving 3 warnings and 4 children. Growth is by a single object, not by
    /// doubling.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0, 2)]
    [InlineData(2, 3, 1, 3)]
    [InlineData(1, 4, 3, 4)]
    public void An_exhausted_pool_warns_and_grows_by_one_per_request(int countInit, int requests, int warnings, int poolAfter)
    {
        var m = Manager(new EffectObject(TypeEffect.Eff_Win, Template("win", 1), countInit));
        var shown = new HashSet<GameObject>();
        for (int i = 0; i < requests; i++)
        {
            var pos = new Vector3(i, 2 * i, 0);
            var obj = m.PlayEffect(TypeEffect.Eff_Win, pos, 0)!;
            Assert.True(obj.activeSelf);
            Assert.Equal(pos, obj.transform.position);
            Assert.Same(m.transform, obj.transform.parent);
            Assert.NotNull(obj.GetComponent<Sparkle>());
            shown.Add(obj);
        }
        // A set holds each object once, so equal counts prove that no effect still on show was
        // handed out again.
        Assert.Equal(requests, shown.Count);
        Assert.Equal(warnings, _rig.Logs.Count(LogLevel.Warning, "PLEASE ADD MORE POOL: Eff_Win"));
        Assert.Equal(poolAfter, m.transform.childCount);
    }

    [Fact]
    public void A_hidden_effect_is_offered_again_and_a_timeless_one_stays_until_hidden()
    {
        var m = Manager(
            new EffectObject(TypeEffect.Eff_Win, Template("win", 1), 1),
            new EffectObject(TypeEffect.Eff_Collect_Coin, Template("coin", 2), 1));

        var timed = m.PlayEffect(TypeEffect.Eff_Win, Vector3.One, 0.5f)!;
        var timeless = m.PlayEffect(TypeEffect.Eff_Collect_Coin, Vector3.One, 0)!;
        // The two waits stand on either side of the 0.5 second deadline, at 0.45 and 0.55, so
        // hiding too early or too late fails.
        _rig.Run.RunSeconds(0.45);
        Assert.True(timed.activeSelf);
        _rig.Run.RunSeconds(0.1);
        Assert.False(timed.activeSelf);
        // Getting the same object back shows the hidden copy is used before the pool grows. This
        // time it plays with duration 0, so it is still active five seconds later when the other
        // type is hidden.
        Assert.Same(timed, m.PlayEffect(TypeEffect.Eff_Win, Vector3.Zero, 0));

        _rig.Run.RunSeconds(5);
        Assert.True(timeless.activeSelf);
        m.HideEffectOne(TypeEffect.Eff_Collect_Coin);
        Assert.False(timeless.activeSelf);
        Assert.True(timed.activeSelf);
        m.HideEffectAll();
        Assert.Equal(0, Active(m));
        Assert.Equal(0, _rig.Warnings("PLEASE ADD MORE POOL"));
    }

    /// <summary>
    /// The first showing would end at 1.0 second but is hidden at 0.3, and the second starts at
    /// 0.5. At 1.1 the object must still be active, since only the second deadline, 1.5, counts,
    /// and by 1.6 it is gone.
    /// </summary>
    [Fact]
    public void A_wait_left_from_an_earlier_showing_does_not_cut_the_next_one_short()
    {
        var m = Manager(new EffectObject(TypeEffect.Eff_Win, Template("win", 1), 1));
        var obj = m.PlayEffect(TypeEffect.Eff_Win, Vector3.Zero, 1f)!;
        _rig.Run.RunSeconds(0.3);
        m.HideEffectOne(TypeEffect.Eff_Win);
        _rig.Run.RunSeconds(0.2);
        Assert.Same(obj, m.PlayEffect(TypeEffect.Eff_Win, Vector3.Zero, 1f));
        _rig.Run.RunSeconds(0.6); // past the first showing's deadline
        Assert.True(obj.activeSelf);
        _rig.Run.RunSeconds(0.5);
        Assert.False(obj.activeSelf);
    }

    /// <summary>
    /// An empty pool differs from an exhausted one: PlayEffect returns null and warns, and no
    /// object is added. Both hide calls must also accept a type that has nothing prepared.
    /// </summary>
    [Theory]
    [InlineData(TypeEffect.Eff_Boss_Colision_Ground, 1)] // no record for the type
    [InlineData(TypeEffect.Eff_Win, 0)]                  // a record that prepares nothing
    public void A_type_without_prepared_objects_shows_nothing_and_warns(TypeEffect type, int countInit)
    {
        var m = Manager(new EffectObject(TypeEffect.Eff_Win, Template("win", 1), countInit));
        Assert.Null(m.PlayEffect(type, Vector3.Zero, 1));
        Assert.Equal(1, _rig.Warnings("no pool for " + type));
        m.HideEffectOne(type);
        m.HideEffectAll();
        Assert.Equal(countInit, m.transform.childCount);
    }

    [Fact]
    public void A_record_without_a_template_is_reported_and_skipped()
    {
        var m = Manager(
            new EffectObject { Name = "Eff_Win", Type = TypeEffect.Eff_Win, Obj = null, CountInit = 3 },
            new EffectObject(TypeEffect.Eff_Collect_Coin, Template("coin", 2), 1));
        // The record asks for 3 copies but has no template, so it adds none and the only child is
        // the coin's. The record after it must still be prepared.
        Assert.Equal(1, m.transform.childCount);
        Assert.Equal(1, _rig.Warnings("Eff_Win has no template"));
        Assert.NotNull(m.PlayEffect(TypeEffect.Eff_Collect_Coin, Vector3.Zero, 0));
    }

    [Fact]
    public void A_duplicate_manager_prepares_nothing_before_it_goes()
    {
        var first = Manager(new EffectObject(TypeEffect.Eff_Win, Template("win", 1), 2));
        var dup = _rig.Build(() =>
        {
            var em = new GameObject("EffectManager (2)").AddComponent<EffectManager>();
            em._effects.Add(new EffectObject(TypeEffect.Eff_Win, Template("win2", 2), 3));
            // A record without a template would log a warning if pools were prepared, so it acts
            // as a probe: no such warning means the duplicate never went through its records.
            em._effects.Add(new EffectObject { Name = "Eff_Collect_Coin", Type = TypeEffect.Eff_Collect_Coin, Obj = null, CountInit = 1 });
            return em;
        });
        // Checked before the frame runs, while the duplicate still exists and its children can be
        // counted.
        Assert.Equal(0, dup.transform.childCount);
        Assert.Equal(0, _rig.Warnings("has no template"));
        _rig.Run.Frame();
        Assert.False(dup.IsAlive);
        Assert.Same(first, EffectManager.I);
        Assert.Equal(2, first.transform.childCount);
    }
}
