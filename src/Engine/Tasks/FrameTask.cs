/*
 * Lets async game code wait for points in the frame loop. A FrameTask method creates a FrameWait,
 * awaiting it registers it with the FrameTaskScheduler, and RunPhase later finds it ready and
 * invokes its continuation, which runs the awaiting method on to its next await. The scheduler
 * also runs callbacks posted from other threads and logs errors of tasks nobody awaits. Only the
 * posted queue is locked; the other lists rely on being used from the frame loop's thread.
 */
using System.Runtime.CompilerServices;

namespace Fizzwell.Engine.Tasks;

internal enum TaskPhase { Update, FixedStep, EndOfFrame }

/// <summary>
/// EndOfFrame and FixedStep waits are tested in the phase of that name, the other kinds in Update.
/// </summary>
internal enum TaskWaitKind { GameDelay, RealDelay, NextFrame, Condition, EndOfFrame, FixedStep, AsyncOp }

/// <summary>
/// An awaitable wait resumed by the frame loop. Cancelling its token ends the awaiting task at this
/// wait with an <see cref="OperationCanceledException"/>, which <see cref="FrameTask.Forget"/> swallows.
/// </summary>
public sealed class FrameWait : INotifyCompletion
{
    internal TaskWaitKind Kind;
    /// <summary>
    /// The due time in seconds, on the game clock or the real-time clock according to Kind.
    /// </summary>
    internal double Until;
    internal long RegisteredFrame;
    internal Func<bool>? Condition;
    internal AsyncOperation? Op;
    internal CancellationToken Token;
    /// <summary>
    /// Null before the wait is awaited and again once it has finished; the scheduler drops waits
    /// whose continuation is null. There is room for one, so a wait serves one awaiter.
    /// </summary>
    internal Action? Continuation;
    bool _completed;
    bool _cancelled;
    readonly FrameTaskScheduler _scheduler;

    internal FrameWait(FrameTaskScheduler scheduler) { _scheduler = scheduler; }

    public FrameWait GetAwaiter() => this;

    public bool IsCompleted
    {
        get
        {
            // A token cancelled before the await completes the wait at once: it is never
            // registered, and GetResult throws straight away.
            if (!_completed && Token.IsCancellationRequested) { _completed = true; _cancelled = true; }
            return _completed;
        }
    }

    public void OnCompleted(Action continuation)
    {
        Continuation = continuation;
        _scheduler.Register(this);
    }

    public void GetResult()
    {
        if (_cancelled) throw new OperationCanceledException(Token);
    }

    internal void Finish(bool cancelled)
    {
        _completed = true;
        _cancelled = cancelled;
        var c = Continuation;
        // Cleared before the call, so the wait counts as finished even if the continuation throws.
        Continuation = null;
        c?.Invoke();
    }
}

/// <summary>Keeps the waits of every awaiting task and resumes them in their phase of the frame.</summary>
public sealed class FrameTaskScheduler
{
    readonly Runtime _rt;
    readonly List<FrameWait> _waits = new();
    /// <summary>
    /// Waits registered while RunPhase walks _waits; they join that list after the walk.
    /// </summary>
    readonly List<FrameWait> _added = new();
    readonly Queue<(SendOrPostCallback, object?)> _posted = new();
    readonly object _postLock = new();
    bool _iterating;

    internal FrameTaskScheduler(Runtime rt) { _rt = rt; }

    /// <summary>
    /// Includes waits finished in the current pass until RunPhase sweeps them out.
    /// </summary>
    public int PendingCount => _waits.Count + _added.Count;

    internal FrameWait Create(TaskWaitKind kind, CancellationToken ct)
    {
        var w = new FrameWait(this) { Kind = kind, Token = ct };
        return w;
    }

