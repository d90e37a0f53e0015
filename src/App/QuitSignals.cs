using System.Runtime.InteropServices;
using Fizzwell.Engine;

namespace Fizzwell.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (kill, Ctrl+C, the session logging out) ask the frame loop to quit
/// as closing the window does, so the quit save runs. Later ones change nothing: a logout sends
/// SIGTERM and SIGHUP back to back, and the second must not cut the save short. A loop that does
/// not answer the first within a short while (stuck before it ever runs) no longer keeps the
/// process alive: the game then ends at once, as the signal would have ended it.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How long the frame loop has to take up a quit signal.</summary>
    public static readonly TimeSpan AnswerWithin = TimeSpan.FromSeconds(2);

    readonly List<PosixSignalRegistration> _registrations = new();
    readonly TimeSpan _answerWithin;
    readonly Action<PosixSignal> _unanswered;
    Timer? _watchdog;
    volatile int _received;
    volatile bool _answered;

    /// <summary>The first signal that asked to quit; null while none has.</summary>
    public PosixSignal? Received => _received == 0 ? null : (PosixSignal)_received;

    public bool QuitRequested => _received != 0;

    /// <param name="answerWithin">how long the loop has to call <see cref="Answer"/> after the first signal</param>
    /// <param name="unanswered">what happens when it does not (default: one line, and the process ends with 128 + the signal's number)</param>
    public QuitSignals(TimeSpan? answerWithin = null, Action<PosixSignal>? unanswered = null)
    {
        _answerWithin = answerWithin ?? AnswerWithin;
        _unanswered = unanswered ?? EndNow;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on Windows
        }
    }

    /// <summary>The loop has taken up the signal and is quitting: the watchdog stands down.</summary>
    public void Answer() => _answered = true;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) != 0) return;
        var signal = context.Signal;
        _watchdog = new Timer(_ => { if (!_answered) _unanswered(signal); }, null, _answerWithin, Timeout.InfiniteTimeSpan);
    }

    void EndNow(PosixSignal signal)
    {
        Log.Error($"{NameOf(signal)} received, but the game did not take it up within {_answerWithin.TotalSeconds:0} s; it ends now.");
        Environment.Exit(128 + NumberOf(signal));
    }

    public static string NameOf(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    static int NumberOf(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => 15,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGHUP => 1,
        _ => 0,
    };

    public void Dispose()
    {
        _watchdog?.Dispose();
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
