/*
 * Checks how panels show and hide themselves with their sliding elements, and how UIManager finds
 * panels by type. Panel builds one panel with an element per given duration, and Root places
 * panels under a UI root that carries the manager. Tests either call ActiveMe and DeActiveMe on a
 * panel or go through the manager's Show, Hide and Get, then advance time. Callback counters show
 * when a call completes and that it does so exactly once.
 */
using System.Numerics;
using Fizzwell.Engine;
using Fizzwell.Engine.UI;
using Fizzwell.Game.Tests.Foundation;

namespace Fizzwell.Game.Tests.UI;

// Stand-ins for the game's screens: the registry keys panels by the name of their kind.
public sealed class PanelHome : PanelBase { }
public sealed class PanelSetting : PanelBase { }
public sealed class PanelRating : PanelBase { }

public sealed class PanelTests : IDisposable
{
    readonly FoundationRig _rig = new();
    public void Dispose() => _rig.Dispose();

    static readonly Vector3 Hidden = new(0, -800, 0), Shown = Vector3.Zero;

    /// <summary>A panel under the UI root with one sliding element per duration.</summary>
    (T Panel, UIMove[] Elements) Panel<T>(Transform root, params float[] durations) where T : PanelBase, new()
    {
        var go = GameObject.CreateUI(typeof(T).Name, root);
        var panel = go.AddComponent<T>();
        var elements = new UIMove[durations.Length];
        // One element per duration; an empty list gives a panel without elements, which still has
        // to hide and call back.
        for (int i = 0; i < durations.Length; i++)
        {
            var e = GameObject.CreateUI("Element" + i, go.transform).AddComponent<UIMove>();
            e.Duration = durations[i];
            e._hidePos = Hidden;
            e._showPos = Shown;
            elements[i] = e;
        }
        panel.m_elementAnims = elements;
        return (panel, elements);
    }

    /// <summary>
    /// The manager is added after the callback has built the panels, so the hierarchy is complete
    /// when it comes to register them.
    /// </summary>
    UIManager Root(Action<Transform> panels) => _rig.Build(() =>
    {
        var root = GameObject.CreateUI("UIRoot");
        root.AddComponent<Canvas>();
        panels(root.transform);
        return root.AddComponent<UIManager>();
    });

