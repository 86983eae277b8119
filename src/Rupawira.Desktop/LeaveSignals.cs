using System.Runtime.InteropServices;

namespace Rupawira.Desktop;

/// Turns SIGTERM and SIGINT into a leave in order: the frame loop sees <see cref="Received"/> and leaves as the
/// window's close button does, and the watchdog makes sure it is out soon, even when the display holds it. The
/// handlers are set up on a worker, as their first set-up costs the start milliseconds.
public sealed class LeaveSignals : IDisposable
{
    private readonly Task<PosixSignalRegistration[]> _registering;
    private volatile string? _received;

    public LeaveSignals(LeaveWatchdog watchdog)
    {
        void Handle(PosixSignalContext context)
        {
            context.Cancel = true; // the process is not ended by the runtime: the frame loop leaves
            _received ??= context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
            watchdog.LeaveNow();
        }
        _registering = Task.Run(() => new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle), PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
        });
    }

    /// The name of the first signal that asked the app to leave, or null.
    public string? Received => _received;

    public void Dispose()
    {
        foreach (var registration in _registering.GetAwaiter().GetResult()) registration.Dispose();
    }
}
