/*
 * Tests the game's small helpers: name generation, percentage rolls, enum parsing, shuffling,
 * component copying, gizmo circles, inspector buttons and the touch-over-UI query. Random helpers
 * are run many times and judged by what must hold for every result, or by frequencies from a
 * seeded generator. Helpers that report through static hooks, GizmoLines.Sink and
 * AssetHelper.Button, get a stub that a finally block clears, so it cannot leak into later tests.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game.Utils;

namespace Fizzwell.Game.Tests.Foundation;

public sealed class UtilityTests : IDisposable
{
    readonly FoundationRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The distinct sounds a name may contain, with l listed once although the generator draws it
    /// twice as often. There is no plain z, so a z without a following h fails the lookup in Pairs.
    /// </summary>
    static readonly string[] Consonants = { "b", "c", "d", "f", "g", "h", "j", "k", "l", "m", "n", "p", "q", "r", "s", "sh", "zh", "t", "v", "w", "x" };
    static readonly string[] Vowels = { "a", "e", "i", "o", "u", "ae", "y" };

    /// <summary>Splits a generated name into its consonant-vowel pairs; no consonant begins with a vowel letter, so the split is unique.</summary>
    static List<(string C, string V)> Pairs(string name)
    {
        var pairs = new List<(string, string)>();
        int i = 0;
        string s = name.ToLowerInvariant();
        while (i < s.Length)
        {
            // Two letters are taken for sh and zh. An s before an h must be sh, since h cannot
            // start a vowel. "SHaely" thus splits into sh+ae and l+y.
            string c = i + 1 < s.Length && (s[i] == 's' || s[i] == 'z') && s[i + 1] == 'h' ? s.Substring(i, 2) : s.Substring(i, 1);
            i += c.Length;
            // Also guards the s[i] below, so a name cut off after a consonant fails with its text
            // rather than with an index exception.
            Assert.True(i < s.Length, $"'{name}' ends on a consonant");
            // An a followed by e must be the pair ae, because the next consonant cannot start with
            // e.
            string v = i + 1 < s.Length && s[i] == 'a' && s[i + 1] == 'e' ? "ae" : s.Substring(i, 1);
            i += v.Length;
            Assert.Contains(c, Consonants);
            Assert.Contains(v, Vowels);
            pairs.Add((c, v));
        }
        return pairs;
    }

    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(10, 5)]
    [InlineData(11, 6)]
    public void Names_have_ceil_half_the_length_in_pairs_with_the_first_consonant_capitalised(int len, int pairs)
    {
        // Names are random, so each length is tried 200 times. The pair count is half the length
        // rounded up, but at least one: 11 gives 6, while 0 and -3 give 1.
        for (int n = 0; n < 200; n++)
        {
            var name = UtilGame.GenerateName(len);
            var split = Pairs(name);
            Assert.Equal(pairs, split.Count);
            // The whole first consonant is upper case, both letters of a double one included: a
            // name opens with "SH", not "Sh". Everything after it must be lower case.
            string first = split[0].C.ToUpperInvariant();
            Assert.StartsWith(first, name);
            Assert.Equal(name.Substring(first.Length).ToLowerInvariant(), name.Substring(first.Length));
        }
    }

    [Fact]
    public void Names_draw_from_the_whole_tables_with_l_twice_as_likely()
    {
        var consonants = new Dictionary<string, int>();
        var vowels = new Dictionary<string, int>();
        // A fixed seed repeats the same draws on each run, so the frequency check below does not
        // fail by chance now and then.
        var r = new System.Random(1234);
        for (int n = 0; n < 2000; n++)
            foreach (var (c, v) in Pairs(UtilGame.GenerateName(20, r)))
            {
                consonants[c] = consonants.GetValueOrDefault(c) + 1;
                vowels[v] = vowels.GetValueOrDefault(v) + 1;
            }
        // Keys are sorted because a dictionary does not promise table order. Equality means that
        // every sound turned up and no unknown one did.
        Assert.Equal(Consonants.OrderBy(x => x), consonants.Keys.OrderBy(x => x));
        Assert.Equal(Vowels.OrderBy(x => x), vowels.Keys.OrderBy(x => x));
        double others = consonants.Where(p => p.Key != "l").Average(p => p.Value);
        // 2000 names of 10 pairs make 20000 consonants. With l counted twice among 22 equal
        // shares, the others come to about 909 each and l to about 1818, a ratio near 2; the band
        // leaves room for random spread.
        Assert.InRange(consonants["l"] / others, 1.7, 2.3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(100, 1000)]
    [InlineData(150, 1000)]
    public void Percentage_rolls_at_the_ends_never_or_always_succeed(int chance, int expectedHits)
    {
        int hits = 0;
        // Chances outside 0 to 100 must act like the nearer end: -5 never hits and 150 hits all
        // 1000 times.
        for (int i = 0; i < 1000; i++) if (UtilGame.GetRandom(chance)) hits++;
        Assert.Equal(expectedHits, hits);
    }

    [Theory]
    [InlineData("Eff_Win", true, TypeEffect.Eff_Win)]
    [InlineData("eff_win", false, default(TypeEffect))]
    [InlineData("EFF_WIN", false, default(TypeEffect))]
    [InlineData("6", false, default(TypeEffect))]
    [InlineData("", false, default(TypeEffect))]
    [InlineData(null, false, default(TypeEffect))]
    public void Enum_parsing_takes_exact_member_names_only(string? text, bool ok, TypeEffect expected)
    {
        // The value the parse is called on plays no part.
        Assert.Equal(ok, TypeEffect.Eff_Collect_Coin.TryParse(text, out var parsed));
        // A failed parse must leave the default value behind. The "6" row matters because the
        // framework's own Enum.TryParse accepts numeric text, so it cannot be used here without a
        // further check.
        Assert.Equal(expected, parsed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Shuffle_permutes_and_reaches_every_order_of_two(int count)
    {
        var seen = new HashSet<string>();
        for (int n = 0; n < 400; n++)
        {
            var list = Enumerable.Range(0, count).ToList();
            list.Shuffle();
            // Sorting restores 0 to count - 1 only if the shuffle neither lost nor doubled an
            // element.
            Assert.Equal(Enumerable.Range(0, count), list.OrderBy(x => x));
            seen.Add(string.Join(",", list));
        }
        // A fair shuffle misses one of the two orders in 400 tries with a chance of 2 to the power
        // -399, so a failure here means an order cannot be reached.
        if (count == 2) Assert.Equal(new[] { "0,1", "1,0" }, seen.OrderBy(s => s));
        if (count < 2) Assert.Single(seen);
    }

    /// <summary>
    /// Mixes the field kinds that copying and listing must handle: public, serialized internal,
    /// private behind a property, and static. GetHidden reads the private field directly.
    /// </summary>
    sealed class Gauge : Behaviour
    {
        public int Level;
        [SerializeField] internal string _label = "";
        float _hidden;
        public float Hidden { get => _hidden; set => _hidden = value; }
        public static int Shared = 1;
        public float GetHidden() => _hidden;
    }

    [Fact]
    public void Copying_a_component_overwrites_the_existing_one_and_leaves_its_object_and_name_alone()
    {
        var source = new GameObject("source");
        var g = source.AddComponent<Gauge>();
        g.Level = 4; g._label = "hot"; g.Hidden = 2.5f; g.enabled = false;
        var dest = new GameObject("dest");
        // The target already holds a Gauge, so the copy must write into this instance rather than
        // add a second one.
        var existing = dest.AddComponent<Gauge>();

        var copy = ComponentUtil.CopyComponent(g, dest);

        Assert.Same(existing, copy);
        var all = new List<Gauge>();
        dest.GetComponents(all);
        Assert.Single(all);
        // The private field and the inherited enabled flag travel along with the public and
        // serialized fields.
        Assert.Equal((4, "hot", 2.5f, false), (copy.Level, copy._label, copy.GetHidden(), copy.enabled));
        Assert.Same(dest, copy.gameObject);
        Assert.Equal("dest", copy.name);
        Assert.Same(g, source.GetComponent<Gauge>());

        // With no Gauge on the target, one is added and then filled.
        var fresh = ComponentUtil.CopyComponent(g, new GameObject("empty"));
        Assert.Equal(4, fresh.Level);
        Assert.Equal("empty", fresh.gameObject.name);
    }

    [Fact]
    public void Field_listing_runs_from_the_type_down_to_the_root()
    {
        var names = ComponentUtil.GetAllFields(typeof(Gauge)).Select(f => f.DeclaringType!.Name + "." + f.Name).ToList();
        Assert.Empty(ComponentUtil.GetAllFields(null));
        Assert.Equal("Gauge", names[0].Split('.')[0]);
        Assert.Contains("Gauge.Shared", names);
        // The last field of Gauge must come before the first of Behaviour. FindIndex gives -1 when
        // Behaviour contributes nothing, which fails the comparison too, so this also proves that
        // inherited fields are listed.
        Assert.True(names.FindLastIndex(n => n.StartsWith("Gauge.")) < names.FindIndex(n => n.StartsWith("Behaviour.")));
        Assert.Contains(names, n => n.StartsWith("EngineObject."));
    }

    [Fact]
    public void Get_or_add_keeps_one_component()
    {
        var go = new GameObject("holder");
        var first = go.GetOrAddComponent<Gauge>();
        Assert.Same(first, go.GetOrAddComponent<Gauge>());
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(2.5f, 1f, 2f, 90f)]
    public void Gizmo_circle_is_99_segments_left_open_at_the_start(float radius, float ox, float oy, float turnDegrees)
    {
        var lines = new List<(Vector3 A, Vector3 B, Color C)>();
        GizmoLines.Sink = (a, b, c) => lines.Add((a, b, c));
        try
        {
            var offset = new Vector3(ox, oy, 0);
            var turn = MathEx.FromEuler(new Vector3(turnDegrees, 0, 0));
            new GameObject("g").transform.DrawGizmosCircle(offset, turn, radius, Color.red);

            // 99 segments join 100 points. The loop checks each segment's start against the
            // radius, and the chain check after it ties every end but the last to a checked start.
            Assert.Equal(99, lines.Count);
            foreach (var (a, b, c) in lines)
            {
                Assert.Equal(Color.red, c);
                Assert.Equal(radius, Vector3.Distance(a, offset), 4);
            }
            for (int k = 1; k < lines.Count; k++) Assert.Equal(lines[k - 1].B, lines[k].A);
            // The circle starts on the turned x axis. A turn about x leaves that point in place,
            // so the second row starts at (1, 2, 0) + (2.5, 0, 0) = (3.5, 2, 0).
            Assert.Equal(offset + Vector3.Transform(new Vector3(radius, 0, 0), turn), lines[0].A);
            Assert.NotEqual(lines[0].A, lines[^1].B);
        }
        finally { GizmoLines.Sink = null; }
    }

    sealed class Buttons : Behaviour
    {
        public int Clicks;
        public event Action? Clicked;
        public event Action<int>? Scored;
        /// <summary>
        /// The different step sizes show which event fired: 1 means Clicked alone, 101 would mean
        /// Scored ran as well.
        /// </summary>
        public Buttons() { Clicked += () => Clicks++; Scored += _ => Clicks += 100; }
        public void RaiseBoth() { Clicked?.Invoke(); Scored?.Invoke(1); }
    }

    [Fact]
    public void Inspector_buttons_invoke_argument_free_events_and_warn_on_the_others()
    {
        var target = new GameObject("b").AddComponent<Buttons>();
        // Every drawn button reports itself as pressed, so generating the buttons also invokes
        // what they stand for.
        AssetHelper.Button = _ => true;
        try
        {
            // The target is not a Gauge, so this call must invoke nothing. It must not warn
            // either, since the count of exactly one warning below covers both calls.
            AssetHelper.GenerateButtonsForEvents<Gauge>(target);
            Assert.Equal(0, target.Clicks);
            AssetHelper.GenerateButtonsForEvents<Buttons>(target);
        }
        finally { AssetHelper.Button = null; }
        Assert.Equal(1, target.Clicks);
        Assert.Equal(1, _rig.Warnings("Event 'Scored' requires some arguments which weren't provided. Delegate cannot be invoked directly from UI."));
    }

    [Theory]
    [InlineData(new float[0], false, true)]
    [InlineData(new[] { 270f, 480f }, true, true)]
    [InlineData(new[] { 20f, 20f }, false, true)]
    [InlineData(new[] { 20f, 20f, 270f, 480f }, true, true)]
    [InlineData(new[] { 270f, 480f }, false, false)]
    public void Touch_over_ui_is_a_touch_on_an_element_that_takes_hits(float[] touchXY, bool expected, bool groupBlocks)
    {
        _rig.Build(() =>
        {
            var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
            var panel = GameObject.CreateUI("Panel", canvas.transform);
            panel.AddComponent<CanvasGroup>().blocksRaycasts = groupBlocks;
            var button = GameObject.CreateUI("Button", panel.transform);
            ((RectTransform)button.transform).sizeDelta = new Vector2(300, 200);
            button.AddComponent<Image>();
            return canvas;
        });
        _rig.Run.Frame();
        var touches = _rig.Run.Runtime.Input.Touches;
        // The array holds x, y pairs: four numbers become fingers 0 and 1. In the row with two
        // touches the first misses the button and the second hits, so one hit among several is
        // enough.
        for (int i = 0; i + 1 < touchXY.Length; i += 2)
            touches.Add(new Touch { fingerId = i / 2, position = new Vector2(touchXY[i], touchXY[i + 1]), phase = PointerPhase.Began });
        Assert.Equal(expected, UtilGame.CheckTouchUI());
    }
}
