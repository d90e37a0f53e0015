/*
 * Checks which element receives a pointer's events and what a button does with them. Each test
 * builds a small canvas through the rig, runs a frame, then moves, presses and releases a
 * simulated mouse or adds and removes fingers, and reads click counters, a recorded event list or
 * the button's state. Positions are in canvas units around the centre, and buttons are 300 units
 * square, so a point such as (0, 500) is clear of a centred button. Pointer state carries over
 * from step to step, so the order of the steps is part of what is tested.
 */
using System.Numerics;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    readonly UiRig _ui = new();
    public void Dispose() => _ui.Dispose();

    static readonly Vector2 Centre = Vector2.Zero, Size = new(300, 300);

    public enum Cover
    {
        LaterSibling, EarlierSibling, Child, HigherCanvas, LowerCanvas, Transparent, NotRaycastTarget,
        GroupLetsThrough, GroupFadedOut, Inactive, UnderInactiveParent, MaskedOut, InsideMask, NotInteractable,
    }

    /// <summary>
    /// The two counts tell three outcomes apart: the cover takes the click, lets it through, or,
    /// when disabled, swallows it so that both stay at 0.
    /// </summary>
    [Theory]
    // cover, clicks on the button below, clicks on the cover
    [InlineData(Cover.LaterSibling, 0, 1)]
    [InlineData(Cover.EarlierSibling, 1, 0)]
    [InlineData(Cover.Child, 0, 1)]
    [InlineData(Cover.HigherCanvas, 0, 1)]
    [InlineData(Cover.LowerCanvas, 1, 0)]
    [InlineData(Cover.Transparent, 1, 0)]
    [InlineData(Cover.NotRaycastTarget, 1, 0)]
    [InlineData(Cover.GroupLetsThrough, 1, 0)]
    [InlineData(Cover.GroupFadedOut, 1, 0)]
    [InlineData(Cover.Inactive, 1, 0)]
    [InlineData(Cover.UnderInactiveParent, 1, 0)]
    [InlineData(Cover.MaskedOut, 1, 0)]
    [InlineData(Cover.InsideMask, 0, 1)]
    // A disabled button still covers what is under it; it just does nothing.
    [InlineData(Cover.NotInteractable, 0, 0)]
    public void A_click_goes_to_the_topmost_element_that_is_drawn_and_takes_hits(Cover cover, int belowClicks, int coverClicks)
    {
        // Counter functions, read only after the click. A null top also tells the builder below
        // that the cover has not been made yet.
        Func<int> below = null!, top = null!;
        _ui.Run.Runtime.Build(() =>
        {
            // Built before the main canvas but with the higher number, and LowerCanvas the other
            // way round, so the result depends on that number and not on the order of building.
            if (cover == Cover.HigherCanvas) top = UiRig.Button("Cover", _ui.Canvas("Over", 5).transform, Centre, Size).Clicks;
            var canvas = _ui.Canvas("Main", 0);
            if (cover == Cover.LowerCanvas) top = UiRig.Button("Cover", _ui.Canvas("Under", -1).transform, Centre, Size).Clicks;
            // Has to come before "Below" is built, because among siblings the later one lies on
            // top.
            if (cover == Cover.EarlierSibling) top = UiRig.Button("Cover", canvas.transform, Centre, Size).Clicks;
            var (belowButton, belowClicksOf) = UiRig.Button("Below", canvas.transform, Centre, Size);
            below = belowClicksOf;
            Transform parent = canvas.transform;
            switch (cover)
            {
                case Cover.Child: parent = belowButton.transform; break;
                case Cover.GroupLetsThrough:
                case Cover.GroupFadedOut:
                    var group = UiRig.Rect("Group", canvas.transform, Centre, Size).gameObject.AddComponent<CanvasGroup>();
                    if (cover == Cover.GroupLetsThrough) group.blocksRaycasts = false; else group.alpha = 0f;
                    parent = group.transform;
                    break;
                // The cover itself stays active here; only its parent is off, which is what sets
                // this case apart from Inactive.
                case Cover.UnderInactiveParent:
                    var holder = UiRig.Rect("Holder", canvas.transform, Centre, Size);
                    holder.gameObject.SetActive(false);
                    parent = holder;
                    break;
                case Cover.MaskedOut:
                case Cover.InsideMask:
                    // The mask stands above the button for MaskedOut; the cover, placed on the button, is clipped off.
                    var maskAt = cover == Cover.MaskedOut ? new Vector2(0, 600) : Centre;
                    var mask = UiRig.Rect("Mask", canvas.transform, maskAt, new Vector2(400, 400));
                    mask.gameObject.AddComponent<RectMask2D>();
                    parent = mask;
                    break;
            }
            // The canvas and earlier-sibling cases have made their cover above, and a second one
            // would lie over the button and spoil the count.
            if (top != null) return canvas;
            // Positions are relative to the parent. For MaskedOut the mask at y 600 and the offset
            // of -600 cancel out, so the cover sits on the button at y -150 to 150 while the mask
            // shows only 400 to 800.
            var coverPos = cover == Cover.MaskedOut ? new Vector2(0, -600) : cover == Cover.Child ? Vector2.Zero : Centre;
            var (coverButton, coverClicks) = UiRig.Button("Cover", parent, coverPos, Size);
            top = coverClicks;
            var img = coverButton.GetComponent<Image>()!;
            // These cases change the cover itself and so must wait until it exists; the switch
            // above only chose its parent.
            switch (cover)
            {
                case Cover.Transparent: img.color = new Color(0, 0, 0, 0); break;
                case Cover.NotRaycastTarget: img.raycastTarget = false; break;
                case Cover.Inactive: coverButton.gameObject.SetActive(false); break;
                case Cover.NotInteractable: coverButton.interactable = false; break;
            }
            return canvas;
        });
        _ui.Run.Frame();
        // (20, 20) lies well inside both buttons, so only the covering rules decide who gets the
        // click.
        _ui.Click(new Vector2(20, 20));
        Assert.Equal((belowClicks, coverClicks), (below(), top()));
    }

    /// <summary>
    /// Puts the callbacks into one list in order of arrival, so a test can check the sequence as
    /// well as the absence of an event.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }

    Recorder BuildRecorder() => _ui.Run.Runtime.Build(() =>
    {
        var canvas = _ui.Canvas();
        var target = UiRig.Image("Target", canvas.transform, Centre, Size);
        // The hit lands on the label; the events climb to the element that handles them.
        var label = UiRig.Rect("Label", target.transform, Vector2.Zero, new Vector2(200, 80)).gameObject.AddComponent<Text>();
        label.text = "Pour";
        return target.gameObject.AddComponent<Recorder>();
    });

    [Fact]
    public void A_drag_that_leaves_the_element_releases_it_without_a_click_and_one_that_ends_on_it_clicks()
    {
        var rec = BuildRecorder();
        _ui.Run.Frame();
        // Starts outside so that the move onto the element gives a definite enter.
        _ui.MoveTo(new Vector2(0, 500));
        _ui.MoveTo(Vector2.Zero);
        _ui.Press(Vector2.Zero);
        _ui.MoveTo(new Vector2(0, 500));
        _ui.Release();
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, rec.Events);

        rec.Events.Clear();
        // The pointer was left at (0, 500) by the first half, so this press enters the element
        // again before it goes down.
        _ui.Press(Vector2.Zero);
        _ui.MoveTo(new Vector2(0, 500));
        // Leaving in between does not forfeit the click: what counts is that the release lands on
        // the element that was pressed.
        _ui.MoveTo(new Vector2(10, 10));
        _ui.Release();
        Assert.Equal(new[] { "enter", "down", "exit", "enter", "up", "click" }, rec.Events);
    }

    [Fact]
    public void A_pressed_element_that_goes_inactive_gets_no_release_and_no_click()
    {
        var rec = BuildRecorder();
        _ui.Run.Frame();
        _ui.Press(Vector2.Zero);
        // Switched off while held, the element gets neither exit nor up. It comes back only after
        // the release, and the next click lands outside it, so a further entry could only be left
        // over from the old press.
        rec.gameObject.SetActive(false);
        _ui.Release();
        rec.gameObject.SetActive(true);
        _ui.Click(new Vector2(0, 500));
        Assert.Equal(new[] { "enter", "down" }, rec.Events);
    }

    [Fact]
    public void Each_finger_is_its_own_pointer_and_lifting_one_releases_only_what_it_pressed()
    {
        Func<int> left = null!, right = null!;
        Button leftButton = null!;
        _ui.Run.Runtime.Build(() =>
        {
            var canvas = _ui.Canvas();
            (leftButton, left) = UiRig.Button("Left", canvas.transform, new Vector2(-300, 0), Size);
            right = UiRig.Button("Right", canvas.transform, new Vector2(300, 0), Size).Clicks;
            return canvas;
        });
        _ui.Run.Frame();
        // The buttons span x -450 to -150 and 150 to 450, so neither finger can touch the other's
        // button.
        var finger0 = new Touch { fingerId = 0, position = _ui.Screen(new Vector2(-300, 0)), phase = PointerPhase.Began };
        var finger1 = new Touch { fingerId = 1, position = _ui.Screen(new Vector2(300, 0)), phase = PointerPhase.Began };
        _ui.Fingers.Add(finger0);
        _ui.Run.Frame();
        _ui.Fingers.Add(finger1);
        _ui.Run.Frame();
        // Taking a touch out of the list is how the rig lifts that finger. Only the right button
        // may click, and the left must still look pressed because finger 0 remains.
        _ui.Fingers.RemoveAt(1);
        _ui.Run.Frame();
        Assert.Equal((0, 1), (left(), right()));
        Assert.Equal(SelectionState.Pressed, leftButton.currentSelectionState);
        _ui.Fingers.Clear();
        _ui.Run.Frame();
        Assert.Equal((1, 1), (left(), right()));
        // A finger hovers only while it touches.
        Assert.Equal(SelectionState.Normal, leftButton.currentSelectionState);
    }

    [Fact]
    public void The_game_can_ask_whether_a_pointer_is_over_the_ui()
    {
        _ui.Run.Runtime.Build(() =>
        {
            var canvas = _ui.Canvas();
            UiRig.Button("B", canvas.transform, Centre, Size);
            return canvas;
        });
        _ui.Run.Frame();
        var events = _ui.Run.Runtime.EventSystem;
        _ui.MoveTo(Vector2.Zero);
        Assert.True(events.IsPointerOverGameObject());
        _ui.MoveTo(new Vector2(0, 600));
        Assert.False(events.IsPointerOverGameObject());
        // The mouse was just moved off the UI, so a true answer for id 3 can only come from the
        // finger's own position. Id 4 belongs to no touch and gives false.
        _ui.Fingers.Add(new Touch { fingerId = 3, position = _ui.Screen(Vector2.Zero) });
        _ui.Run.Frame();
        Assert.True(events.IsPointerOverGameObject(3));
        Assert.False(events.IsPointerOverGameObject(4));
    }

    public enum LookCase { Idle, Hovered, Held, HeldDraggedOff, NotInteractable, GroupNotInteractable }

    [Theory]
    [InlineData(LookCase.Idle, SelectionState.Normal)]
    [InlineData(LookCase.Hovered, SelectionState.Highlighted)]
    [InlineData(LookCase.Held, SelectionState.Pressed)]
    [InlineData(LookCase.HeldDraggedOff, SelectionState.Normal)]
    [InlineData(LookCase.NotInteractable, SelectionState.Disabled)]
    [InlineData(LookCase.GroupNotInteractable, SelectionState.Disabled)]
    public void A_button_shows_the_look_of_its_state_and_works_only_while_interactable(LookCase look, SelectionState expected)
    {
        Button button = null!;
        Func<int> clicks = null!;
        CanvasGroup group = null!;
        _ui.Run.Runtime.Build(() =>
        {
            var canvas = _ui.Canvas();
            group = UiRig.Rect("Group", canvas.transform, Centre, Size).gameObject.AddComponent<CanvasGroup>();
            (button, clicks) = UiRig.Button("B", group.transform, Centre, Size);
            return canvas;
        });
        // Parks the pointer off the button, so that a case which moves or presses nothing starts
        // without a hover.
        _ui.MoveTo(new Vector2(0, 600));
        if (look == LookCase.NotInteractable) button.interactable = false;
        if (look == LookCase.GroupNotInteractable) group.interactable = false;
        if (look == LookCase.Hovered) _ui.MoveTo(Vector2.Zero);
        if (look == LookCase.Held) _ui.Press(Vector2.Zero);
        // Still held, but no longer over the button: it shows Normal, not Pressed.
        if (look == LookCase.HeldDraggedOff) { _ui.Press(Vector2.Zero); _ui.MoveTo(new Vector2(0, 600)); }
        _ui.Run.Frame();

        Assert.Equal(expected, button.currentSelectionState);
        var colors = ColorBlock.Default;
        // The colour is derived from the expected state, not from the button, so a right state
        // with a wrong tint still fails.
        var tint = expected switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        Assert.Equal(tint, button.targetGraphic!.tintColor);

        // Ends a press left by the held cases away from the button, which gives no click. The one
        // click that follows is then the only one that can count: 1 for interactable cases and 0
        // for disabled ones.
        _ui.MoveTo(new Vector2(0, 600));
        _ui.Release();
        _ui.Click(Vector2.Zero);
        bool works = expected != SelectionState.Disabled;
        Assert.Equal(works ? 1 : 0, clicks());
    }
}
