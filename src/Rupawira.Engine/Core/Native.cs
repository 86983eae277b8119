using System.Runtime.InteropServices;

namespace Rupawira.Engine;

/// What kind of thing a path names.
public enum FileKind { Missing, Regular, Directory, SymbolicLink, Other }

public static class FileKinds
{
    /// The kind of the path itself; a symbolic link is not followed. Devices and pipes are Other.
    public static FileKind Of(string path) => Native.KindOf(path);
}

/// The few Linux C library calls the file helpers need and .NET does not offer: append-mode writes,
/// flushing a folder, and the type of a file (a device or a pipe looks like any file to System.IO).
internal static unsafe partial class Native
{
    public const int O_RDONLY = 0x0, O_WRONLY = 0x1, O_RDWR = 0x2, O_CREAT = 0x40, O_EXCL = 0x80, O_NOCTTY = 0x100, O_APPEND = 0x400,
        O_NONBLOCK = 0x800, O_DIRECTORY = 0x10000, O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
    public const int ENOENT = 2, EINTR = 4, EAGAIN = 11, EACCES = 13, EEXIST = 17, ENOTDIR = 20, EROFS = 30, ELOOP = 40;
    public const int LOCK_EX = 2, LOCK_NB = 4;
    private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000, STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xA000;
    // struct statx has the same layout on every Linux architecture; stx_mode is a u16 at byte 28, stx_size a u64 at 40.
    private const int StatxSize = 256, StatxModeOffset = 28, StatxSizeOffset = 40;

    // Source-generated imports: their marshalling is compiled ahead of time with the rest of the app, where a
    // plain import that sets the error number or takes a string gets a stub compiled at its first call.
    // The C library by its full name: the loader finds it loaded already, where "libc" is first looked for as
    // a file in half a dozen folders.
    internal const string Libc = "libc.so.6";

    [LibraryImport(Libc, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int open(string path, int flags, int mode);

    [LibraryImport(Libc, SetLastError = true)]
    public static partial int close(int fd);

    [LibraryImport(Libc, SetLastError = true)]
    public static partial int fsync(int fd);

    [LibraryImport(Libc, SetLastError = true)]
    public static partial int flock(int fd, int operation);

    [LibraryImport(Libc, SetLastError = true)]
    public static partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport(Libc, SetLastError = true)]
    public static partial nint read(int fd, byte* buffer, nint count);

    [LibraryImport(Libc, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// The kind of the path itself (a symbolic link is not followed).
    public static FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return PortableKindOf(path);
        var buffer = stackalloc byte[StatxSize];
        if (statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE, buffer) != 0)
        {
            const int ENOSYS = 38;
            var errno = Marshal.GetLastPInvokeError();
            if (errno == ENOSYS) return PortableKindOf(path);
            if (errno is ENOENT or ENOTDIR) return FileKind.Missing;
            throw new IOException($"{path} cannot be examined (errno {errno})");
        }
        return (*(ushort*)(buffer + StatxModeOffset) & S_IFMT) switch
        {
            S_IFREG => FileKind.Regular,
            S_IFDIR => FileKind.Directory,
            S_IFLNK => FileKind.SymbolicLink,
            _ => FileKind.Other,
        };
    }

    /// The kind and size of an open file.
    public static (FileKind Kind, long Size) KindAndSizeOf(int fd)
    {
        var buffer = stackalloc byte[StatxSize];
        if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0)
            throw new IOException($"an open file cannot be examined (errno {Marshal.GetLastPInvokeError()})");
        var kind = (*(ushort*)(buffer + StatxModeOffset) & S_IFMT) switch
        {
            S_IFREG => FileKind.Regular,
            S_IFDIR => FileKind.Directory,
            _ => FileKind.Other,
        };
        return (kind, (long)*(ulong*)(buffer + StatxSizeOffset));
    }

    // Without statx the best System.IO can tell: links and folders, everything else as a plain file.
    private static FileKind PortableKindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// Flushes a folder's entries (a rename in it) to disk; a folder that cannot be opened is skipped.
    public static void FlushDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux()) return;
        var fd = open(directory, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0);
        if (fd < 0) return;
        try { fsync(fd); }
        finally { close(fd); }
    }
}
