using Rupawira.Engine.Hosting;

namespace Rupawira.Tests;

/// Waiting for work on other threads (decoding, saving, an ad network's answers) while frames run: the wait ends
/// when the condition holds, never at a time an idle machine would need. The guard only ends a test whose work has
/// hung: on a loaded machine (the suite four times at once) a worker can wait seconds for a thread.
internal static class WorkerWait
{
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    /// Runs frames until the condition holds (true), or the guard runs out (false).
    public static bool Until(HeadlessHost host, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > HangGuard) return false;
            Thread.Sleep(1);
            host.Frame();
        }
        return true;
    }
}
