using System.Runtime.InteropServices;

namespace Rupawira.Engine;

/// A file opened for appending only. On Linux it is opened with O_APPEND and each Write is one write()
/// call, so the kernel puts every record at the end whole, whoever else appends. (.NET's FileMode.Append
/// only seeks to the end once, and two writers then overwrite each other.) Elsewhere it is a FileStream.
internal sealed class AppendOnlyFile : IDisposable
{
    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
    private const int EINTR = 4;

    private readonly int _fd = -1;
    private readonly FileStream? _stream;

    private AppendOnlyFile(int fd) => _fd = fd;
    private AppendOnlyFile(FileStream stream) => _stream = stream;

    public static AppendOnlyFile Open(string path)
    {
        if (!OperatingSystem.IsLinux())
            return new AppendOnlyFile(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        var fd = open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, 0b110_110_110);
        if (fd < 0) throw new IOException($"open failed (errno {Marshal.GetLastPInvokeError()})");
        return new AppendOnlyFile(fd);
    }

    public void Write(byte[] bytes)
    {
        if (_stream is not null)
        {
            _stream.Write(bytes);
            _stream.Flush();
            return;
        }
        var done = 0;
        while (done < bytes.Length)
        {
            var written = write(_fd, bytes, done, bytes.Length - done);
            if (written < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR) continue;
                throw new IOException($"write failed (errno {errno})");
            }
            done += (int)written;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        if (_fd >= 0) close(_fd);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    private static unsafe nint write(int fd, byte[] bytes, int offset, int count)
    {
        fixed (byte* p = bytes) return write(fd, p + offset, count);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint write(int fd, byte* buffer, nint count);
}
