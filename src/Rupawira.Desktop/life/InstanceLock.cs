namespace Rupawira.Desktop;

/// Keeps a second copy of the app off a data folder that one is already using: a lock file held open with
/// an exclusive OS lock (flock on Unix) for the whole run. The kernel drops the lock when the process ends
/// in any way, so a file left behind by a killed run never blocks the next start. A folder that takes no
/// file (read-only, full, missing) cannot hold a lock: the app then runs without one and says why once.
/// A symbolic link in the lock file's place is replaced by a lock file of its own.
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "rupawira.lock";

    private readonly FileStream? _stream;

    private InstanceLock(FileStream? stream, string? problem)
    {
        _stream = stream;
        Problem = problem;
    }

    /// Why no lock could be taken when the folder takes no file; null when the lock is held.
    public string? Problem { get; }

    /// The lock on the folder, or null when another process holds it (as the system tells: EWOULDBLOCK from flock,
    /// numbered differently on Linux and macOS, or a sharing or lock violation on Windows).
    public static InstanceLock? TryTake(string directory, Platform.IDesktopSystem? system = null)
    {
        system ??= Platform.DesktopSystem.Current;
        var path = Path.Combine(directory, FileName);
        FileStream stream;
        try
        {
            stream = Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        }
        catch (IOException e) when (system.LockIsHeld(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder still holds the lock file of an earlier run, and a lock needs no writing.
            try { return new InstanceLock(Open(path, FileMode.Open, FileAccess.Read), e.Message); }
            catch (IOException held) when (system.LockIsHeld(held)) { return null; }
            catch (Exception other) when (other is IOException or UnauthorizedAccessException) { return new InstanceLock(null, e.Message); }
        }
        // The holder's process id, for whoever looks at the file. The lock holds without it, so a full disk
        // that refuses these few bytes changes nothing but the file's contents.
        try
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            stream.Flush();
            stream.SetLength(stream.Position);
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            return new InstanceLock(stream, e.Message);
        }
        return new InstanceLock(stream, null);
    }

    // Never through a link in the lock file's place (OwnFile replaces it), so the lock writes into no other file.
    private static FileStream Open(string path, FileMode mode, FileAccess access) =>
        new(Rupawira.Engine.OwnFile.Open(path, mode, access, FileShare.None), access, bufferSize: 0);

    public void Dispose()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { /* a buffered write that the full disk refuses again */ }
    }
}
