using System.Runtime.InteropServices;

namespace Rupawira.Engine;

/// Reads the small files the app keeps or finds (preferences, settings, remembered folders, the user-dirs
/// file): only a regular file, or a link to one, of at most a given size. A pipe, a device, a socket or a
/// folder in a file's place is refused without waiting on it, and nothing larger than the bound is taken
/// into memory, so a stray file can neither hold up the start nor fill the memory.
public static unsafe class ReadableFile
{
    /// The file's bytes, or null when there is nothing at the path. Throws IOException (or
    /// UnauthorizedAccessException) whose message says in one line why the file is refused.
    public static byte[]? ReadBytes(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var full = Path.GetFullPath(path);
        if (!OperatingSystem.IsLinux()) return ReadPortably(full, maxBytes);
        return ReadOnLinux(full, maxBytes, (capacity, fill) =>
        {
            var bytes = GC.AllocateUninitializedArray<byte>(capacity);
            int length;
            fixed (byte* buffer = bytes) length = fill(buffer);
            return length == capacity ? bytes : bytes.AsSpan(0, length).ToArray();
        });
    }

    /// As ReadBytes, in native memory that Dispose gives back at once: for a large file only handed to a native
    /// library (a font), which so never sits on the collector's heap.
    public static NativeBytes? ReadNative(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsLinux())
            return ReadOnLinux(full, maxBytes, (capacity, fill) =>
            {
                var bytes = new NativeBytes(capacity);
                try { bytes.Length = fill(bytes.Pointer); }
                catch
                {
                    bytes.Dispose();
                    throw;
                }
                return bytes;
            });
        if (ReadPortably(full, maxBytes) is not { } managed) return null;
        var native = new NativeBytes(managed.Length) { Length = managed.Length };
        managed.CopyTo(new Span<byte>(native.Pointer, managed.Length));
        return native;
    }

    /// The file's text (UTF-8), or null when there is nothing at the path; refused as ReadBytes refuses.
    public static string? ReadText(string path, int maxBytes) =>
        ReadBytes(path, maxBytes) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null;

    /// How the app's reads share a file: another program may write it, and (on Windows, where an open file is
    /// otherwise locked against it) a rename may replace it or a delete remove it while it is being read.
    public const FileShare Sharing = FileShare.ReadWrite | FileShare.Delete;

    /// Reads the measured file into the buffer whose start it is given and says how many bytes it read.
    private delegate int Fill(byte* buffer);

    // The caller makes a buffer of the measured size (its first argument) and fills it once through the second.
    private static T? ReadOnLinux<T>(string path, int maxBytes, Func<int, Fill, T> read) where T : class
    {
        // Looked at before it is opened, so opening never has a device's side effects; looked at again once
        // open, in case something else was put there meanwhile. O_NONBLOCK: opening a pipe never waits for a writer.
        var target = RegularFileAt(path);
        if (Native.KindOf(target) == FileKind.Missing) return null;
        var fd = Native.open(target, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_NOCTTY | Native.O_CLOEXEC, 0);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is Native.ENOENT or Native.ENOTDIR) return null;
            if (errno == Native.EACCES) throw new UnauthorizedAccessException($"{path} may not be read");
            throw new IOException($"{path} cannot be opened (errno {errno})");
        }
        try
        {
            var (kind, size) = Native.KindAndSizeOf(fd);
            Refuse(path, kind, size, maxBytes);
            // Read into a buffer of the measured size, so a large file costs one buffer, not a buffer and its copy;
            // one byte past it tells a file that grew since it was measured: past the bound it is refused, else it
            // is taken as it was measured.
            var capacity = (int)Math.Min(size, maxBytes);
            return read(capacity, buffer =>
            {
                var length = ReadFully(path, fd, buffer, capacity);
                byte past;
                if (length == capacity && ReadFully(path, fd, &past, 1) > 0) Refuse(path, FileKind.Regular, Math.Max(size, capacity + 1L), maxBytes);
                return length;
            });
        }
        finally { Native.close(fd); }
    }

    private static int ReadFully(string path, int fd, byte* buffer, int length)
    {
        var done = 0;
        while (done < length)
        {
            var got = Native.read(fd, buffer + done, length - done);
            if (got < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == Native.EINTR) continue;
                throw new IOException($"{path} cannot be read (errno {errno})");
            }
            if (got == 0) break;
            done += (int)got;
        }
        return done;
    }

    private static byte[]? ReadPortably(string path, int maxBytes)
    {
        var target = RegularFileAt(path);
        var info = new FileInfo(target);
        if (!info.Exists) return null;
        Refuse(path, FileKind.Regular, info.Length, maxBytes);
        using var stream = new FileStream(target, FileMode.Open, FileAccess.Read, Sharing);
        var buffer = new byte[maxBytes + 1];
        var done = 0;
        for (int got; done < buffer.Length && (got = stream.Read(buffer, done, buffer.Length - done)) > 0;) done += got;
        Refuse(path, FileKind.Regular, done, maxBytes);
        return buffer.AsSpan(0, done).ToArray();
    }

    /// The path to read: the file itself, or the file a chain of symbolic links ends at. Throws
    /// IOException when that is not a regular file (or nothing yet).
    private static string RegularFileAt(string full)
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

    private static void Refuse(string path, FileKind kind, long size, int maxBytes)
    {
        if (kind == FileKind.Directory) throw new IOException($"{path} is a folder, not a file");
        if (kind != FileKind.Regular) throw new IOException($"{path} is not a regular file (a device, a pipe or a socket)");
        if (size > maxBytes) throw new IOException($"{path} is larger than the {Size(maxBytes)} such a file may hold");
    }

    private static string Size(int bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} kB" : $"{bytes} bytes";
}

/// Bytes in native memory, given back on Dispose.
public sealed unsafe class NativeBytes : IDisposable
{
    internal NativeBytes(int capacity) => Pointer = (byte*)NativeMemory.Alloc((nuint)Math.Max(capacity, 1));

    /// A copy of the bytes in native memory.
    public static NativeBytes CopyOf(ReadOnlySpan<byte> bytes)
    {
        var native = new NativeBytes(bytes.Length) { Length = bytes.Length };
        bytes.CopyTo(new Span<byte>(native.Pointer, bytes.Length));
        return native;
    }

    public byte* Pointer { get; private set; }
    public int Length { get; internal set; }
    public ReadOnlySpan<byte> Span => new(Pointer, Length);

    public void Dispose()
    {
        if (Pointer == null) return;
        NativeMemory.Free(Pointer);
        Pointer = null;
    }
}
