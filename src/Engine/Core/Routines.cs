/*
 * Runs iterator-based routines in slices spread over frames. Start runs a body at once up to its
 * first wait, and SetWait turns the yielded value into a wait kind with its deadline, condition or
 * inner object. The runtime calls the Run methods at their points in the frame; they share
 * RunPhase, which picks the routines whose wait is over and lets Advance run them to the next
 * wait. Stopping a routine just clears IsRunning, and the end of a pass removes it from the list.
 */
using System.Collections;

namespace Fizzwell.Engine;

/// <summary>Wait in a routine for seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds) { public readonly float Seconds = seconds; }

/// <summary>Wait in a routine for seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public readonly float Seconds = seconds; }

/// <summary>
/// Wait in a routine until the current frame has been drawn. It carries no data, so the shared
/// Instance can be yielded.
/// </summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }

/// <summary>
/// Wait in a routine until a fixed step has run its physics. A frame may hold several such steps or
/// none.
/// </summary>
public sealed class WaitForFixedUpdate { public static readonly WaitForFixedUpdate Instance = new(); }

/// <summary>Wait in a routine until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) { public readonly Func<bool> Condition = condition; }

/// <summary>
/// The opposite of WaitUntil: the routine goes on once the condition is false. Both use one wait
/// kind with a negation flag.
/// </summary>
public sealed class WaitWhile(Func<bool> condition) { public readonly Func<bool> Condition = condition; }

/// <summary>A running frame-stepped routine.</summary>
public sealed class Routine
{
    /// <summary>
    /// The iterator being run is on top; the ones below wait for it to finish.
    /// </summary>
    internal readonly Stack<IEnumerator> _stack = new(2);
    internal Behaviour? _owner;
    internal WaitKind _kind;
    /// <summary>
    /// A deadline in game time or real time, depending on _kind.
    /// </summary>
    internal double _until;
    /// <summary>
    /// The frame in which the present wait began, or the next one for an end-of-frame wait yielded
    /// during that pass.
    /// </summary>
    internal long _registeredFrame;
    internal Func<bool>? _condition;
    internal bool _conditionNegated;
    internal AsyncOperation? _op;
    internal Routine? _inner;
    public bool IsRunning { get; internal set; } = true;
}

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, Condition, AsyncOp, Routine, EndOfFrame, FixedStep }

