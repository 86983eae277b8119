namespace Rupawira.Engine;

/// The steps of an atomic write that touch the disk, apart so that a test can record them, hold one up or
/// make one fail.
public interface IDiskSteps
{
    void Write(FileStream temp, ReadOnlySpan<byte> contents);
    /// Makes the temporary file's bytes durable before it is renamed over the old file.
    void FlushFile(FileStream temp);
    void Rename(string temp, string target);
    /// Makes the rename itself durable.
    void FlushFolder(string folder);
}

/// The disk as it is.
public sealed class SystemDiskSteps : IDiskSteps
{
    public static readonly SystemDiskSteps Instance = new(flush: true);
    /// Without the flushes: still whole or nothing for every reader and after a crash of the app, but a power cut
    /// may lose the latest version (or leave an empty file); for files that are cheap to lose.
    public static readonly SystemDiskSteps Unflushed = new(flush: false);

    private readonly bool _flush;

    private SystemDiskSteps(bool flush) => _flush = flush;

    public void Write(FileStream temp, ReadOnlySpan<byte> contents) => temp.Write(contents);
    public void FlushFile(FileStream temp)
    {
        if (_flush) temp.Flush(flushToDisk: true);
    }
    public void Rename(string temp, string target) => RenameRetrying(() => File.Move(temp, target, overwrite: true), OperatingSystem.IsWindows());

    /// On Windows another program that reads the file without delete sharing (a virus scanner, a backup, the
    /// search indexer) makes a rename over it fail for a moment: it is tried again a few times, some 0.3 s in all,
    /// before the failure counts. Elsewhere a rename that fails is not a matter of moments.
    public static void RenameRetrying(Action rename, bool retry, Action<TimeSpan>? sleep = null)
    {
        const int retries = 5;
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                rename();
                return;
            }
            catch (Exception e) when (retry && attempt < retries && e is IOException or UnauthorizedAccessException)
            {
                (sleep ?? Thread.Sleep)(TimeSpan.FromMilliseconds(10 << attempt));
            }
        }
    }
    public void FlushFolder(string folder)
    {
        if (_flush) Native.FlushDirectory(folder);
    }
}

/// Writes a whole file so that a crash or power cut leaves the old contents or the new, never a mix:
/// a temporary file beside it, flushed to disk, renamed over the old one, and the folder flushed.
/// A new file, a regular file or a symbolic link is replaced: a link goes and the file it names is never
/// touched (the rename replaces the name, and the temporary file is always a new one of our own); anything
/// else (a device, a pipe, a folder) is refused. The temporary file never stays behind.
public static class AtomicFile
{
    /// Throws IOException or UnauthorizedAccessException when the target is refused or cannot be written.
    public static void Write(string path, ReadOnlySpan<byte> contents, bool ownerOnly = false, IDiskSteps? disk = null)
    {
        disk ??= SystemDiskSteps.Instance;
        var target = Path.GetFullPath(path);
        Replaceable(target);
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        // A temporary name of its own per write: two writes of one file at once (two presses of a share
        // button) each rename a whole file.
        var temp = TempPrefix(target) + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8];
        // CreateNew: a fresh file of our own, never something already there under that name.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                disk.Write(stream, contents);
                disk.FlushFile(stream);
            }
            Replaceable(target); // once more: something else may have been put there meanwhile
            disk.Rename(temp, target);
            disk.FlushFolder(folder);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    // Only a name a file can be renamed over: nothing yet, a file or a link (never followed).
    private static void Replaceable(string target)
    {
        switch (Native.KindOf(target))
        {
            case FileKind.Directory: throw new IOException($"{target} is a folder, not a file");
            case FileKind.Other: throw new IOException($"{target} is not a regular file (a device or a pipe)");
        }
    }

    /// The start of the temporary files' names for a target.
    public static string TempPrefix(string path) => Path.GetFullPath(path) + ".tmp-";

    /// Deletes the temporary files that a killed writer left beside the file.
    public static void RemoveLeftovers(string path)
    {
        var prefix = TempPrefix(path);
        var folder = Path.GetDirectoryName(prefix)!;
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var leftover in Directory.EnumerateFiles(folder, Path.GetFileName(prefix) + "*"))
            {
                try { if (Native.KindOf(leftover) == FileKind.Regular) File.Delete(leftover); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a folder that cannot be listed keeps them */ }
    }
}
