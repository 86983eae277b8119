using System.Runtime.InteropServices;

namespace Rupawira.Desktop;

/// Counts the presses of the main mouse button as the X server reports them (XInput 2 raw events, on a
/// connection of its own), so a press and release that reach the window library within one frame still count.
/// Raw events are what the devices did, wherever the pointer was: the host counts them only while the window has
/// the focus and the pointer is over it. Not available without an X display or XInput 2.1; then the host reads
/// the library's edges alone.
internal sealed unsafe class SystemClicks : Platform.IClickCounter
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;
    private const int EventBytes = 192; // sizeof(XEvent): 24 longs
    private const int CookieExtensionOffset = 32;
    private const int CookieEvtypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawDetailOffset = 56;

    private readonly IntPtr _x11;
    private readonly IntPtr _xi;
    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged<IntPtr, int> _pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> _freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> _closeDisplay;
    private bool _disposed;

    private SystemClicks(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// The counter on the display the window is on, or null (with the reason) where there is none.
    public static SystemClicks? TryOpen(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X display";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) { why = "libX11 is missing"; return null; }
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            why = "libXi is missing";
            return null;
        }
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var display = open(null);
            if (display == IntPtr.Zero) { why = "the display refused a second connection"; return Fail(x11, xi); }
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            int opcode, firstEvent, firstError;
            var name = "XInputExtension\0"u8;
            fixed (byte* n = name)
                if (queryExtension(display, n, &opcode, &firstEvent, &firstError) == 0)
                {
                    close(display);
                    why = "the display has no XInput";
                    return Fail(x11, xi);
                }
            var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            int major = 2, minor = 1;
            if (queryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                close(display);
                why = "the display has no XInput 2.1";
                return Fail(x11, xi);
            }
            var root = ((delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
            var select = (delegate* unmanaged<IntPtr, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            var bits = stackalloc byte[4];
            bits[XiRawButtonPress / 8] |= 1 << (XiRawButtonPress % 8);
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            select(display, root, &mask, 1);
            ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
            return new SystemClicks(x11, xi, display, opcode);
        }
        catch (EntryPointNotFoundException e)
        {
            why = e.Message;
            return Fail(x11, xi);
        }
    }

    private static SystemClicks? Fail(IntPtr x11, IntPtr xi)
    {
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
        return null;
    }

    /// Drains what arrived since the last call (never waits) and returns how many main-button presses it held.
    /// A bound on the events read a call keeps a flood from holding the frame.
    public int TakePresses()
    {
        if (_disposed) return 0;
        var presses = 0;
        var ev = stackalloc byte[EventBytes];
        for (var n = 0; n < 1024 && _pending(_display) > 0; n++)
        {
            _nextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtensionOffset) != _opcode) continue;
            if (*(int*)(ev + CookieEvtypeOffset) != XiRawButtonPress || _getEventData(_display, ev) == 0) continue;
            var data = *(byte**)(ev + CookieDataOffset);
            if (data != null && *(int*)(data + RawDetailOffset) == 1) presses++;
            _freeEventData(_display, ev);
        }
        return presses;
    }

    /// The presses the system reported that count for the window: all of them while it has the focus and the
    /// pointer (in window units) is over it, none otherwise (a click on another window, or beside this one).
    public static int MeantForWindow(int presses, bool focused, System.Numerics.Vector2 pointer, int width, int height) =>
        focused && pointer.X >= 0 && pointer.Y >= 0 && pointer.X < width && pointer.Y < height ? presses : 0;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _closeDisplay(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
