using System.Runtime.InteropServices;
using Fizzwell.App;

namespace Fizzwell.App.Tests;

/// <summary>Sends the signals to this test process itself: a handled one must leave it running.</summary>
public sealed class QuitSignalsTests
{
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int sig);

    [Theory]
    [InlineData(PosixSignal.SIGTERM, 15)]
    [InlineData(PosixSignal.SIGINT, 2)]
    [InlineData(PosixSignal.SIGHUP, 1)]
    public void A_quit_signal_asks_the_loop_to_quit_and_does_not_end_the_process(PosixSignal signal, int number)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var signals = new QuitSignals();
        Assert.False(signals.QuitRequested);

        Assert.Equal(0, kill(Environment.ProcessId, number));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!signals.QuitRequested && waited.Elapsed.TotalSeconds < 10) Thread.Sleep(5);

        Assert.Equal(signal, signals.Received);
    }

    [Fact]
    public void A_second_signal_does_not_cut_the_quit_short()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var signals = new QuitSignals();
        // What a logout sends: SIGTERM, then SIGHUP at once; the process must live on to save.
        Assert.Equal(0, kill(Environment.ProcessId, 15));
        Assert.Equal(0, kill(Environment.ProcessId, 1));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!signals.QuitRequested && waited.Elapsed.TotalSeconds < 10) Thread.Sleep(5);
        Thread.Sleep(200);

        // Both may be pending at once, and the kernel hands out the lower-numbered one first, so
        // either can be the one that asks to quit; the other is ignored and the process lives on.
        Assert.True(signals.QuitRequested);
        Assert.Contains(signals.Received!.Value, new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_signal_the_loop_never_takes_up_ends_the_game_and_one_taken_up_does_not(bool answered)
    {
        if (!OperatingSystem.IsLinux()) return;
        var ended = new ManualResetEventSlim();
        PosixSignal? endedBy = null;
        using var signals = new QuitSignals(TimeSpan.FromMilliseconds(300), s => { endedBy = s; ended.Set(); });
        Assert.Equal(0, kill(Environment.ProcessId, 15));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!signals.QuitRequested && waited.Elapsed.TotalSeconds < 10) Thread.Sleep(5);
        if (answered) signals.Answer();

        // A loop stuck before it runs (a blocked open at start-up) would keep the process alive for ever.
        Assert.Equal(!answered, ended.Wait(TimeSpan.FromSeconds(answered ? 1 : 10)));
        if (!answered) Assert.Equal(PosixSignal.SIGTERM, endedBy);
    }
}
