/*
 * Animates values over time through delegates. The factories in Tweens build a Tween from a
 * capture delegate, which reads the start value, and an apply delegate, which writes the value for
 * a given progress, and add it to the running game's TweenManager. The manager's Advance steps
 * each live tween by game or real time and then sweeps out the dead ones. Since nothing is
 * captured or applied until that step, the chained setters can still change a tween after its
 * creation. The _alive flag is the shared state: clearing it ends a tween, and the manager removes
 * it later.
 */
using System.Numerics;

namespace Fizzwell.Engine.Tweens;

/// <summary>
/// One running animation of a value. Start values are read when the tween starts (after its delay),
/// so a tween created right after setting a value animates from that value.
/// </summary>
public sealed class Tween
{
    internal object? _target;
    internal float _duration;
    internal float _delay;
    internal Ease _ease = Easing.Default;
    /// <summary>
    /// Number of passes; negative repeats for ever, and 0 plays once just like 1.
    /// </summary>
    internal int _loops = 1;
    internal LoopType _loopType = LoopType.Restart;
    internal bool _realTime;
    internal Action? _capture;      // reads the start value
    internal Action<float>? _apply; // applies eased progress 0..1
    internal Action? _onUpdate, _onComplete, _onKill;
    /// <summary>
    /// _elapsed is the time within the current pass, not since the start; _loopsDone counts the
    /// finished passes.
    /// </summary>
    float _elapsed, _delayElapsed;
    int _loopsDone;
    bool _started;
    internal bool _alive = true;

    public bool IsActive => _alive;
    public object? Target => _target;
    public float Duration => _duration;

    public Tween SetEase(Ease ease) { _ease = ease; return this; }
    /// <summary>
    /// A negative delay is treated as none.
    /// </summary>
    public Tween SetDelay(float seconds) { _delay = Math.Max(0, seconds); return this; }
    /// <summary>Loops the tween; -1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { _loops = loops; _loopType = type; return this; }
    /// <summary>True: advance by real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { _realTime = ignoreTimeScale; return this; }
    public Tween SetTarget(object target) { _target = target; return this; }
    /// <summary>
    /// Callbacks add up: a second call runs after the first instead of replacing it.
    /// </summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }
    public Tween OnKill(Action action) { _onKill += action; return this; }

    /// <summary>Stops the tween where it stands, or jumps to its end and completes it.</summary>
    public void Kill(bool complete = false)
    {
        if (!_alive) return;
        if (complete)
        {
            // A tween killed during its delay has not read its start value yet, and the apply
            // delegate needs it.
            if (!_started) { _started = true; _capture?.Invoke(); }
            _apply?.Invoke(EndProgress());
            // Cleared before the callbacks so that a Kill from inside one returns at once.
            _alive = false;
            _onComplete?.Invoke();
        }
        _alive = false;
        _onKill?.Invoke();
    }

    /// <summary>
    /// Eased progress at which the tween comes to rest. A yoyo with an even number of passes
    /// finishes where it began: 2 passes go out and back and end at progress 0, 3 end at 1. An
    /// endless yoyo has no last pass and uses 1.
    /// </summary>
    float EndProgress()
    {
        if (_loopType == LoopType.Yoyo && _loops > 0 && _loops % 2 == 0) return Easing.Evaluate(_ease, 0f);
        return Easing.Evaluate(_ease, 1f);
    }

