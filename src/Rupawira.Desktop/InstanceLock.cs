namespace Rupawira.Desktop;

/// Keeps a second copy of the app off a data folder that one is already using: a lock file held open with
/// an exclusive OS lock (flock on Unix) for the whole run. The kernel drops the lock when the process ends
/// in any way, so a file left behind by a killed run never blocks the next start.
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "rupawira.lock";

    private readonly FileStream _stream;

    private InstanceLock(FileStream stream) => _stream = stream;

    /// The lock on the folder, or null when another process holds it.
    public static InstanceLock? TryTake(string directory)
    {
        var path = Path.Combine(directory, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        // The holder's process id, for whoever looks at the file.
        stream.SetLength(0);
        stream.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
        stream.Flush();
        return new InstanceLock(stream);
    }

    public void Dispose() => _stream.Dispose();
}
