using System.Runtime.InteropServices;

namespace Rupawira.Desktop;

/// Turns SIGTERM, SIGINT and SIGHUP (the terminal that started the app is closed) into a leave in order: the frame loop sees <see cref="Received"/> and leaves as the
/// window's close button does, and the watchdog makes sure it is out soon, even when the display holds it. The
/// handlers are set up on a worker once the first frame is up (<see cref="Register"/>): their first set-up makes
/// a thread, which costs a frame made meanwhile milliseconds. Until then a signal ends the app at once, before it
/// holds anything to save.
public sealed class LeaveSignals(LeaveWatchdog watchdog) : IDisposable
{
    private readonly object _gate = new();
    private Task<PosixSignalRegistration[]>? _registering;
    private bool _disposed;
    private volatile string? _received;

    /// The name of the first signal that asked the app to leave, or null.
    public string? Received => _received;

    /// Sets the handlers up on a worker; later calls do nothing. The task ends once they are in place.
    public Task Register()
    {
        lock (_gate)
        {
            if (_disposed) return Task.CompletedTask;
            return _registering ??= Task.Run(() => new[]
            {
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle), PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
                PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle),
            });
        }
    }

    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true; // the process is not ended by the runtime: the frame loop leaves
        _received ??= context.Signal switch
        {
            PosixSignal.SIGTERM => "SIGTERM",
            PosixSignal.SIGINT => "SIGINT",
            _ => "SIGHUP",
        };
        watchdog.LeaveNow();
    }

    public void Dispose()
    {
        Task<PosixSignalRegistration[]>? registering;
        lock (_gate)
        {
            _disposed = true;
            registering = _registering;
        }
        if (registering is null) return;
        foreach (var registration in registering.GetAwaiter().GetResult()) registration.Dispose();
    }
}
