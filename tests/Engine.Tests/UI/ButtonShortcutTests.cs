/*
 * Checks that ButtonShortcut turns the Escape key into a button click under the same conditions as
 * a pointer press, and once per key press. The tests set the _escape field, which an input feeder
 * wrapped around the rig's own copies into the input state when a frame runs. Clicks are then read
 * through the counting functions that UiRig.Button returns.
 */
using System.Numerics;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Tests.UI;

public sealed class ButtonShortcutTests : IDisposable
{
    readonly UiRig _rig = new();
    bool _escape;

    public ButtonShortcutTests()
    {
        // The rig's feeder is held in a local first, so the replacement can still call it and
        // pointer input keeps working beside the key.
        var mouse = _rig.Run.Backend.InputFeeder!;
        _rig.Run.Backend.InputFeeder = s => { mouse(s); s.SetKey((int)KeyCode.Escape, _escape); };
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// One frame sees the key down and the next sees it up. Without the second, a following tap
    /// would look like the same key still held.
    /// </summary>
    void TapEscape()
    {
        _escape = true;
        _rig.Run.Frame();
        _escape = false;
        _rig.Run.Frame();
    }

    public enum Blocker { None, Covered, NotInteractable, GroupNotInteractable, Inactive }

    [Theory]
    [InlineData(Blocker.None, 1)]
    [InlineData(Blocker.Covered, 0)]                 // a panel over it takes the press
    [InlineData(Blocker.NotInteractable, 0)]
    [InlineData(Blocker.GroupNotInteractable, 0)]
    [InlineData(Blocker.Inactive, 0)]
    public void The_key_clicks_the_button_only_where_a_press_at_its_centre_would(Blocker blocker, int clicks)
    {
        var canvas = _rig.Canvas();
        var group = UiRig.Rect("Group", canvas.transform, Vector2.Zero, new Vector2(1080, 1920));
        var (button, count) = UiRig.Button("Back", group, new Vector2(-400, 800), new Vector2(160, 160));
        button.gameObject.AddComponent<ButtonShortcut>();
        switch (blocker)
        {
            // The panel is added after the group under the same canvas, so it lies on top and
            // covers the button's centre.
            case Blocker.Covered: UiRig.Image("Panel", canvas.transform, Vector2.Zero, new Vector2(1080, 1920)); break;
            case Blocker.NotInteractable: button.interactable = false; break;
            case Blocker.GroupNotInteractable: group.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case Blocker.Inactive: button.gameObject.SetActive(false); break;
        }
        _rig.Run.Frame(2);
        TapEscape();
        Assert.Equal(clicks, count());
        // Held, it clicks once, not every frame.
        _escape = true;
        _rig.Run.Frame(5);
        // The earlier tap and this one long hold make two presses, hence twice the count. A
        // blocked button stays at zero.
        Assert.Equal(2 * clicks, count());
    }

    [Fact]
    public void One_key_press_clicks_one_button_even_when_the_click_uncovers_another()
    {
        var canvas = _rig.Canvas();
        // The second lies under the first, which its click takes away.
        var (second, secondClicks) = UiRig.Button("Second", canvas.transform, Vector2.Zero, new Vector2(160, 160));
        // Created later and larger, 400 against 160 units, this button fully covers the second one
        // until its own click hides it.
        var (first, firstClicks) = UiRig.Button("First", canvas.transform, Vector2.Zero, new Vector2(400, 400));
        first.onClick.AddListener(() => first.gameObject.SetActive(false));
        first.gameObject.AddComponent<ButtonShortcut>();
        second.gameObject.AddComponent<ButtonShortcut>();
        _rig.Run.Frame(2);
        TapEscape();
        _rig.Run.Frame(2);
        // The second button is free by now, but the press that uncovered it is spent. It has to
        // wait for the next tap.
        Assert.Equal((1, 0), (firstClicks(), secondClicks()));
        TapEscape();
        Assert.Equal((1, 1), (firstClicks(), secondClicks()));
    }
}