    /// <summary>Advances by dt seconds; false once finished.</summary>
    internal bool Advance(float dt)
    {
        if (!_alive) return false;
        // A destroyed target ends the tween quietly: nothing is applied and no callback runs,
        // since they might touch the dead object.
        if (_target is EngineObject eo && eo._destroyed) { _alive = false; return false; }
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay) return true;
            // Time beyond the delay goes to the animation, so delays do not round up to whole
            // frames. With a delay of 1, 0.9 already waited and a step of 0.25, the animation
            // receives 0.15.
            dt = _delayElapsed - _delay;
        }
        if (!_started)
        {
            _started = true;
            _capture?.Invoke();
        }
        _elapsed += dt;
        // One long step may cover several passes. With a duration of 0.5 and a first step of 1.2,
        // two passes finish and 0.2 remains, giving t = 0.4 in the third.
        while (true)
        {
            if (_duration <= 0 || _elapsed >= _duration)
            {
                _loopsDone++;
                bool more = _loops < 0 || _loopsDone < _loops;
                if (!more)
                {
                    // The resting value is applied exactly, so a step that overshoots the duration
                    // does not carry the value past its end.
                    _apply?.Invoke(EndProgress());
                    _onUpdate?.Invoke();
                    _alive = false;
                    _onComplete?.Invoke();
                    _onKill?.Invoke();
                    return false;
                }
                _elapsed = _duration <= 0 ? 0 : _elapsed - _duration;
                if (_loopType == LoopType.Incremental) _capture?.Invoke();
                // A zero-length pass uses up no time, so looping on here would never end for an
                // endless tween; one pass per call is counted instead.
                if (_duration <= 0) { _apply?.Invoke(1f); return true; }
                continue;
            }
            float t = _elapsed / _duration;
            // Odd passes of a yoyo run backwards. Time is reversed before easing, so the way back
            // retraces the same curve: 0.4 into the pass becomes 0.6.
            if (_loopType == LoopType.Yoyo && (_loopsDone & 1) == 1) t = 1f - t;
            _apply?.Invoke(Easing.Evaluate(_ease, t));
            _onUpdate?.Invoke();
            return true;
        }
    }
}

/// <summary>Advances every tween; game-time tweens by the scaled step, real-time ones by the real step.</summary>
public sealed class TweenManager
{
    readonly List<Tween> _tweens = new();
    readonly List<Tween> _added = new();
    bool _iterating;

    internal TweenManager(Runtime rt) { _ = rt; }

    public int Count => _tweens.Count + _added.Count;

    internal Tween Add(Tween t)
    {
        // A tween created by a callback during Advance waits in the second list and gets its first
        // step in the next Advance.
        if (_iterating) _added.Add(t); else _tweens.Add(t);
        return t;
    }

    internal void Advance(float gameDt, float realDt)
    {
        _iterating = true;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t._alive) continue;
            // The result is not needed, as the sweep below reads _alive. A tween whose delegate
            // throws is dropped without its kill callback, and the others still advance.
            try { t.Advance(t._realTime ? realDt : gameDt); }
            catch (Exception e) { t._alive = false; Log.Exception(e); }
        }
        _iterating = false;
        // Swept only after the loop, so tweens killed by callbacks do not shift the indexes in
        // use.
        _tweens.RemoveAll(static t => !t._alive);
        if (_added.Count > 0) { _tweens.AddRange(_added); _added.Clear(); }
    }

    /// <summary>Kills every tween of the target; returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        int n = 0;
        // Indexed rather than foreach because Kill runs callbacks that may add tweens, which would
        // invalidate an enumerator. Killed tweens stay listed until the next Advance sweeps them,
        // hence the _alive test.
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i]._alive && ReferenceEquals(_tweens[i]._target, target)) { _tweens[i].Kill(complete); n++; }
        for (int i = 0; i < _added.Count; i++)
            if (_added[i]._alive && ReferenceEquals(_added[i]._target, target)) { _added[i].Kill(complete); n++; }
        return n;
    }

    public bool IsTweening(object target)
    {
        // A tween still in its delay counts as tweening.
        foreach (var t in _tweens) if (t._alive && ReferenceEquals(t._target, target)) return true;
        foreach (var t in _added) if (t._alive && ReferenceEquals(t._target, target)) return true;
        return false;
    }

    /// <summary>
    /// Forgets the tweens without killing them, so no completion or kill callbacks run.
    /// </summary>
    internal void Clear() { _tweens.Clear(); _added.Clear(); }
}

