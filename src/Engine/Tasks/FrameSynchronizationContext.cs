namespace Fizzwell.Engine.Tasks;

/// <summary>Runs posted continuations on the main thread in the frame loop, so awaited work never leaves it.</summary>
internal sealed class FrameSynchronizationContext(FrameTaskScheduler scheduler) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => scheduler.EnqueuePosted(d, state);

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;
}
