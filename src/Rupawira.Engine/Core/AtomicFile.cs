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
    public void Rename(string temp, string target) => File.Move(temp, target, overwrite: true);
    public void FlushFolder(string folder)
    {
        if (_flush) Native.FlushDirectory(folder);
    }
}

/// Writes a whole file so that a crash or power cut leaves the old contents or the new, never a mix:
/// a temporary file beside it, flushed to disk, renamed over the old one, and the folder flushed.
/// Only a new or a regular file is replaced; a symbolic link is written through to the file it names;
/// anything else (a device, a pipe, a folder) is refused. The temporary file never stays behind.
public static class AtomicFile
{
    /// Throws IOException or UnauthorizedAccessException when the target is refused or cannot be written.
    public static void Write(string path, ReadOnlySpan<byte> contents, bool ownerOnly = false, IDiskSteps? disk = null)
    {
        disk ??= SystemDiskSteps.Instance;
        var target = RegularFileAt(Path.GetFullPath(path));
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
            RegularFileAt(target); // once more: something else may have been put there meanwhile
            disk.Rename(temp, target);
            disk.FlushFolder(folder);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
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

    /// The path to replace: the file itself, or the file a chain of symbolic links ends at. Throws
    /// IOException when that is not a regular file (or nothing yet).
    public static string RegularFileAt(string full)
    {
        var target = full;
        for (var hops = 0; ; hops++)
        {
            switch (Native.KindOf(target))
            {
                case FileKind.Missing:
                case FileKind.Regular:
                    return target;
                case FileKind.SymbolicLink when hops < 40:
                    var link = new FileInfo(target).LinkTarget!;
                    target = Path.GetFullPath(link, Path.GetDirectoryName(target)!);
                    break;
                case FileKind.SymbolicLink:
                    throw new IOException($"{full} is a loop of symbolic links");
                case FileKind.Directory:
                    throw new IOException($"{full} is a folder, not a file");
                default:
                    throw new IOException($"{full} is not a regular file (a device or a pipe)");
            }
        }
    }
}
