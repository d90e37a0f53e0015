/*
 * Covers the event channel assets and the listener component that forwards them: the warning when
 * nobody listens, the colour rule of a fade, the counting of subscriptions, and the effect of
 * disabling a listener. Channels are created directly as data assets and raised by hand, and
 * results are seen through handlers or the captured log. The runner supplies the runtime that the
 * listener component needs.
 */
using Fizzwell.Engine;
using Fizzwell.Engine.Backend;

namespace Fizzwell.Game.Tests.Core;

public sealed class EventChannelTests : IDisposable
{
    readonly HeadlessRunner _run = new();
    readonly CaptureLogSink _log = new();
    public EventChannelTests() => Log.AddSink(_log);
    public void Dispose() { Log.RemoveSink(_log); _run.Dispose(); }

    /// <summary>
    /// Two requests with different flags must give two warnings, so the warning is neither limited
    /// to the first request nor dependent on the flag.
    /// </summary>
    [Fact]
    public void Load_request_with_nobody_listening_warns_once_per_request()
    {
        var channel = DataAsset.CreateInstance<LoadEventChannelSO>();
        var scene = DataAsset.CreateInstance<GameplaySO>();
        channel.RaiseEvent(scene, true);
        channel.RaiseEvent(scene, false);
        Assert.Equal(2, _log.Count(LogLevel.Warning, LoadEventChannelSO.NobodyListeningWarning));
    }

    /// <summary>
    /// The test for transparent black compares a sum of squares with 1e-10. An alpha of 0.000005
    /// squares to 2.5e-11 and is replaced by 1, while 0.0001 squares to 1e-8 and is kept.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 0f, 0f, 1f)]          // transparent black becomes opaque for a cover
    [InlineData(true, 0f, 0f, 0f, 0.000005f, 1f)]   // squares sum below 1e-10: still "transparent"
    [InlineData(true, 0f, 0f, 0f, 0.0001f, 0.0001f)]
    [InlineData(false, 0f, 0f, 0f, 0f, 0f)]         // uncovering keeps the colour as given
    public void Fade_replaces_only_fully_transparent_black_when_covering(bool fadeIn, float r, float g, float b, float a, float expectedAlpha)
    {
        var channel = DataAsset.CreateInstance<FadeChannelSO>();
        Color seen = default;
        channel.OnEventRaised += (_, _, c) => seen = c;
        channel.Fade(fadeIn, 0.5f, new Color(r, g, b, a));
        Assert.Equal(expectedAlpha, seen.a);
        if (!fadeIn)
        {
            // The FadeOut shortcut must follow the same rule as Fade with false: transparent black
            // passes through unchanged.
            channel.FadeOut(0.5f, new Color(0, 0, 0, 0));
            Assert.Equal(0f, seen.a);
        }
    }

    /// <summary>
    /// The first raise calls the handler twice and the second calls it once, giving 3. The bool
    /// channel then shares the counter, so a total still at 3 proves that UnsubscribeAll removed
    /// both lambdas.
    /// </summary>
    [Fact]
    public void Handler_subscribed_twice_runs_twice_and_one_unsubscription_removes_one()
    {
        var channel = DataAsset.CreateInstance<VoidEventChannelSO>();
        int calls = 0;
        Action h = () => calls++;
        channel.OnEventRaised += h;
        channel.OnEventRaised += h;
        channel.RaiseEvent();
        channel.OnEventRaised -= h;
        channel.RaiseEvent();
        Assert.Equal(3, calls);

        var flags = DataAsset.CreateInstance<BoolEventChannelSO>();
        flags.UnsubscribeAll(); // empty: nothing happens
        flags.OnEventRaised += _ => calls++;
        flags.OnEventRaised += _ => calls++;
        flags.UnsubscribeAll();
        flags.RaiseEvent(true);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Listener_component_forwards_only_while_enabled()
    {
        var channel = DataAsset.CreateInstance<IntEventChannelSO>();
        var got = new List<int>();
        // The channel and handler are set inside Build, before the component's creation steps run,
        // so the listener already knows its channel when it becomes enabled.
        var listener = _run.Runtime.Build(() =>
        {
            var l = new GameObject("l").AddComponent<IntEventListener>();
            l._channel = channel;
            l.OnEventRaised!.AddListener(got.Add);
            return l;
        });
        channel.RaiseEvent(4);
        listener.enabled = false;
        channel.RaiseEvent(5);
        Assert.Equal(new[] { 4 }, got);
    }
}
