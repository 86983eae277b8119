using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rupawira.Engine;

/// Opens a file that the app writes in place (its log, its lock), never through a symbolic link: a link in the
/// file's place is removed and a new file made there, so the file it names is never touched. A folder, a
/// device or a pipe in the file's place is refused. (Whole files are written by AtomicFile, whose rename
/// replaces a link the same way.)
public static class OwnFile
{
    /// A file opened with the mode (Open, OpenOrCreate or Append) and access; FileShare.None takes an
    /// exclusive lock on it (flock on Unix) and throws an IOException whose HResult is EAGAIN (11) when another
    /// process holds one. A new file gets the given permissions.
    public static SafeFileHandle Open(string path, FileMode mode, FileAccess access, FileShare share = FileShare.ReadWrite,
        UnixFileMode newFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead)
    {
        var full = Path.GetFullPath(path);
        if (!OperatingSystem.IsLinux()) return OpenPortably(full, mode, access, share);
        var flags = access switch
        {
            FileAccess.Read => Native.O_RDONLY,
            FileAccess.Write => Native.O_WRONLY,
            _ => Native.O_RDWR,
        } | mode switch
        {
            FileMode.Open => 0,
            FileMode.OpenOrCreate => Native.O_CREAT,
            FileMode.Append => Native.O_CREAT | Native.O_APPEND,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Open, OpenOrCreate or Append"),
        };
        // O_NOFOLLOW: a link put there after the look below is refused by the kernel, not followed. O_NONBLOCK: a
        // pipe without a reader fails at once instead of holding the opener.
        var fd = OpenOnLinux(full, flags | Native.O_NOFOLLOW | Native.O_NONBLOCK | Native.O_NOCTTY | Native.O_CLOEXEC, (int)newFileMode);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (Native.KindAndSizeOf(fd).Kind != FileKind.Regular) throw new IOException($"{full} is not a regular file (a device or a pipe)");
            if (share == FileShare.None) Lock(full, fd);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static int OpenOnLinux(string path, int flags, int newFileMode)
    {
        for (var attempt = 0; ; attempt++)
        {
            var fd = Native.open(path, flags, newFileMode);
            if (fd >= 0) return fd;
            var errno = Marshal.GetLastPInvokeError();
            if (errno == Native.EINTR) continue;
            // A link in the file's place: the link goes (unlinking never touches what it names) and a new file of
            // our own is made; O_EXCL, so what is opened is that new file and nothing put there meanwhile.
            if (errno == Native.ELOOP && (flags & Native.O_CREAT) != 0 && attempt < 3 && Native.KindOf(path) == FileKind.SymbolicLink)
            {
                File.Delete(path);
                flags |= Native.O_EXCL;
                continue;
            }
            if (errno == Native.EEXIST && attempt < 3)
            {
                flags &= ~Native.O_EXCL; // something came in the link's place meanwhile: opened as it is, never followed
                continue;
            }
            throw errno switch
            {
                Native.ELOOP => new IOException($"{path} is a symbolic link"),
                Native.ENOENT or Native.ENOTDIR => new FileNotFoundException($"{path} does not exist", path),
                Native.EACCES => new UnauthorizedAccessException($"{path} may not be written"),
                Native.EROFS => new IOException($"{path} is on a read-only file system"),
                21 => new IOException($"{path} is a folder, not a file"), // EISDIR
                _ => new IOException($"{path} cannot be opened (errno {errno})"),
            };
        }
    }

    private static void Lock(string path, int fd)
    {
        while (Native.flock(fd, Native.LOCK_EX | Native.LOCK_NB) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == Native.EINTR) continue;
            if (errno == Native.EAGAIN) throw new IOException($"{path} is locked by another process", Native.EAGAIN);
            throw new IOException($"{path} cannot be locked (errno {errno})");
        }
    }

    private static SafeFileHandle OpenPortably(string path, FileMode mode, FileAccess access, FileShare share)
    {
        var kind = Native.KindOf(path);
        if (kind == FileKind.SymbolicLink && mode != FileMode.Open) File.Delete(path);
        else if (kind == FileKind.Directory) throw new IOException($"{path} is a folder, not a file");
        return File.OpenHandle(path, mode, mode == FileMode.Append ? FileAccess.Write : access, share);
    }
}
