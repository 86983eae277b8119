using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Rupawira.Desktop;

/// The app's lines on the terminal (standard output and standard error), written straight to their descriptors:
/// the console library's first use sets up terminal and signal handling (a thread, and milliseconds of the start)
/// that a few lines do not need. A terminal that is gone takes no lines, silently.
public static class Terminal
{
    private static readonly object Gate = new();
    private static Stream? _out, _error;

    public static void Out(string line) => Write(ref _out, 1, line);

    public static void Error(string line) => Write(ref _error, 2, line);

    private static void Write(ref Stream? stream, int descriptor, string line)
    {
        lock (Gate)
        {
            try
            {
                stream ??= Open(descriptor);
                stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        }
    }

    private static Stream Open(int descriptor)
    {
        if (!OperatingSystem.IsWindows()) return new FileStream(new SafeFileHandle(descriptor, ownsHandle: false), FileAccess.Write, bufferSize: 0);
        Platform.WindowsConsole.AttachToParent();
        return descriptor == 1 ? Console.OpenStandardOutput() : Console.OpenStandardError();
    }
}
