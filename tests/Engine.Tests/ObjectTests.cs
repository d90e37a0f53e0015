/*
 * Tests the object model and the preferences file. The first test copies a sleeping template and
 * checks which fields and references the copy gets. The second checks that world and local
 * placement agree after reparenting, and that rectangles follow their anchors. The last saves
 * preferences and reads them through a new instance, then damages the file. The tests share no
 * state but the headless runtime, made anew for each.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;
using Fizzwell.Engine.Storage;

namespace Fizzwell.Engine.Tests;

public sealed class ObjectTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    public void Dispose() => _run.Dispose();

    sealed class Holder : Behaviour
    {
        public Transform? Child;
        public List<GameObject> Items = new();
        /// <summary>
        /// The attribute makes this internal field part of what a copy carries over; NotStored has
        /// the same access but no attribute, so it is the contrast.
        /// </summary>
        [SerializeField] internal int Stored;
        internal int NotStored;
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void Copy_of_a_template_keeps_stored_fields_and_points_inside_references_at_the_copy()
    {
        var template = Templates.Create("cup");
        var child = new GameObject("straw", template.transform);
        child.transform.localPosition = new Vector3(1, 2, 0);
        var h = template.AddComponent<Holder>();
        h.Child = child.transform;
        h.Items.Add(child);
        h.Stored = 7;
        h.NotStored = 9;
        Assert.Equal(0, h.Awakes); // templates sleep

        var parent = new GameObject("table");
        parent.transform.position = new Vector3(5, 0, 0);
        // Passing a component copies the whole object it sits on, children included, and returns
        // the matching component of the copy.
        var copy = EngineObject.Instantiate(h, parent.transform);
        Assert.Equal(1, copy.Awakes);
        Assert.Equal(7, copy.Stored);
        // The template holds 9, but an unstored field starts again at its default.
        Assert.Equal(0, copy.NotStored);
        Assert.NotSame(h.Child, copy.Child);
        // References to objects inside the template are redirected to their counterparts in the
        // copy, both in a single field and inside a list. Left as they were, the copy would move
        // the template's child.
        Assert.Same(copy.transform.GetChild(0), copy.Child);
        Assert.Same(copy.Child!.gameObject, copy.Items[0]);
        Assert.NotSame(h.Items, copy.Items);
        // The parent stands at x 5 and the child keeps its local (1, 2, 0), which gives (6, 2, 0).
        Assert.Equal(new Vector3(6, 2, 0), copy.Child.position);
        Assert.Same(copy, EngineObject.FindFirstObjectByType<Holder>()); // the sleeping template is never found
    }

    [Fact]
    public void World_placement_survives_reparenting_and_rect_layout_follows_anchors()
    {
        var a = new GameObject("a");
        a.transform.position = new Vector3(2, 0, 0);
        a.transform.localEulerAngles = new Vector3(0, 0, 90);
        var b = new GameObject("b");
        b.transform.position = new Vector3(3, 1, 0);
        b.transform.SetParent(a.transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(3, 1, 0), b.transform.position) < 1e-4f);
        // The world offset from a to b is (1, 1). Undoing the parent's 90 degree turn maps (x, y)
        // to (y, -x), hence (1, -1). The tolerance absorbs rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(1, -1, 0), b.transform.localPosition) < 1e-4f);

        var root = GameObject.CreateUI("root");
        var rr = (RectTransform)root.transform;
        rr.sizeDelta = new Vector2(1000, 2000);
        var item = (RectTransform)GameObject.CreateUI("item", root.transform).transform;
        // Both anchors at (1, 1) pin the item to the root's top-right corner, at (500, 1000) from
        // its centre. The offset of (-10, -20) then puts the item's pivot at (490, 980).
        item.anchorMin = item.anchorMax = new Vector2(1, 1);
        item.pivot = new Vector2(1, 1);
        item.sizeDelta = new Vector2(100, 50);
        item.anchoredPosition = new Vector2(-10, -20);
        Assert.Equal(new Vector3(490, 980, 0), item.position); // top-right corner, inset
        item.Stretch();
        // Stretched, the item takes the parent's full size and its earlier 100 by 50 no longer
        // counts.
        Assert.Equal(new Vector2(1000, 2000), item.Size);
    }

    [Fact]
    public void Preferences_round_trip_and_a_corrupt_file_gives_defaults_and_is_kept_aside()
    {
        var dir = Directory.CreateTempSubdirectory("fizzwell-prefs-").FullName;
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "prefs.json");
        var p = new Preferences(path);
        p.SetInt("IS_FIRST_PLAY", 1);
        p.SetString("FIRSTTIME", "x");
        p.Save();
        // A new instance has nothing in memory, so these values can only come from the saved file.
        var again = new Preferences(path);
        Assert.Equal(1, again.GetInt("IS_FIRST_PLAY"));
        Assert.Equal("x", again.GetString("FIRSTTIME"));
        // No temporary file may remain beside the preferences after a save.
        Assert.False(File.Exists(path + ".tmp"));

        File.WriteAllText(path, "{ not json");
        var broken = new Preferences(path);
        // A file that cannot be parsed does not throw: the key reads as missing and gives 0.
        Assert.Equal(0, broken.GetInt("IS_FIRST_PLAY"));
        // The damaged text is moved aside unchanged, so it can still be examined.
        Assert.Equal("{ not json", File.ReadAllText(path + ".corrupt"));
        Directory.Delete(dir, true);
    }
}
