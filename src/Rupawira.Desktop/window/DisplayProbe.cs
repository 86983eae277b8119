using System.Runtime.InteropServices;

namespace Rupawira.Desktop;

/// Finds out, before the window library starts, whether a display answers. On Linux the window library
/// speaks X11 only and crashes inside its set-up when the server it is pointed at does not answer, so the
/// probe opens an X connection of its own first and reads the screen size while it is there.
public static partial class DisplayProbe
{
    /// Whether a window can open; why not; the screen size in pixels (0 when unknown). Disposing it closes the
    /// probe's connection: hold it until the window is open, because an X server whose last client leaves resets
    /// itself, and a window asked for meanwhile waits for the reset (a virtual display with no other client).
    public sealed record Answer(bool Answers, string? Why, int ScreenWidth, int ScreenHeight) : IDisposable
    {
        internal IntPtr Connection;

        public void Dispose()
        {
            var connection = Interlocked.Exchange(ref Connection, IntPtr.Zero);
            if (connection != IntPtr.Zero) XCloseDisplay(connection);
        }
    }

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// Starts asking the display on a worker, so the app can set itself up meanwhile.
    public static Attempt Start(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux()) return new Attempt(Task.FromResult(new Answer(true, null, 0, 0)), "");
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return new Attempt(Task.FromResult(string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? new Answer(false, "there is no display (DISPLAY and WAYLAND_DISPLAY are empty); run it under xvfb-run -a to use a virtual one", 0, 0)
                : new Answer(false, "DISPLAY is empty: the window needs an X display (on Wayland, the compositor's XWayland sets DISPLAY)", 0, 0)), display ?? "");
        }
        return new Attempt(Task.Run(() => OpenX(display)), display);
    }

    public sealed class Attempt(Task<Answer> asking, string display)
    {
        /// The answer; a remote display that drops packets can keep the connection attempt waiting for minutes,
        /// so it is given up after a few seconds.
        public Answer Answer() => asking.Wait(Patience)
            ? asking.Result
            : new Answer(false, $"the X display '{display}' does not answer (no reply within {Patience.TotalSeconds:0} s)", 0, 0);
    }

    private static Answer OpenX(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
                return new Answer(false, $"the X display '{display}' does not answer (no server, or access refused)", 0, 0);
            var screen = XDefaultScreen(connection);
            return new Answer(true, null, XDisplayWidth(connection, screen), XDisplayHeight(connection, screen)) { Connection = connection };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Answer(false, $"the X library (libX11.so.6) is missing: {e.Message}", 0, 0);
        }
    }

    private const string X11 = "libX11.so.6";
    // Source-generated, so the string is marshalled by code compiled ahead of time.
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(IntPtr display, int screen);
}