    internal void Register(FrameWait w)
    {
        w.RegisteredFrame = _rt.FrameIndex;
        // A wait registered in frame 10 during the end-of-frame phase is stamped 11, so the test
        // RegisteredFrame <= frame first passes at the end of frame 11.
        if (w.Kind == TaskWaitKind.EndOfFrame && _rt.Phase == FramePhase.EndOfFrame) w.RegisteredFrame++;
        if (_iterating) _added.Add(w); else _waits.Add(w);
    }

    readonly List<Task> _forgotten = new();

    internal void Watch(Task task) => _forgotten.Add(task);

    /// <summary>
    /// Logs the error of a faulted task; cancelled and successful tasks return at the first line. A
    /// single inner exception is unwrapped, so the log shows the real error and not the
    /// AggregateException around it.
    /// </summary>
    internal static void Observe(Task task)
    {
        if (!task.IsFaulted) return;
        var e = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        if (e is OperationCanceledException) return;
        Log.Exception(e);
    }

    void CheckForgotten()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _forgotten.Count - 1; i >= 0; i--)
        {
            var t = _forgotten[i];
            if (!t.IsCompleted) continue;
            _forgotten.RemoveAt(i);
            Observe(t);
        }
    }

    internal void EnqueuePosted(SendOrPostCallback d, object? state)
    {
        lock (_postLock) _posted.Enqueue((d, state));
    }

    internal void RunPhase(TaskPhase phase)
    {
        // Posted callbacks run before the walk, so waits they register go straight into _waits;
        // the frame test below still holds Update waits back until the next frame.
        if (phase == TaskPhase.Update) RunPosted();
        _iterating = true;
        long frame = _rt.FrameIndex;
        for (int i = 0; i < _waits.Count; i++)
        {
            var w = _waits[i];
            if (w.Continuation == null) continue;
            // Tested before the kind, so a cancelled wait ends in whichever phase runs next, not
            // only in its own.
            if (w.Token.IsCancellationRequested)
            {
                Resume(w, cancelled: true);
                continue;
            }
            // Update waits need an earlier registration frame: NextFrame registered in frame 10
            // fails 10 < 10 and resumes in frame 11, and so does a delay of zero.
            bool ready = phase switch
            {
                TaskPhase.Update => w.RegisteredFrame < frame && w.Kind switch
                {
                    TaskWaitKind.GameDelay => _rt.Time.time >= w.Until,
                    TaskWaitKind.RealDelay => _rt.Time.realtimeSinceStartup >= w.Until,
                    TaskWaitKind.NextFrame => true,
                    TaskWaitKind.Condition => SafeCheck(w),
                    TaskWaitKind.AsyncOp => w.Op!.isDone,
                    _ => false,
                },
                TaskPhase.EndOfFrame => w.Kind == TaskWaitKind.EndOfFrame && w.RegisteredFrame <= frame,
                TaskPhase.FixedStep => w.Kind == TaskWaitKind.FixedStep,
                _ => false,
            };
            if (ready) Resume(w, cancelled: false);
        }
        _iterating = false;
        _waits.RemoveAll(static w => w.Continuation == null);
        if (_added.Count > 0) { _waits.AddRange(_added); _added.Clear(); }
        if (_forgotten.Count > 0) CheckForgotten();
    }

    /// <summary>
    /// A condition that throws is logged and counts as not met, so it is asked again in the next
    /// Update.
    /// </summary>
    static bool SafeCheck(FrameWait w)
    {
        try { return w.Condition!(); }
        catch (Exception e) { Log.Exception(e); return false; }
    }

    /// <summary>
    /// Catches what the continuation throws, so the remaining waits still run and RunPhase reaches
    /// the line that resets _iterating.
    /// </summary>
    static void Resume(FrameWait w, bool cancelled)
    {
        try { w.Finish(cancelled); }
        catch (Exception e) { Log.Exception(e); }
    }

    void RunPosted()
    {
        int n;
        // The count is taken once, so a callback posted by another callback waits for the next
        // Update and cannot keep this loop going. Each callback runs outside the lock, leaving
        // other threads free to post meanwhile.
        lock (_postLock) n = _posted.Count;
        for (int i = 0; i < n; i++)
        {
            (SendOrPostCallback d, object? s) item;
            lock (_postLock) item = _posted.Dequeue();
            try { item.d(item.s); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>
    /// Drops everything without invoking it: code awaiting a dropped wait is not resumed, not even
    /// with a cancellation.
    /// </summary>
    internal void Clear()
    {
        _waits.Clear();
        _added.Clear();
        _forgotten.Clear();
        lock (_postLock) _posted.Clear();
    }
}

/// <summary>Frame-driven waits for asynchronous game code.</summary>
public static class FrameTask
{
    static FrameTaskScheduler S => Runtime.Current.Tasks;

    /// <summary>Waits the given milliseconds of game time (or real time), resumed in the frame's update.</summary>
    public static FrameWait Delay(int milliseconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
        => DelaySeconds(milliseconds / 1000.0, ignoreTimeScale, cancellationToken);

    public static FrameWait DelaySeconds(double seconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
    {
        var rt = Runtime.Current;
        var w = S.Create(ignoreTimeScale ? TaskWaitKind.RealDelay : TaskWaitKind.GameDelay, cancellationToken);
        // The due time counts from this call, not from the await. Delay(1500) at game time 10.0
        // gives 11.5.
        w.Until = (ignoreTimeScale ? rt.Time.realtimeSinceStartup : rt.Time.time) + seconds;
        return w;
    }

    public static FrameWait NextFrame(CancellationToken cancellationToken = default) => S.Create(TaskWaitKind.NextFrame, cancellationToken);

    public static FrameWait Yield(CancellationToken cancellationToken = default) => NextFrame(cancellationToken);

    /// <summary>Resumes at the end of the current frame, after drawing.</summary>
    public static FrameWait WaitForEndOfFrame(CancellationToken cancellationToken = default) => S.Create(TaskWaitKind.EndOfFrame, cancellationToken);

    public static FrameWait WaitForFixedUpdate(CancellationToken cancellationToken = default) => S.Create(TaskWaitKind.FixedStep, cancellationToken);

    /// <summary>
    /// The condition is first asked in the Update of a later frame, even if it already holds when
    /// awaited.
    /// </summary>
    public static FrameWait WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        var w = S.Create(TaskWaitKind.Condition, cancellationToken);
        w.Condition = condition;
        return w;
    }

    public static FrameWait ToFrameWait(this AsyncOperation op, CancellationToken cancellationToken = default)
    {
        var w = S.Create(TaskWaitKind.AsyncOp, cancellationToken);
        w.Op = op;
        return w;
    }

    /// <summary>
    /// Allows await directly on an operation. One that is already done still resumes no earlier
    /// than the next frame's Update.
    /// </summary>
    public static FrameWait GetAwaiter(this AsyncOperation op) => op.ToFrameWait();

    /// <summary>
    /// Runs <paramref name="continuation"/> with the finished task on the main thread, in the update
    /// phase of the first frame after the task ends (whatever thread ends it); an error in the
    /// continuation is logged.
    /// </summary>
    public static void ContinueWithOnMainThread<T>(this T task, Action<T> continuation) where T : Task
    {
        // Read on the calling thread, because the lambda below may run on whichever thread ends
        // the task.
        var scheduler = S;
        // Runs for failed and cancelled tasks too, so the continuation has to check the task's
        // state itself.
        task.ContinueWith(static (t, state) =>
        {
            var (sched, cont) = ((FrameTaskScheduler, Action<T>))state!;
            sched.EnqueuePosted(static s => { var (c, tt) = ((Action<T>, T))s!; c(tt); }, (cont, (T)t));
        }, (scheduler, continuation), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Runs a task without awaiting it: cancellation ends it silently, other errors are logged.</summary>
    public static void Forget(this Task task)
    {
        // Watched from the frame loop rather than awaited, so the error is reported on the main thread.
        if (task.IsCompleted) FrameTaskScheduler.Observe(task);
        else S.Watch(task);
    }
}
