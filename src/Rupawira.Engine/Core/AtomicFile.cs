namespace Rupawira.Engine;

/// Writes a whole file so that a crash or power cut leaves the old contents or the new, never a mix:
/// a temporary file beside it, flushed to disk, then renamed over the old one.
public static class AtomicFile
{
    /// Throws IOException or UnauthorizedAccessException when the folder cannot be written.
    public static void Write(string path, ReadOnlySpan<byte> contents, bool ownerOnly = false)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // A temporary name of its own per write: two writes of one file at once (two presses of a share button)
        // each rename a whole file.
        var temp = full + ".tmp-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8];
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
