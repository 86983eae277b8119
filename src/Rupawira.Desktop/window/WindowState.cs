using System.Text.Json;
using Rupawira.Engine;

namespace Rupawira.Desktop;

/// A monitor's area on the desktop, in window coordinates.
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// The window's size, position and full-screen state as the user left them, kept in a small JSON file beside
/// the preferences. The size and position are those of the plain window, also while full screen is on, so
/// leaving full screen next time returns to them.
public sealed record WindowState
{
    public const string FileName = "window.json";
    public const int MinWidth = 180;
    public const int MinHeight = 320;
    private const int MaxFileBytes = 64 * 1024;

    public int X { get; init; }
    public int Y { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public bool Fullscreen { get; init; }

    /// The remembered state, or null when there is none yet or the file is unreadable (one log line; the file
    /// is left for the next save to replace).
    public static WindowState? Load(string path, EngineLog log)
    {
        try
        {
            // A few numbers never fill more than a few kilobytes.
            if (ReadableFile.ReadBytes(path, MaxFileBytes) is not { } bytes) return null;
            var state = Parse(bytes);
            if (state.Width <= 0 || state.Height <= 0) throw new FormatException($"no usable size ({state.Width}x{state.Height})");
            return state;
        }
        // The JSON library's own exception is not named here: that alone would load the library at every start,
        // also when there is no file to read.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or NotSupportedException)
        {
            log.Warning($"window state at {path} ignored: {e.Message}");
            return null;
        }
    }

    /// Writes the state atomically, without waiting for the disk to make it durable: the exit does not wait on
    /// a busy disk for the window's place, which a power cut may at worst take back to the default. A failure is
    /// one log line.
    public void Save(string path, EngineLog log)
    {
        try { AtomicFile.Write(path, ToJson(), disk: SystemDiskSteps.Unflushed); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"window state could not be saved to {path}: {e.Message}");
        }
    }

    // Read by hand: the serializer's first use cost the start several milliseconds.
    private static WindowState Parse(byte[] json) => JsonFile.Read(json, Parse);

    private static WindowState Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"the file holds a {root.ValueKind}, not an object");
        int Number(string name) => !root.TryGetProperty(name, out var v) ? 0
            : v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw new FormatException($"{name} is not a whole number");
        var fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException("fullscreen is not true or false"),
        };
        return new WindowState { X = Number("x"), Y = Number("y"), Width = Number("width"), Height = Number("height"), Fullscreen = fullscreen };
    }

    // Whole numbers and a flag need no escaping; the JSON writer's first use cost the exit some 25 ms.
    private byte[] ToJson() => System.Text.Encoding.UTF8.GetBytes(string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{{\n  \"x\": {X},\n  \"y\": {Y},\n  \"width\": {Width},\n  \"height\": {Height},\n  \"fullscreen\": {(Fullscreen ? "true" : "false")}\n}}"));

    /// Fits the state to the monitors there are now: a window whose top-left corner lies on no monitor is
    /// centred on the fallback one, and a size larger than its monitor shrinks to it.
    public WindowState PlaceOn(MonitorArea[] monitors, int fallbackMonitor)
    {
        if (monitors.Length == 0) return this with { Width = Math.Max(MinWidth, Width), Height = Math.Max(MinHeight, Height) };
        var index = -1;
        for (var i = 0; i < monitors.Length && index < 0; i++)
            if (monitors[i].Contains(X, Y)) index = i;
        var onScreen = index >= 0;
        var monitor = monitors[onScreen ? index : Math.Clamp(fallbackMonitor, 0, monitors.Length - 1)];
        var width = Math.Clamp(Width, Math.Min(MinWidth, monitor.Width), Math.Max(MinWidth, monitor.Width));
        var height = Math.Clamp(Height, Math.Min(MinHeight, monitor.Height), Math.Max(MinHeight, monitor.Height));
        // Kept whole on its monitor where it fits; the left and top edges win on a monitor smaller than the minimum.
        var x = onScreen ? Math.Max(monitor.X, Math.Min(X, monitor.X + monitor.Width - width)) : monitor.X + (monitor.Width - width) / 2;
        var y = onScreen ? Math.Max(monitor.Y, Math.Min(Y, monitor.Y + monitor.Height - height)) : monitor.Y + (monitor.Height - height) / 2;
        return this with { X = x, Y = y, Width = width, Height = height };
    }
}

