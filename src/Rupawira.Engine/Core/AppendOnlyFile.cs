using System.Runtime.InteropServices;

namespace Rupawira.Engine;

/// A file opened for appending only. On Linux it is opened with O_APPEND and each Write is one write()
/// call, so the kernel puts every record at the end whole, whoever else appends. (.NET's FileMode.Append
/// only seeks to the end once, and two writers then overwrite each other.) Elsewhere it is a FileStream.
internal sealed unsafe class AppendOnlyFile : IDisposable
{
    private readonly int _fd = -1;
    private readonly FileStream? _stream;

    private AppendOnlyFile(int fd) => _fd = fd;
    private AppendOnlyFile(FileStream stream) => _stream = stream;

    public static AppendOnlyFile Open(string path)
    {
        if (!OperatingSystem.IsLinux())
            return new AppendOnlyFile(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        var fd = Native.open(path, Native.O_WRONLY | Native.O_CREAT | Native.O_APPEND | Native.O_CLOEXEC, 0b110_110_110);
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
            nint written;
            fixed (byte* p = bytes) written = Native.write(_fd, p + done, bytes.Length - done);
            if (written < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == Native.EINTR) continue;
                throw new IOException($"write failed (errno {errno})");
            }
            done += (int)written;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        if (_fd >= 0) Native.close(_fd);
    }
}
