namespace Rupawira.Engine;

/// Writes a whole file so that a crash or power cut leaves the old contents or the new, never a mix:
/// a temporary file beside it, flushed to disk, renamed over the old one, and the folder flushed.
/// Only a new or a regular file is replaced; a symbolic link is written through to the file it names;
/// anything else (a device, a pipe, a folder) is refused. The temporary file never stays behind.
public static class AtomicFile
{
    /// Throws IOException or UnauthorizedAccessException when the target is refused or cannot be written.
    public static void Write(string path, ReadOnlySpan<byte> contents, bool ownerOnly = false)
    {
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
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            RegularFileAt(target); // once more: something else may have been put there meanwhile
            File.Move(temp, target, overwrite: true);
            Native.FlushDirectory(folder);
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
        if (!Directory.Exists(folder)) return;
        foreach (var leftover in Directory.EnumerateFiles(folder, Path.GetFileName(prefix) + "*"))
        {
            try { if (Native.KindOf(leftover) == FileKind.Regular) File.Delete(leftover); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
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
