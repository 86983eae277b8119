using System.Runtime.InteropServices;
using Rupawira.Engine;

namespace Rupawira.Desktop.Tests;

/// SIGTERM, SIGINT and SIGHUP, sent to this very process, turn into a leave in order: the signal is named for the
/// frame loop, the process is not ended by it, and the watchdog is told the leave is due.
public sealed class LeaveSignalsTests
{
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    [InlineData(SIGHUP, "SIGHUP")] // the terminal that started the app was closed
    public void The_signal_is_named_and_the_watchdog_ends_a_frame_loop_that_does_not_leave(int signal, string named)
    {
        if (!OperatingSystem.IsLinux()) return;
        var log = new EngineLog();
        var ended = new TaskCompletionSource<int>();
        var watchdog = new LeaveWatchdog(log, () => "preferences saved", code => ended.TrySetResult(code));
        using var signals = new LeaveSignals(watchdog);
        Assert.Null(signals.Received);
        Assert.True(signals.Register().Wait(TimeSpan.FromSeconds(10)), "the handlers were not set up");

        Assert.Equal(0, kill(Environment.ProcessId, signal));
        if (IgnoredHere(signal))
        {
            // Started with the signal ignored (nohup, or a shell's job in the background): it stays ignored.
            Thread.Sleep(1500);
            Assert.Null(signals.Received);
            Assert.False(ended.Task.IsCompleted);
            return;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (signals.Received is null && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.Equal(named, signals.Received);

        // Nothing here moves like a frame loop, so the watchdog ends it, about a second after the signal (and the
        // handler has returned by then, so the registration may go).
        Assert.True(ended.Task.Wait(TimeSpan.FromSeconds(10)), "the watchdog was not told the leave was due");
        Assert.Equal(5, ended.Task.Result);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.8, 3);
    }

    private static bool IgnoredHere(int signal)
    {
        var mask = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:"))["SigIgn:".Length..].Trim();
        return (Convert.ToUInt64(mask, 16) & (1UL << (signal - 1))) != 0;
    }
}
