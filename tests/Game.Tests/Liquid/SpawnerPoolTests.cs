/*
 * Covers the life of a spawner's particle pool: building it, replacing it, and removing it with
 * the spawner. SetupParticles creates the particles asleep under a root object whose name carries
 * the spawner's instance ID, and the tests find that holder through HolderName and HoldersNamed.
 * The remaining tests cover a missing template, the glow child and the events of copied spawners.
 */
using System.Numerics;
using Fizzwell.Engine;

namespace Fizzwell.Game.Tests.Liquid;

public sealed class SpawnerPoolTests : IDisposable
{
    readonly LiquidTestRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Has to match the name the spawner gives its holder, character for character; the instance ID
    /// is what keeps two spawners apart.
    /// </summary>
    static string HolderName(Pourix_Spawner s) => "PourixParticlesID_" + s.GetInstanceID();

    /// <summary>
    /// Looks at the root objects of the loaded scenes only, so a holder placed under a parent would
    /// not be counted. Destroyed roots are skipped, as they may still be listed.
    /// </summary>
    static int HoldersNamed(string name)
    {
        int n = 0;
        var scenes = Runtime.Current.Scenes;
        for (int i = 0; i < scenes.sceneCount; i++)
            foreach (var root in scenes.GetSceneAt(i).Roots)
                if (root.IsAlive && root.name == name) n++;
        return n;
    }

    /// <summary>
    /// Zero is a valid size: it gives an empty pool and still one holder. The loop below reads
    /// pool[0] only when there are particles.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(166)]
    public void The_pool_holds_DropCount_sleeping_particles_under_one_holder_named_after_the_spawner(int dropCount)
    {
        var s = _rig.Spawner(dropCount, x => x.ParticlesTag = Tag.Water, at: new Vector3(1, 2, 0));
        s.SetupParticles(false);

        var pool = s.WaterDropsObjects!;
        Assert.Equal(dropCount, pool.Length);
        Assert.Equal(dropCount, s.AllBallsCount);
        Assert.NotNull(s.Parent);
        Assert.Equal(HolderName(s), s.Parent!.name);
        Assert.Null(s.Parent.transform.parent);
        Assert.Equal(1, HoldersNamed(HolderName(s)));
        foreach (var p in pool)
        {
            Assert.False(p.Active);
            Assert.False(p.gameObject.activeSelf);
            Assert.Same(s.Parent.transform, p.transform.parent);
            Assert.Same(s, p.SpawnerParent);
            Assert.Equal(Tag.Water, p.gameObject.tag);
            Assert.Equal(pool[0].gameObject.layer, p.gameObject.layer);
            Assert.Equal(new Vector3(0.45f, 0.45f, 1f), p.transform.localScale);
            Assert.Equal(s.FillColor, p.GetComponent<Fizzwell.Engine.Rendering.SpriteRenderer>()!.color);
        }
        Assert.Equal(0, s.DropsUsed);
    }

    [Fact]
    public void Setting_up_twice_destroys_the_first_pool_and_its_holder()
    {
        var s = _rig.Spawner(20);
        s.SetupParticles(false);
        var firstHolder = s.Parent!;
        var firstPool = s.WaterDropsObjects!;

        s.SetupParticles(false);

        // No frame has run since the second set-up, so the old holder and particles must be gone
        // as soon as the call returns, not at the end of a frame.
        Assert.False(firstHolder.IsAlive);
        Assert.All(firstPool, p => Assert.False(p.IsAlive));
        Assert.NotSame(firstHolder, s.Parent);
        Assert.Equal(1, HoldersNamed(HolderName(s)));
        Assert.Equal(20, s.WaterDropsObjects!.Length);
    }

    [Fact]
    public void Spawners_set_up_before_their_first_frame_keep_their_own_holders()
    {
        // As the pour buttons do: several pools built in one frame, before any spawner has started.
        var a = _rig.Spawner(10, name: "A");
        var b = _rig.Spawner(10, name: "B");
        a.SetupParticles(false);
        // B is set up last, so the checks fall on A, whose holder and particles must survive it.
        b.SetupParticles(false);

        Assert.NotEqual(a.Parent!.name, b.Parent!.name);
        Assert.True(a.Parent.IsAlive);
        Assert.All(a.WaterDropsObjects!, p => Assert.True(p.IsAlive));
    }

    [Fact]
    public void Destroying_the_spawner_takes_its_holder_its_particles_and_its_slot()
    {
        var s = _rig.ReadySpawner(10);
        var holder = s.Parent!;
        Assert.Contains(s.GetInstanceID(), SpawnersManager.instance!.spawnersID);

        EngineObject.Destroy(s.gameObject);
        // Destroy takes effect with the frame, so holder and slot are checked only after it.
        _rig.Run.Frame();

        Assert.False(holder.IsAlive);
        Assert.DoesNotContain(s.GetInstanceID(), SpawnersManager.instance!.spawnersID);
    }

    [Fact]
    public void A_missing_particle_template_is_logged_and_gives_an_empty_pool()
    {
        var s = _rig.Spawner(10, x => x.DropObject = null);
        s.SetupParticles(false);

        // The pool is empty rather than null, so code that loops over it still works after the
        // error.
        Assert.Empty(s.WaterDropsObjects!);
        Assert.True(_rig.Logs.Contains(LogLevel.Error, "particle template is missing"));
    }

    [Fact]
    public void Glow_gives_every_particle_a_glow_child_in_the_glow_colour()
    {
        var s = _rig.Spawner(3, x => { x.GlowEffect = true; x.GlowSize = 2f; x.GlowSortingOrder = -3; });
        s.SetupParticles(false);

        foreach (var p in s.WaterDropsObjects!)
        {
            // The child is found by this exact name. It sits one unit off the particle in Z, and
            // GlowSize sets its scale on all three axes.
            var glow = p.transform.Find("_glow");
            Assert.NotNull(glow);
            Assert.Equal(new Vector3(0, 0, -1), glow!.localPosition);
            Assert.Equal(new Vector3(2, 2, 2), glow.localScale);
            var sr = glow.gameObject.GetComponent<Fizzwell.Engine.Rendering.SpriteRenderer>()!;
            Assert.Equal(s.GlowColor, sr.color);
            Assert.Equal(-3, sr.sortingOrder);
        }
    }

    [Fact]
    public void Copies_of_a_spawner_do_not_share_their_events()
    {
        var template = Templates.Create("PourTemplate");
        var ts = template.AddComponent<Pourix_Spawner>();
        ts.SimulateOnAwake = false;
        int persistent = 0;
        ts.OnSpawnerAboutStart = new PourixEvents();
        // Added to the template before copying, so both copies should carry it. The listener added
        // to A later belongs to A alone.
        ts.OnSpawnerAboutStart.AddPersistentListener((_, _) => persistent++);

        var a = EngineObject.Instantiate(ts);
        var b = EngineObject.Instantiate(ts);
        int onA = 0;
        a.OnSpawnerAboutStart!.AddListener((_, _) => onA++);
        // Raising B's event must reach the copied persistent listener once and leave A's own
        // listener untouched. If the copies shared one event object, onA would be 1.
        b.InvokeOnSpawnerStart(b.gameObject);

        Assert.Equal(0, onA);
        Assert.Equal(1, persistent);
        Assert.Equal(1, b.OnSpawnerAboutStart!.GetPersistentEventCount());
    }
}
