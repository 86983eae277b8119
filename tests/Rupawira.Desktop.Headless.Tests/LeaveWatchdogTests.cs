/*
 * Runs four watchdogs side by side, each with an Ending in place of the real process exit, and
 * checks which of them fire, when and with what code. One leave keeps reporting movement, one
 * stops inside the display, one finishes and one is due far in the future. All share one log, so
 * its lines also show the order in which the watchdogs gave up.
 */
using System.Diagnostics;
using Rupawira.Engine;

namespace Rupawira.Desktop.Tests;

/// The leave watchdog on its own, with the process's end stood in for: when it ends the app, and when it must not.
public sealed class LeaveWatchdogTests
{
    private sealed class Ending
    {
        /// <summary>
        /// Completed by the first Exit only: TrySetResult ignores a later call, so the code and
        /// time are those of the first ending.
        /// </summary>
        public readonly TaskCompletionSource<(int Code, double Seconds)> Ended = new();
        public readonly Stopwatch Clock = Stopwatch.StartNew();
        public void Exit(int code) => Ended.TrySetResult((code, Clock.Elapsed.TotalSeconds));
    }

    [Fact]
    public void A_leave_that_keeps_moving_gets_5_s_a_stuck_one_about_1_s_and_a_finished_or_far_one_is_left_alone()
    {
        var log = new EngineLog();
        var moving = new Ending();
        var slowLeave = new LeaveWatchdog(log, () => "preferences saved", moving.Exit);
        var stuck = new Ending();
        var stuckLeave = new LeaveWatchdog(log, () => "preferences saved", stuck.Exit);
        var finished = new Ending();
        var finishedLeave = new LeaveWatchdog(log, () => "preferences saved", finished.Exit);
        var far = new Ending();
        // Taken as seconds, 1e12 is more than a TimeSpan can hold (about 9.2e11), so this also
        // checks that so distant a time neither throws nor counts as already due.
        new LeaveWatchdog(log, () => "preferences saved", far.Exit).LeaveBy(1e12); // --quit-after 1000000000000

        slowLeave.LeaveNow();
        stuckLeave.LeaveNow();
        // No Moved call follows, so this leave stands still inside the display, which the first
        // log line then names as the cause.
        stuckLeave.EnteringDisplay();
        finishedLeave.LeaveNow();
        finishedLeave.Done();
        // A slow disk, say: the leave goes on moving, a step every 0.2 s.
        while (!moving.Ended.Task.IsCompleted && moving.Clock.Elapsed.TotalSeconds < 15)
        {
            // Each step comes well within the one second or so after which a still leave is ended,
            // so only the 5 s limit can end this one.
            slowLeave.Moved();
            Thread.Sleep(200);
        }

        var (code, seconds) = moving.Ended.Task.Result;
        Assert.Equal(5, code);
        Assert.InRange(seconds, 5, 7);
        (code, seconds) = stuck.Ended.Task.Result;
        Assert.Equal(5, code);
        Assert.InRange(seconds, 1, 2);
        // More than 5 s have passed by now, so a watchdog that had missed Done would have fired
        // already.
        Assert.False(finished.Ended.Task.IsCompleted);
        Assert.False(far.Ended.Task.IsCompleted);

        var lines = log.Lines.Select(l => (l.Level, l.Message)).ToList();
        // The stuck leave ends at about 1 s and the moving one at about 5 s, hence this order; the
        // other two must add no line.
        Assert.Equal(2, lines.Count);
        Assert.Matches(@"^the display has not answered for 1\.\d s while the app should leave; ending without it \(preferences saved\)$", lines[0].Message);
        Assert.Matches(@"^the app did not leave within 5\.\d s of its time \(its frame thread last moved 0\.\d s ago\); ending it \(preferences saved\)$", lines[1].Message);
        Assert.All(lines, l => Assert.Equal(LogLevel.Error, l.Level));
    }
}
