/*
 * Tests event wiring on UI components and the detection of lifted fingers. The first test builds a
 * template whose events call its own Counter, copies it twice and clicks one copy, to show that
 * persistent calls are redirected to the copy's components. The second separates persistent calls
 * from run-time listeners on a bare event. The last feeds two sets of fingers in successive frames
 * and asks the input whether one has left.
 */
using System.Numerics;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine.Tests.UI;

public sealed class WiredEventTests : IDisposable
{
    readonly UiRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Down takes no argument and Up takes the event data, so both forms of persistent listener are
    /// wired in the test below.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int Downs, Ups, Clicks;
        public void Down() => Downs++;
        public void Up(PointerEventData _) => Ups++;
        public void Click() => Clicks++;
    }

    [Fact]
    public void A_copy_of_a_template_calls_its_own_components_through_the_wired_events()
    {
        var template = Templates.Create("Pad", rect: true);
        ((RectTransform)template.transform).sizeDelta = new Vector2(200, 200);
        template.AddComponent<Image>();
        var counter = template.AddComponent<Counter>();
        var trigger = template.AddComponent<EventTrigger>();
        trigger.pointerDown.AddPersistentListener(counter.Down);
        trigger.pointerUp.AddPersistentListener(counter.Up);
        var button = template.AddComponent<Button>();
        button.onClick.AddPersistentListener(counter.Click);
        int outside = 0;
        // A call wired to something outside the template keeps calling it; one added at run time is not copied.
        button.onClick.AddPersistentListener(() => outside++);
        // Adding 100 makes a wrongly copied listener stand out: outside would be 101 after one
        // click instead of 1.
        button.onClick.AddListener(() => outside += 100);

        var canvas = _rig.Canvas();
        // Passing the component copies its whole game object and returns the Counter on the copy.
        var copy = EngineObject.Instantiate(counter, canvas.transform);
        var copy2 = EngineObject.Instantiate(counter, canvas.transform);
        ((RectTransform)copy2.transform).anchoredPosition = new Vector2(0, 400);
        // The second copy was moved up by 400 and is 200 high, so this click hits the first one
        // alone.
        _rig.Click(Vector2.Zero);

        Assert.Equal((1, 1, 1), (copy.Downs, copy.Ups, copy.Clicks));
        Assert.Equal((0, 0, 0), (copy2.Downs, copy2.Ups, copy2.Clicks));
        // A count here would mean that the copy's events still called the template's component.
        Assert.Equal((0, 0, 0), (counter.Downs, counter.Ups, counter.Clicks));
        Assert.Equal(1, outside);
        // Both persistent calls came along, the one to Counter and the one to the outside lambda.
        Assert.Equal(2, copy.GetComponent<Button>()!.onClick.GetPersistentEventCount());
        Assert.Equal(0, copy.GetComponent<Button>()!.onClick.ListenerCount);
        // Each copy needs its own event object, or a listener added to one would fire for the
        // others.
        Assert.NotSame(trigger.pointerDown, copy.GetComponent<EventTrigger>()!.pointerDown);
    }

    [Fact]
    public void Run_time_listeners_can_be_removed_but_wired_calls_stay()
    {
        var e = new UIEvent<int>();
        int wired = 0, added = 0;
        e.AddPersistentListener(() => wired++);
        Action<int> listener = _ => added++;
        e.AddListener(listener);
        e.Invoke(3);
        e.RemoveAllListeners();
        e.Invoke(3);
        // The wired call ran on both invokes, the added one just before the removal.
        Assert.Equal((2, 1), (wired, added));
    }

    /// <summary>
    /// The swap of finger 0 for finger 1 leaves the count at one, so the ids have to be compared
    /// and not the number of touches.
    /// </summary>
    [Theory]
    // fingers touching at the last poll, fingers touching now, whether one was lifted
    [InlineData(new int[0], new int[0], false)]
    [InlineData(new[] { 0 }, new[] { 0 }, false)]
    [InlineData(new[] { 0 }, new int[0], true)]
    [InlineData(new[] { 0, 1 }, new[] { 0 }, true)]
    [InlineData(new[] { 0, 1 }, new[] { 1 }, true)]
    [InlineData(new[] { 0 }, new[] { 0, 1 }, false)]
    [InlineData(new[] { 0 }, new[] { 1 }, true)]
    public void A_lifted_finger_is_seen_in_the_frame_it_leaves_the_screen_whichever_finger_it_is(int[] before, int[] now, bool ended)
    {
        void Fingers(int[] ids)
        {
            _rig.Fingers.Clear();
            // The phase is Moved throughout, so a lift shows by the id's absence from the list and
            // not by an ended phase.
            foreach (var id in ids) _rig.Fingers.Add(new Touch { fingerId = id, position = new Vector2(100 + id * 50, 100), phase = PointerPhase.Moved });
            _rig.Run.Frame();
        }
        Fingers(before);
        Fingers(now);
        Assert.Equal(ended, _rig.Run.Runtime.Input.GetTouchEnded());
        // Feeding the same fingers again must give false, because a lift is reported for one
        // frame.
        Fingers(now);
        Assert.False(_rig.Run.Runtime.Input.GetTouchEnded());
    }
}