/// <summary>Creating tweens.</summary>
public static class Tweens
{
    static TweenManager M => Runtime.Current.Tweens;

    /// <summary>
    /// Both delegates share the local start, which capture fills just before the first apply. The
    /// end is an absolute value: from 2 to 10, progress 0.25 sets 4. The tween has no target until
    /// SetTarget is called, so Kill by target cannot find it before then.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        float start = 0;
        var t = new Tween { _duration = duration };
        t._capture = () => start = getter();
        t._apply = p => setter(start + (end - start) * p);
        return M.Add(t);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        Color start = default;
        var t = new Tween { _duration = duration };
        t._capture = () => start = getter();
        // The unclamped blend lets progress outside 0 to 1 reach the colour, matching the plain
        // arithmetic of the other overloads.
        t._apply = p => setter(Color.LerpUnclamped(start, end, p));
        return M.Add(t);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        Vector3 start = default;
        var t = new Tween { _duration = duration };
        t._capture = () => start = getter();
        t._apply = p => setter(start + (end - start) * p);
        return M.Add(t);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        Vector2 start = default;
        var t = new Tween { _duration = duration };
        t._capture = () => start = getter();
        t._apply = p => setter(start + (end - start) * p);
        return M.Add(t);
    }

    /// <summary>A tween between two given values: it starts from <paramref name="start"/>, wherever the value stands.</summary>
    public static Tween FromTo(Action<Vector3> setter, Vector3 start, Vector3 end, float duration)
    {
        // No capture delegate is set because the start is given; the setter is first called when
        // the tween advances, not here.
        var t = new Tween { _duration = duration };
        t._apply = p => setter(start + (end - start) * p);
        return M.Add(t);
    }

    /// <summary>A colour tween between two given colours.</summary>
    public static Tween FromTo(Action<Color> setter, Color start, Color end, float duration)
    {
        var t = new Tween { _duration = duration };
        t._apply = p => setter(Color.LerpUnclamped(start, end, p));
        return M.Add(t);
    }

    /// <summary>Calls the action after the delay (game time unless ignoreTimeScale).</summary>
    public static Tween DelayedCall(float delay, Action action, bool ignoreTimeScale = false)
    {
        // With no duration, the first step after the delay completes the tween and runs the
        // action. Even a zero delay waits for the manager's next Advance rather than calling the
        // action immediately.
        var t = new Tween { _duration = 0, _delay = Math.Max(0, delay), _realTime = ignoreTimeScale, _ease = Ease.Linear };
        t._onComplete = action;
        return M.Add(t);
    }

    public static int Kill(object target, bool complete = false) => M.KillTarget(target, complete);

    public static bool IsTweening(object target) => M.IsTweening(target);

    // Shorthands for transforms.
    public static Tween TweenPosition(this Transform t, Vector3 end, float duration)
        => To(() => t.position, v => t.position = v, end, duration).SetTarget(t);

    /// <summary>
    /// Reads the whole position again at each step and replaces only Y, so X and Z can be moved by
    /// other code meanwhile. Setting the transform as target lets Kill and IsTweening find the
    /// tween.
    /// </summary>
    public static Tween TweenPositionY(this Transform t, float endY, float duration)
        => To(() => t.position.Y, y => { var p = t.position; p.Y = y; t.position = p; }, endY, duration).SetTarget(t);

    public static Tween TweenLocalPosition(this Transform t, Vector3 end, float duration)
        => To(() => t.localPosition, v => t.localPosition = v, end, duration).SetTarget(t);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration)
        => To(() => t.localScale, v => t.localScale = v, end, duration).SetTarget(t);

    public static Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end, end, end), duration);

    public static Tween TweenAnchorPos(this RectTransform t, Vector2 end, float duration)
        => To(() => t.anchoredPosition, v => t.anchoredPosition = v, end, duration).SetTarget(t);
}
