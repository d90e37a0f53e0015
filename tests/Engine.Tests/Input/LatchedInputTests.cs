/*
 * Tests how clicks and key taps that begin and end between two polls still reach the game as
 * frames of down and up. FakeInputSource holds what a window system would report: current levels,
 * and edges counted since the last poll. The rig's InputFeeder passes it through LatchedInput into
 * the InputState on each frame, and the tests read that state back. The last test steps TapLatch
 * directly, without a runtime.
 */
using System.Numerics;
using Fizzwell.Engine.Tests.UI;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Tests.Input;

/// <summary>A window system between two polls, as a test writes it: levels now, edges since the last poll.</summary>
sealed class FakeInputSource : IPolledInputSource
{
    public readonly bool[] Down = new bool[InputState.ButtonCount];
    /// <summary>
    /// Edge counts per button, raised by a test and set back to zero when they are taken.
    /// </summary>
    public readonly int[] Presses = new int[InputState.ButtonCount], Releases = new int[InputState.ButtonCount];
    public readonly HashSet<KeyCode> KeysDown = new();
    public readonly Queue<KeyCode> KeysPressed = new();

    public bool IsButtonDown(int button) => Down[button];
    public void TakeButtonEdges(int button, out int presses, out int releases)
    {
        presses = Presses[button];
        releases = Releases[button];
        // Taking the edges clears them, so one press cannot be reported again at the next poll.
        Presses[button] = Releases[button] = 0;
    }
    public bool IsKeyDown(KeyCode key) => KeysDown.Contains(key);
    /// <summary>
    /// None marks the end of the queue; a caller can go on asking until it gets None.
    /// </summary>
    public KeyCode NextKeyPressed() => KeysPressed.Count > 0 ? KeysPressed.Dequeue() : KeyCode.None;

    /// <summary>A click whose press and release both come before the next poll.</summary>
    public void Tap(int button = 0) { Presses[button]++; Releases[button]++; }
}

public sealed class LatchedInputTests : IDisposable
{
    readonly UiRig _rig = new();
    readonly FakeInputSource _source = new();
    readonly LatchedInput _latched = new();

    public LatchedInputTests()
    {
        _rig.Run.Backend.InputFeeder = s =>
        {
            // The rig's Mouse is read afresh on each frame, so a test can move the pointer without
            // replacing the feeder.
            s.PointerPosition = _rig.Mouse;
            _latched.Apply(_source, s);
        };
    }

    public void Dispose() => _rig.Dispose();

    InputState In => _rig.Run.Runtime.Input;

    [Fact]
    public void A_press_and_release_between_two_polls_is_one_tap_down_one_frame_and_up_the_next()
    {
        _rig.Run.Frame();
        _source.Tap();
        _rig.Run.Frame();
        Assert.True(In.GetButtonDown(0));
        _rig.Run.Frame();
        Assert.True(In.GetButtonUp(0));
        // Three more frames show that the tap is spent and no second press follows.
        _rig.Run.Frame(3);
        Assert.False(In.GetButton(0));
        Assert.False(In.GetButtonDown(0));
    }

    [Fact]
    public void A_button_under_such_a_tap_is_clicked_once()
    {
        var canvas = _rig.Canvas();
        var (_, clicks) = UiRig.Button("Play", canvas.transform, Vector2.Zero, new Vector2(300, 200));
        _rig.Mouse = _rig.Screen(Vector2.Zero);
        _rig.Run.Frame(2);
        _source.Tap();
        // The tap itself takes two frames; the other two would reveal a second click.
        _rig.Run.Frame(4);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_tapped_key_with_no_level_left_is_seen_down_for_one_frame()
    {
        _rig.Run.Frame();
        // The key is queued as pressed but never added to KeysDown, so the level alone would show
        // nothing.
        _source.KeysPressed.Enqueue(KeyCode.Right);
        _rig.Run.Frame();
        Assert.True(In.GetKeyDown((int)KeyCode.Right));
        _rig.Run.Frame();
        Assert.True(In.GetKeyUp((int)KeyCode.Right));
        Assert.False(In.GetKey((int)KeyCode.Left));
    }

    [Fact]
    public void Two_taps_between_two_polls_are_two_taps_in_the_next_four_frames()
    {
        _source.Tap();
        _source.Tap();
        var seen = new List<bool>();
        for (int i = 0; i < 6; i++) { _rig.Run.Frame(); seen.Add(In.GetButton(0)); }
        // Each tap takes one frame down and one up. Without the up frame between them, the two
        // would merge into one long press.
        Assert.Equal(new[] { true, false, true, false, false, false }, seen);
    }

    [Fact]
    public void A_held_button_and_key_are_down_from_their_press_to_their_release_with_no_extra_edges()
    {
        _source.Down[0] = true;
        // Level and edge both report the same press here, and must not add up to a press and an
        // extra tap.
        _source.Presses[0] = 1;
        _source.KeysDown.Add(KeyCode.Left);
        _source.KeysPressed.Enqueue(KeyCode.Left);
        var seen = new List<(bool, bool)>();
        for (int i = 0; i < 4; i++) { _rig.Run.Frame(); seen.Add((In.GetButton(0), In.GetKey((int)KeyCode.Left))); }
        _source.Down[0] = false;
        _source.Releases[0] = 1;
        _source.KeysDown.Clear();
        // The release shows in this very frame, as nothing is left waiting in the latch.
        _rig.Run.Frame();
        seen.Add((In.GetButton(0), In.GetKey((int)KeyCode.Left)));
        Assert.Equal(new[] { (true, true), (true, true), (true, true), (true, true), (false, false) }, seen);
    }

    /// <summary>
    /// Each row gives the level, presses and releases per poll, then what must be shown. In the
    /// second row the button is down when one release and one press arrive with the level still
    /// down: it shows up at that step and down at the next. However many edges come in, the last
    /// value shown equals the last level.
    /// </summary>
    [Theory]
    // Levels only (a source that counts no edges) work as before.
    [InlineData(new[] { false, true, true, false }, new[] { 0, 0, 0, 0 }, new[] { 0, 0, 0, 0 }, new[] { false, true, true, false })]
    // A release and a new press between two polls: up for a frame, then down again.
    [InlineData(new[] { true, true, true, true }, new[] { 1, 1, 0, 0 }, new[] { 0, 1, 0, 0 }, new[] { true, false, true, true })]
    // A press counted with no level yet, then the level: a tap, then held.
    [InlineData(new[] { false, true, true, false }, new[] { 1, 0, 0, 0 }, new[] { 0, 0, 0, 0 }, new[] { true, false, true, false })]
    // Twenty taps in one gap lag the button by no more than two taps.
    [InlineData(new[] { false, false, false, false, false, false }, new[] { 20, 0, 0, 0, 0, 0 }, new[] { 20, 0, 0, 0, 0, 0 }, new[] { true, false, true, false, false, false })]
    internal void The_latch_shows_every_change_one_frame_each_and_ends_at_the_level(bool[] down, int[] presses, int[] releases, bool[] shown)
    {
        var latch = new TapLatch();
        var seen = new bool[down.Length];
        // One latch is stepped through the whole row, since what it still owes carries over from
        // poll to poll.
        for (int i = 0; i < down.Length; i++) seen[i] = latch.Step(down[i], presses[i], releases[i]);
        Assert.Equal(shown, seen);
    }
}
