using System.Runtime.InteropServices;

namespace Rupawira.Desktop.Platform;

/// Counts the window's own left-button-down messages, so a press and release that reach the window library
/// within one frame still count: the window's procedure is wrapped by one that counts them and hands every message
/// on unchanged. The system calls a window procedure with no object of the app's, so the count and the procedure it
/// wraps are the process's; the app has one window, and a second counter is refused.
public sealed unsafe partial class WindowsClicks : IClickCounter
{
    private const int WindowProcedure = -4; // GWLP_WNDPROC
    private const uint LeftButtonDown = 0x0201, LeftButtonDoubleClick = 0x0203;

    private static IntPtr _wrapped;
    private static int _presses;
    private static int _open;
    private readonly IntPtr _window;
    private bool _disposed;

    private WindowsClicks(IntPtr window) => _window = window;

    /// The counter on the app's window, or null (with the reason).
    public static WindowsClicks? TryOpen(out string? why)
    {
        why = null;
        var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) { why = "the window has no handle"; return null; }
        if (Interlocked.Exchange(ref _open, 1) == 1) { why = "the window's clicks are counted already"; return null; }
        // The procedure to hand on to is known before the window may call the new one.
        _wrapped = GetWindowLongPtrW(window, WindowProcedure);
        if (_wrapped == IntPtr.Zero || SetWindowLongPtrW(window, WindowProcedure, (IntPtr)(delegate* unmanaged<IntPtr, uint, nuint, nint, nint>)&Procedure) == IntPtr.Zero)
        {
            why = $"the window's procedure could not be wrapped (error {Marshal.GetLastPInvokeError()})";
            Volatile.Write(ref _open, 0);
            return null;
        }
        return new WindowsClicks(window);
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(IntPtr window, uint message, nuint wParam, nint lParam)
    {
        if (message is LeftButtonDown or LeftButtonDoubleClick) Interlocked.Increment(ref _presses);
        return CallWindowProcW(_wrapped, window, message, wParam, lParam);
    }

    public int TakePresses() => _disposed ? 0 : Interlocked.Exchange(ref _presses, 0);

    /// Puts the window's own procedure back.
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SetWindowLongPtrW(_window, WindowProcedure, _wrapped);
        Volatile.Write(ref _open, 0);
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial IntPtr GetWindowLongPtrW(IntPtr window, int index);

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(IntPtr procedure, IntPtr window, uint message, nuint wParam, nint lParam);
}
