using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rupawira.Engine;

/// A file opened for appending only. On Linux it is opened with O_APPEND and each Write is one write()
/// call, so the kernel puts every record at the end whole, whoever else appends. (.NET's FileMode.Append
/// only seeks to the end once, and two writers then overwrite each other.) Elsewhere it is a FileStream.
/// A symbolic link in the file's place is replaced by a new file, never written through (OwnFile).
internal sealed unsafe class AppendOnlyFile : IDisposable
{
    private readonly SafeFileHandle? _handle;
    private readonly int _fd = -1;
    private readonly FileStream? _stream;

    private AppendOnlyFile(SafeFileHandle handle)
    {
        _handle = handle;
        _fd = (int)handle.DangerousGetHandle();
    }

    private AppendOnlyFile(FileStream stream) => _stream = stream;

    public static AppendOnlyFile Open(string path)
    {
        var handle = OwnFile.Open(path, FileMode.Append, FileAccess.Write);
        if (OperatingSystem.IsLinux()) return new AppendOnlyFile(handle);
        var stream = new FileStream(handle, FileAccess.Write);
        stream.Seek(0, SeekOrigin.End);
        return new AppendOnlyFile(stream);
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
        _handle?.Dispose();
    }
}