    /// <summary>
    /// Both orders of 0.2 and 0.5 expect 0.5, so taking the first or the last duration instead of
    /// the longest would fail one of the cases.
    /// </summary>
    [Theory]
    // element durations, the longest wait
    [InlineData(new[] { 0.2f, 0.5f }, 0.5f)]
    [InlineData(new[] { 0.5f, 0.2f }, 0.5f)]
    [InlineData(new[] { 0f, 0f }, 0f)]
    [InlineData(new float[0], 0f)]
    public void Hiding_keeps_the_panel_up_for_its_longest_element_and_never_completes_inside_the_call(float[] durations, float wait)
    {
        // Assigned inside the callback that Root runs while building, hence the null! until then.
        PanelSetting panel = null!;
        var ui = Root(r => panel = Panel<PanelSetting>(r, durations).Panel);
        _rig.Run.Frame();
        int calls = 0;
        panel.DeActiveMe(() => calls++);
        Assert.True(panel.gameObject.activeSelf);
        // Holds for a wait of 0 as well: the panel goes down and calls back on the next frame, not
        // inside the call.
        Assert.Equal(0, calls);
        if (wait > 0)
        {
            // For 0.5 s this stops at 0.47 s, with the panel still up; the 0.05 s that follows
            // carries it past the end.
            _rig.Run.RunSeconds(wait - 0.03);
            Assert.True(panel.gameObject.activeSelf);
            Assert.Equal(0, calls);
            _rig.Run.RunSeconds(0.05);
        }
        else _rig.Run.Frame();
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(1, calls);
        // Further frames would reveal a timer that fires again.
        _rig.Run.Frame(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void With_time_stopped_the_hide_timer_waits_until_time_runs_again()
    {
        PanelSetting panel = null!;
        Root(r => panel = Panel<PanelSetting>(r, 0.2f, 0.5f).Panel);
        _rig.Run.Frame();
        int calls = 0;
        panel.DeActiveMe(() => calls++);
        // The time scale is static, so the finally block restores it even when an assertion fails;
        // otherwise later tests would run with time stopped.
        Time.timeScale = 0;
        try
        {
            _rig.Run.RunSeconds(3);
            Assert.True(panel.gameObject.activeSelf);
            Assert.Equal(0, calls);
        }
        finally { Time.timeScale = 1; }
        // The 3 s spent with time stopped counted for nothing: the full 0.5 s wait still had to
        // pass after time was running again.
        _rig.Run.RunSeconds(0.55);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Showing_activates_at_once_replays_the_elements_from_their_hidden_values_and_calls_back_on_the_next_update()
    {
        PanelHome home = null!;
        UIMove[] elements = null!;
        var ui = Root(r => (home, elements) = Panel<PanelHome>(r, 0.2f));
        home.gameObject.SetActive(false);
        _rig.Run.Frame();

        int calls = 0;
        ui.Show<PanelHome>(() => calls++);
        Assert.True(home.gameObject.activeSelf);
        // The panel is already active here but the callback has not run, so a caller cannot rely
        // on it having happened when Show returns.
        Assert.Equal(0, calls);
        _rig.Run.RunSeconds(0.25);
        Assert.Equal(1, calls);
        var rt = (RectTransform)elements[0].transform;
        Assert.Equal(Shown, rt.anchoredPosition3D);

        // Shown again while already up: not toggled, the element starts again from its hidden place.
        ui.Show<PanelHome>();
        _rig.Run.Frame();
        Assert.True(home.gameObject.activeSelf);
        // One frame of 0.2 s covers about 67 of the 800 units, so a restarted slide stands near
        // -733, while one left alone would be at 0.
        Assert.True(rt.anchoredPosition.Y < -600, $"y = {rt.anchoredPosition.Y}");
    }

    [Fact]
    public void A_panel_shown_again_before_its_hide_completes_stays_up_and_both_callbacks_run()
    {
        PanelSetting panel = null!;
        Root(r => panel = Panel<PanelSetting>(r, 0.5f).Panel);
        _rig.Run.Frame();
        int hidden = 0, shown = 0;
        panel.DeActiveMe(() => hidden++);
        _rig.Run.RunSeconds(0.2);
        // The hide still has 0.3 s to go. Showing the panel cancels its switching off but not the
        // hide's callback, so code waiting for that callback is not left hanging.
        panel.ActiveMe(() => shown++);
        _rig.Run.RunSeconds(1);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal((1, 1), (hidden, shown));

        // A later hide still takes it down.
        panel.DeActiveMe();
        // Longer than the 0.5 s wait, so it shows that the earlier show does not block a later
        // hide.
        _rig.Run.RunSeconds(0.6);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Hiding_a_panel_that_is_already_hidden_still_waits_and_calls_back()
    {
        PanelSetting panel = null!;
        UIMove[] elements = null!;
        Root(r => (panel, elements) = Panel<PanelSetting>(r, 0.5f));
        panel.gameObject.SetActive(false);
        _rig.Run.Frame();
        int calls = 0;
        panel.DeActiveMe(() => calls++);
        // The checks at 0.45 s and 0.55 s bracket the 0.5 s duration, so the timer runs even
        // though the panel's object is inactive.
        _rig.Run.RunSeconds(0.45);
        Assert.Equal(0, calls);
        _rig.Run.RunSeconds(0.1);
        Assert.Equal(1, calls);
        Assert.False(panel.gameObject.activeSelf);
        // The wait comes from the duration alone; no slide was started on the inactive element.
        Assert.Null(elements[0].Tweener);
    }

    [Fact]
    public void The_first_panel_of_a_kind_in_hierarchy_order_is_registered_and_unknown_kinds_are_warned_about()
    {
        PanelSetting first = null!, second = null!;
        PanelHome nested = null!;
        var ui = Root(r =>
        {
            var holder = GameObject.CreateUI("Holder", r);
            // With an inactive holder and inactive panels, the test also shows that registration
            // reaches inactive objects.
            holder.SetActive(false);
            first = Panel<PanelSetting>(holder.transform).Panel;
            nested = Panel<PanelHome>(first.transform).Panel;
            second = Panel<PanelSetting>(r).Panel;
        });
        first.gameObject.SetActive(false);
        second.gameObject.SetActive(false);
        _rig.Run.Frame();

        // The order is depth first: the first panel, the one nested in it, then its later sibling.
        // Of the two PanelSetting panels the earlier one wins, and the other stays in the list but
        // cannot be reached by type.
        Assert.Equal(new PanelBase[] { first, nested, second }, ui._panelBases);
        Assert.Equal(1, _rig.Warnings("PanelSettinghas been register !"));
        Assert.Same(first, ui.Get<PanelSetting>());
        Assert.Same(nested, ui.Get<PanelHome>());
        ui.Show<PanelSetting>();
        Assert.True(first.gameObject.activeSelf);
        Assert.False(second.gameObject.activeSelf);

        ui.Show<PanelRating>();
        ui.Hide<PanelRating>();
        // Show and Hide each warn about an unknown kind, in texts that differ by one space, so
        // both spellings are matched as they stand. Get throws instead, as it has no panel to
        // return.
        Assert.Equal(1, _rig.Warnings("PanelRating not register"));
        Assert.Equal(1, _rig.Warnings("PanelRatingnot register"));
        var e = Assert.Throws<KeyNotFoundException>(() => ui.Get<PanelRating>());
        Assert.Contains("PanelRating", e.Message);
    }

    [Fact]
    public void A_missing_element_is_reported_once_and_the_others_still_play()
    {
        PanelSetting panel = null!;
        UIMove[] elements = null!;
        Root(r => (panel, elements) = Panel<PanelSetting>(r, 0.3f));
        // The empty slot comes first, so stopping at it would leave the real element unplayed.
        panel.m_elementAnims = new UIElementAnim[] { null!, elements[0] };
        _rig.Run.Frame();
        panel.ActiveMe(null);
        panel.DeActiveMe(null);
        _rig.Run.RunSeconds(0.35);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(Hidden, ((RectTransform)elements[0].transform).anchoredPosition3D);
        // ActiveMe and DeActiveMe both went through the array, yet there is one error, and it
        // names the index of the empty slot.
        Assert.Single(_rig.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("m_elementAnims[0]"));
    }
}