/// <summary>Steps routines at the points of the frame they wait for.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime _rt;
    readonly List<Routine> _routines = new();
    bool _iterating;
    /// <summary>
    /// Routines started while a pass is walking _routines; they join the list when it ends, so the
    /// pass doesn't step them a second time.
    /// </summary>
    readonly List<Routine> _added = new();

    internal RoutineScheduler(Runtime rt) { _rt = rt; }

    /// <summary>
    /// Includes stopped routines until the next pass removes them.
    /// </summary>
    public int Count => _routines.Count + _added.Count;

    /// <summary>
    /// The body runs up to its first wait before this returns. For an inactive owner it does not
    /// run, and the caller gets a routine that is already finished rather than null.
    /// </summary>
    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine { _owner = owner };
        r._stack.Push(body);
        if (!owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the the game object '{owner.gameObject.name}' is inactive!");
            r.IsRunning = false;
            return r;
        }
        Advance(r);
        if (r.IsRunning)
        {
            if (_iterating) _added.Add(r); else _routines.Add(r);
        }
        return r;
    }

    internal void Stop(Routine r) => r.IsRunning = false;

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (r._owner == owner) r.IsRunning = false;
        foreach (var r in _added) if (r._owner == owner) r.IsRunning = false;
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var r in _routines) if (r._owner != null && r._owner.gameObject == go) r.IsRunning = false;
        foreach (var r in _added) if (r._owner != null && r._owner.gameObject == go) r.IsRunning = false;
    }

    internal void RunUpdatePhase() => RunPhase(isUpdate: true, WaitKind.NextFrame);
    internal void RunEndOfFrame() => RunPhase(isUpdate: false, WaitKind.EndOfFrame);
    internal void RunFixedStep() => RunPhase(isUpdate: false, WaitKind.FixedStep);

    void RunPhase(bool isUpdate, WaitKind single)
    {
        _iterating = true;
        long frame = _rt.FrameIndex;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            bool ready;
            if (isUpdate)
            {
                // A wait begun in this frame is not looked at before the next, so even
                // WaitForSeconds(0) lasts a frame. Waits for an operation or another routine are
                // exempt and may end in the frame they began.
                if (r._registeredFrame >= frame && r._kind != WaitKind.AsyncOp && r._kind != WaitKind.Routine) continue;
                ready = r._kind switch
                {
                    WaitKind.NextFrame => true,
                    WaitKind.GameSeconds => _rt.Time.time >= r._until,
                    WaitKind.RealSeconds => _rt.Time.realtimeSinceStartup >= r._until,
                    WaitKind.Condition => Check(r),
                    WaitKind.AsyncOp => r._op!.isDone,
                    WaitKind.Routine => !r._inner!.IsRunning,
                    _ => false,
                };
            }
            else
            {
                // Fixed-step waits have no frame check, because a routine may have to resume in
                // several steps of one frame.
                ready = r._kind == single && !(single == WaitKind.EndOfFrame && r._registeredFrame > frame);
            }
            if (ready) Advance(r);
        }
        _iterating = false;
        _routines.RemoveAll(static r => !r.IsRunning);
        if (_added.Count > 0) { _routines.AddRange(_added); _added.Clear(); }
    }

    static bool Check(Routine r)
    {
        bool v = r._condition!();
        return r._conditionNegated ? !v : v;
    }

    /// <summary>
    /// Runs the routine until it waits, ends, throws or loses its owner. The owner is checked again
    /// before each move, since the code just run may have destroyed or deactivated it.
    /// </summary>
    void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (r._owner != null && (r._owner._destroyed || !r._owner.gameObject.activeInHierarchy))
            {
                r.IsRunning = false;
                return;
            }
            var top = r._stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                r.IsRunning = false;
                return;
            }
            if (!moved)
            {
                // A finished nested iterator gives control back to the outer one at once. If the
                // inner one yields null a single time, the outer goes on in the next frame, the
                // same one in which the inner ends.
                r._stack.Pop();
                if (r._stack.Count == 0) { r.IsRunning = false; return; }
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                r._stack.Push(nested);
                continue;
            }
            SetWait(r, top.Current);
            return;
        }
    }

    void SetWait(Routine r, object? y)
    {
        r._registeredFrame = _rt.FrameIndex;
        r._condition = null;
        switch (y)
        {
            case null: r._kind = WaitKind.NextFrame; break;
            // The deadline is absolute: 0.5 seconds yielded at time 2 ends at 2.5. With a time
            // scale of 0 game time stands still, and so does this wait.
            case WaitForSeconds w: r._kind = WaitKind.GameSeconds; r._until = _rt.Time.time + w.Seconds; break;
            case WaitForSecondsRealtime w: r._kind = WaitKind.RealSeconds; r._until = _rt.Time.realtimeSinceStartup + w.Seconds; break;
            case WaitForEndOfFrame:
                r._kind = WaitKind.EndOfFrame;
                // Yielded during the end-of-frame pass itself: that means the next frame's end.
                if (_rt.Phase == FramePhase.EndOfFrame) r._registeredFrame = _rt.FrameIndex + 1;
                break;
            case WaitForFixedUpdate: r._kind = WaitKind.FixedStep; break;
            case WaitUntil w: r._kind = WaitKind.Condition; r._condition = w.Condition; r._conditionNegated = false; break;
            case WaitWhile w: r._kind = WaitKind.Condition; r._condition = w.Condition; r._conditionNegated = true; break;
            case AsyncOperation op: r._kind = WaitKind.AsyncOp; r._op = op; break;
            // The inner routine counts as done once it stops running, whether it finished, was
            // stopped or threw.
            case Routine inner: r._kind = WaitKind.Routine; r._inner = inner; break;
            // A value of an unknown type, such as a number, waits one frame like null.
            default: r._kind = WaitKind.NextFrame; break;
        }
    }

    internal void Clear() { _routines.Clear(); _added.Clear(); }
}
