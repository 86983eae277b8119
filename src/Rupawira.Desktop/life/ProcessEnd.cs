using System.Runtime.InteropServices;

namespace Rupawira.Desktop;

/// Ends the process at once: no exit handler of the runtime or of a native library runs. The operating system
/// takes back the window, the GL context, the sound stream and the files' locks, as it does after any exit, so
/// this is for when everything worth keeping is already written.
public static partial class ProcessEnd
{
    public static void Now(int code)
    {
        if (OperatingSystem.IsWindows()) Environment.Exit(code);
        else Exit(code);
    }

    [LibraryImport("libc.so.6", EntryPoint = "_exit")]
    private static partial void Exit(int status);
}
