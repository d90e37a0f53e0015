using System.Runtime.InteropServices;

namespace Fizzwell.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (kill, Ctrl+C, the session logging out) ask the frame loop to quit
/// as closing the window does, so the quit save runs. Later ones change nothing: a logout sends
/// SIGTERM and SIGHUP back to back, and the second must not cut the save short.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile int _received;

    /// <summary>The first signal that asked to quit; null while none has.</summary>
    public PosixSignal? Received => _received == 0 ? null : (PosixSignal)_received;

    public bool QuitRequested => _received != 0;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on Windows
        }
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (_received == 0) _received = (int)context.Signal;
    }

    public static string NameOf(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
