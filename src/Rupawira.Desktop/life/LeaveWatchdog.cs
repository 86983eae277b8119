using System.Diagnostics;
using Rupawira.Engine;

namespace Rupawira.Desktop;

/// Makes the app leave when it should, whatever the display does. Once a leave is due (the --quit-after time, a
/// closed window, a signal) the frame thread has <see cref="Grace"/> to get out on its own. If by then it has not
/// moved for <see cref="Stuck"/> (a display that stopped answering holds it inside the window library), or if it
/// is still not out after <see cref="Patience"/>, the watchdog saves what can be saved without the display, writes
/// one log line and ends the process with <see cref="Program.ExitLeftWithoutDisplay"/>. It never touches the
/// display itself, and costs one sleeping thread.
public sealed class LeaveWatchdog
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan Stuck = TimeSpan.FromSeconds(0.5);
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);

    private readonly EngineLog _log;
    private readonly Func<string> _saveWithoutDisplay;
    private readonly Action<int> _exit;
    private readonly object _gate = new();
    private long _due = long.MaxValue;
    private long _lastMove = Stopwatch.GetTimestamp();
    private long _inDisplaySince;
    private bool _done;
    private bool _watching;

    /// <param name="saveWithoutDisplay">Saves what can be saved from another thread (preferences, the frame report)
    /// and says what it saved.</param>
    /// <param name="exit">Ends the process at once; the default skips every exit handler, any of which might wait
    /// for the stuck thread.</param>
    public LeaveWatchdog(EngineLog log, Func<string> saveWithoutDisplay, Action<int>? exit = null)
    {
        _log = log;
        _saveWithoutDisplay = saveWithoutDisplay;
        _exit = exit ?? Platform.DesktopSystem.Current.EndNow;
    }

    /// A leave is due this long from now (the --quit-after time), unless one is due sooner.
    public void LeaveBy(double secondsFromNow)
    {
        var now = Stopwatch.GetTimestamp();
        // Far enough ahead is never: a huge --quit-after must not wrap round into the past.
        if (!(secondsFromNow < (long.MaxValue - now) / (double)Stopwatch.Frequency / 2)) return;
        Due(now + (long)(secondsFromNow * Stopwatch.Frequency));
    }

    /// A leave is due now (the window was closed, a signal came, the app quit), unless one was due sooner.
    public void LeaveNow() => Due(Stopwatch.GetTimestamp());

    /// The frame thread is moving: a frame ended, or a step of the leave did.
    public void Moved() => Volatile.Write(ref _lastMove, Stopwatch.GetTimestamp());

    /// Does work that may wait on a busy disk (saving files) on a worker, telling the watchdog meanwhile that the
    /// frame thread is not stuck: a slow disk is no reason to end the app, only <see cref="Patience"/> is.
    public void Working(Action work) => Working(Task.Run(work));

    /// The same for work already running on a worker.
    public void Working(Task running)
    {
        while (!running.Wait(TimeSpan.FromMilliseconds(100))) Moved();
        Moved();
        running.GetAwaiter().GetResult();
    }

    /// The frame thread goes into a call that waits on the display server (swapping the buffers, closing the window).
    public void EnteringDisplay() => Volatile.Write(ref _inDisplaySince, Stopwatch.GetTimestamp());

    /// The frame thread is back from the display server.
    public void LeftDisplay()
    {
        Volatile.Write(ref _inDisplaySince, 0);
        Moved();
    }

    /// The app has left in order; the watchdog stands down.
    public void Done()
    {
        lock (_gate)
        {
            _done = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// Starts watching ahead of the leave, on a worker of the pool that it keeps asleep from then on: a thread
    /// made on the way out (or during the first frames) costs them tens of milliseconds.
    public void StartWatching()
    {
        lock (_gate)
        {
            if (_watching || _done) return;
            _watching = true;
        }
        Task.Run(Watch);
    }

    // A watchdog not started ahead gets a thread of its own when the first leave is due: the pool may be what
    // is stuck by then.
    private void Due(long at)
    {
        lock (_gate)
        {
            if (_done || at >= _due) return;
            _due = at;
            Monitor.PulseAll(_gate);
            if (_watching) return;
            _watching = true;
        }
        new Thread(Watch) { IsBackground = true, Name = "leave watchdog" }.Start();
    }

    private void Watch()
    {
        lock (_gate)
        {
            while (!_done)
            {
                if (_due == long.MaxValue)
                {
                    Monitor.Wait(_gate); // no leave is due yet
                    continue;
                }
                var now = Stopwatch.GetTimestamp();
                var late = Seconds(now - _due);
                if (late >= Grace.TotalSeconds && Seconds(now - Volatile.Read(ref _lastMove)) >= Stuck.TotalSeconds || late >= Patience.TotalSeconds)
                    break;
                // Asleep until the grace ends (or a sooner leave is set), then a look every poll.
                var wait = late < Grace.TotalSeconds ? TimeSpan.FromSeconds(Grace.TotalSeconds - late) : Poll;
                Monitor.Wait(_gate, wait);
            }
            if (_done) return;
        }
        EndIt();
    }

    private void EndIt()
    {
        // The last move is read before the clock, so a move made meanwhile cannot show as "-0.0 s ago".
        var lastMove = Volatile.Read(ref _lastMove);
        var inDisplaySince = Volatile.Read(ref _inDisplaySince);
        var now = Stopwatch.GetTimestamp();
        string saved;
        try { saved = _saveWithoutDisplay(); }
        catch (Exception e) { saved = $"saving failed: {e.Message}"; }
        _log.Error(inDisplaySince != 0
            ? $"the display has not answered for {Seconds(now - inDisplaySince):0.0} s while the app should leave; ending without it ({saved})"
            : $"the app did not leave within {Seconds(now - _due):0.0} s of its time (its frame thread last moved {Seconds(now - lastMove):0.0} s ago); ending it ({saved})");
        _exit(Program.ExitLeftWithoutDisplay);
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;
}
