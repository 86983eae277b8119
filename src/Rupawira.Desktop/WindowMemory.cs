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
    private WindowState _state;

    public WindowMemory(string path, CommandLine options, EngineLog log)
    {
        _path = path;
        _log = log;
        var remembered = WindowState.Load(path, log);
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
        if (placed.Fullscreen && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// Every frame: notes the plain window's size and position (kept through full screen, which restores them).
    public void Track()
    {
        if (IsFullscreen)
        {
            if (!_state.Fullscreen) _state = _state with { Fullscreen = true };
            return;
        }
        var at = Raylib.GetWindowPosition();
        int x = (int)at.X, y = (int)at.Y, width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (x != _state.X || y != _state.Y || width != _state.Width || height != _state.Height || _state.Fullscreen)
            _state = new WindowState { X = x, Y = y, Width = width, Height = height, Fullscreen = false };
    }

    public void Save() => _state.Save(_path, _log);
}
