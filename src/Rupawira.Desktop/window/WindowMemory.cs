using Raylib_cs;
using Rupawira.Engine;

namespace Rupawira.Desktop;

/// Opens the window as the user left it and remembers how it is left: the command line's --windowed and
/// --fullscreen win over the remembered state, which wins over the default 540x960.
public sealed class WindowMemory
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly string _path;
    private readonly EngineLog _log;
    private readonly bool _positionKnown;
    private readonly WindowState? _remembered;
    private WindowState _state;

    public WindowMemory(string path, CommandLine options, EngineLog log)
    {
        _path = path;
        _log = log;
        var remembered = _remembered = WindowState.Load(path, log);
        _positionKnown = remembered is not null;
        var (width, height) = options.WindowSize ?? (remembered is { } r ? (r.Width, r.Height) : (DefaultWidth, DefaultHeight));
        _state = new WindowState
        {
            X = remembered?.X ?? 0,
            Y = remembered?.Y ?? 0,
            Width = width,
            Height = height,
            Fullscreen = options.Fullscreen ?? remembered?.Fullscreen ?? false,
        };
    }

    /// The size to open the window at.
    public int Width => _state.Width;
    public int Height => _state.Height;

    /// Once the window is open: fits it to the monitors there are now, moves it where it was, and goes full
    /// screen if asked.
    public void Apply()
    {
        // Monitors and window positions are in pixels; the window's size is in screen units, which a high-density
        // display scales by its factor. The fitting is done in pixels.
        var dpi = Raylib.GetWindowScaleDPI();
        float sx = MathF.Max(1, dpi.X), sy = MathF.Max(1, dpi.Y);
        var monitors = new MonitorArea[Raylib.GetMonitorCount()];
        for (var i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        var inPixels = _state with { Width = (int)(_state.Width * sx), Height = (int)(_state.Height * sy) };
        // Without a remembered position the window is centred where it opened.
        if (!_positionKnown) inPixels = inPixels with { X = int.MinValue, Y = int.MinValue };
        var placed = inPixels.PlaceOn(monitors, Raylib.GetCurrentMonitor());
        placed = placed with { Width = (int)MathF.Round(placed.Width / sx), Height = (int)MathF.Round(placed.Height / sy) };
        if (placed.Width != _state.Width || placed.Height != _state.Height)
        {
            Raylib.SetWindowSize(placed.Width, placed.Height);
            _log.Info($"window size {_state.Width}x{_state.Height} does not fit the screen; opened at {placed.Width}x{placed.Height}");
        }
        if (monitors.Length > 0) Raylib.SetWindowPosition(placed.X, placed.Y);
        _state = placed;
        // Straight to full screen: the plain window's place just asked for may not be reported back yet.
        if (placed.Fullscreen && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// F11: full screen on or off. The plain window's size and place are noted first, as full screen hides them.
    public void ToggleFullscreen()
    {
        NotePlainWindow();
        Raylib.ToggleBorderlessWindowed();
    }

    /// Writes how the window is left: the plain window's size and place (those noted before full screen, when it
    /// is on) and whether full screen is on. Call before the window closes.
    public void Save() => SaveInBackground().Wait();

    /// Reads the window's state now, on the window's thread, and writes the file on a worker: the exit goes on
    /// closing the window meanwhile instead of waiting for the disk. Wait for the task before the process ends.
    public Task SaveInBackground()
    {
        NotePlainWindow();
        _state = _state with { Fullscreen = IsFullscreen };
        var state = _state;
        // A window left as it was found costs the exit no write.
        return state == _remembered ? Task.CompletedTask : Task.Run(() => state.Save(_path, _log));
    }

    // Read only when needed, not every frame: asking for the window's place is a round trip to the display server.
    private void NotePlainWindow()
    {
        if (IsFullscreen) return;
        var at = Raylib.GetWindowPosition();
        _state = _state with { X = (int)at.X, Y = (int)at.Y, Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
    }
}
