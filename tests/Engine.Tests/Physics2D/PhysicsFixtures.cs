/*
 * Builds the objects the physics tests share and records what those objects are told. The static
 * helpers create a game object with a collider, and for Ball also a body, and return the component
 * a test works with. CallbackProbe and FillZone are added to such objects and turn the engine's
 * callbacks into logs of "kind:tag" strings and a flag, which tests read after running frames.
 */
using System.Numerics;

namespace Fizzwell.Engine.Tests.Physics;

/// <summary>Small scene pieces for the physics tests.</summary>
internal static class PhysicsFixtures
{
    /// <summary>
    /// The height goes into the edge's points and not into the transform, so the object itself
    /// stays at the origin whatever y is.
    /// </summary>
    public static EdgeCollider2D Ground(float y = 0f, float halfWidth = 10f, int layer = 0)
    {
        var go = new GameObject("Ground") { layer = layer };
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.points = new[] { new Vector2(-halfWidth, y), new Vector2(halfWidth, y) };
        return edge;
    }

    public static Rigidbody2D Ball(Vector2 position, float radius = 0.25f, string tag = "Untagged", int layer = 0, Transform? parent = null)
    {
        var go = new GameObject("Ball", parent) { tag = tag, layer = layer };
        // This is a world position even under a parent, and it is set before the body and collider
        // are added.
        go.transform.position = new Vector3(position, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().radius = radius;
        return rb;
    }

    public static BoxCollider2D Zone(Vector2 center, Vector2 size, string name = "Zone")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(center, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    public static Vector2 Pos(this Component c) => c.transform.position.XY();
}

/// <summary>Writes every contact and trigger callback it gets as "kind:tag of the other object".</summary>
internal sealed class CallbackProbe : Behaviour
{
    public readonly List<string> Log = new();
    public readonly List<ContactPoint2D> EnterContacts = new();
    public Collider2D? LastOther;

    void Record(string kind, Collider2D other)
    {
        // Overwritten by every kind of callback, triggers included, so it tells only about the
        // latest one.
        LastOther = other;
        Log.Add(kind + ":" + other.tag);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other) => Record("trigger-enter", other);
    protected internal override void OnTriggerStay2D(Collider2D other) => Record("trigger-stay", other);
    protected internal override void OnTriggerExit2D(Collider2D other) => Record("trigger-exit", other);

    protected internal override void OnCollisionEnter2D(Collision2D c)
    {
        // Only the points of the latest enter are kept, so a test can expect a single contact even
        // after several landings.
        EnterContacts.Clear();
        foreach (var p in c.contacts) EnterContacts.Add(p);
        Record("enter", c.collider!);
    }

    protected internal override void OnCollisionStay2D(Collision2D c) => Record("stay", c.collider!);

    protected internal override void OnCollisionExit2D(Collision2D c)
    {
        // An exit comes after the shapes have parted, so it must carry no contact points.
        Assert.Equal(0, c.contactCount);
        Record("exit", c.collider!);
    }

    /// <summary>
    /// Compares whole entries, so "enter:Untagged" does not count "trigger-enter:Untagged".
    /// </summary>
    public int Count(string entry) => Log.Count(e => e == entry);
}

/// <summary>The fill-zone rule: liquid entering or staying sets the flag, any liquid leaving clears it.</summary>
internal sealed class FillZone : Behaviour
{
    public bool IsFill;
    public readonly List<string> Log = new();

    protected internal override void OnTriggerEnter2D(Collider2D other) { Log.Add("enter:" + other.tag); if (other.CompareTag("Water")) IsFill = true; }
    /// <summary>
    /// Repairs the flag after one of several drops has left: the exit clears it, and the next stay
    /// of a remaining drop sets it again. Stays are not logged, so Log holds only enters and exits.
    /// </summary>
    protected internal override void OnTriggerStay2D(Collider2D other) { if (other.CompareTag("Water")) IsFill = true; }
    protected internal override void OnTriggerExit2D(Collider2D other) { Log.Add("exit:" + other.tag); if (other.CompareTag("Water")) IsFill = false; }
}
