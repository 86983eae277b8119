using System.Runtime.InteropServices;

namespace Rupawira.Desktop.Platform;

/// The Windows program is a GUI program, which gets no console: started from a terminal whose output is not
/// redirected, it has no standard output at all. Attached to the console of the program that started it, its
/// usage text and errors still reach that terminal.
public static partial class WindowsConsole
{
    private const int StdOutput = -11, StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);

    /// Attaches to the parent's console when the standard output and error lead nowhere; does nothing when they
    /// are redirected (to a file or a pipe) or there is no console to attach to.
    public static void AttachToParent()
    {
        if (GetStdHandle(StdOutput) != IntPtr.Zero || GetStdHandle(StdError) != IntPtr.Zero) return;
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);
}
