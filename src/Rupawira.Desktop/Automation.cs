/*
 * Drives the running window from a text file, so a script can act as the user and record the
 * result. Each frame is meant to be bracketed by two calls: BeforeFrame reads newly completed
 * lines into a queue and runs as many as this frame allows, and AfterFrame carries out what needs
 * the finished picture. The two share a small list of postponed commands, which also holds back
 * the queue until it is emptied. Everything touches the engine through IAutomationTarget, and a
 * bad command is logged and passed over rather than ending the run.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Rupawira.Engine;
using Rupawira.Platform;
using WindowPoint = System.Numerics.Vector2;

namespace Rupawira.Desktop;

/// What the automation channel drives: the running engine, the mouse path and the screen.
public interface IAutomationTarget
{
    GameEngine Engine { get; }
    Viewport Viewport { get; }
    /// A press or release at a window pixel, through the same path as the mouse.
    void Pointer(bool down, WindowPoint windowPosition);
    /// <summary>
    /// Null means the screen could not be read; Shot then logs an error and writes no file.
    /// </summary>
    Texture2D? ReadScreen();
}

/// Reads commands, one a line, from a file as it grows, and plays them into the window between frames:
/// tap NAME, type TEXT, key KEYNAME, wait SECONDS, shot PNG-PATH, dump JSON-PATH, quit.
/// A file that does not exist yet is waited for. Files it writes appear whole (temporary file, then rename).
public sealed class Automation : IDisposable
{
    private readonly string _path;
    private readonly EngineLog _log;
    private readonly Queue<string> _commands = new();
    /// <summary>
    /// Holds at most one entry: Run adds no more than one, and BeforeFrame calls Run only while
    /// this is empty.
    /// </summary>
    private readonly List<(string Verb, string Argument)> _afterFrame = new();
    private readonly StringBuilder _partialLine = new();
    /// <summary>
    /// Kept between reads because it remembers a UTF-8 character whose bytes are split over two of
    /// them.
    /// </summary>
    private readonly Decoder _decoder = new UTF8Encoding(false).GetDecoder();
    private readonly byte[] _bytes = new byte[4096];
    /// <summary>
    /// One more than the byte buffer: bytes held over in the decoder can yield a character on top
    /// of one for each new byte.
    /// </summary>
    private readonly char[] _chars = new char[4097];
    private FileStream? _stream;
    /// <summary>
    /// Where a tap's press still has to be let go; null when no press is outstanding.
    /// </summary>
    private WindowPoint? _pendingRelease;
    private double _waitUntil;

    public Automation(string path, EngineLog log)
    {
        // Made absolute here, so a later change of the working directory does not move the file
        // being awaited.
        _path = Path.GetFullPath(path);
        _log = log;
        _log.Info($"automation: reading commands from {_path}");
    }

    /// Set once a quit command has run.
    public bool QuitRequested { get; private set; }

    /// Before the engine's frame: reads new lines and feeds this frame's input.
    public void BeforeFrame(IAutomationTarget target, double now)
    {
        ReadNewLines();
        // Letting go comes before new commands, so a press lasts through one engine frame. With
        // "tap A" then "tap B", frame 1 presses A, frame 2 releases A and presses B, frame 3
        // releases B.
        if (_pendingRelease is { } release)
        {
            target.Pointer(false, release);
            _pendingRelease = null;
        }
        // Type and key commands can share a frame, but a tap, a shot, a dump, a quit or a wait
        // above zero stops the loop. So a shot shows the state before the commands that follow it.
        // Nothing runs once quitting is requested.
        while (_commands.Count > 0 && now >= _waitUntil && _afterFrame.Count == 0 && _pendingRelease is null && !QuitRequested)
            Run(_commands.Dequeue(), target, now);
    }

    /// After the frame is drawn (before it is shown): screenshots, dumps, quitting.
    public void AfterFrame(IAutomationTarget target)
    {
        foreach (var (verb, argument) in _afterFrame)
        {
            // A file that cannot be written costs only its own command: the error is logged and
            // the list is still cleared, which lets the queue move on.
            try
            {
                switch (verb)
                {
                    case "shot": Shot(target, argument); break;
                    case "dump": WriteAtomically(argument, Dump(target)); break;
                    case "quit": QuitRequested = true; break;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _log.Error($"automation: {verb} {argument} failed: {e.Message}");
            }
        }
        _afterFrame.Clear();
    }

    private void Run(string line, IAutomationTarget target, double now)
    {
        var trimmed = line.Trim();
        if (trimmed.Length == 0 || trimmed.StartsWith('#')) return;
        var space = trimmed.IndexOf(' ');
        var verb = (space < 0 ? trimmed : trimmed[..space]).ToLowerInvariant();
        // type keeps its text exactly as written after the first space.
        var argument = space < 0 ? "" : verb == "type" ? line.TrimStart()[(space + 1)..] : trimmed[(space + 1)..].Trim();
        switch (verb)
        {
            case "tap": Tap(target, argument); break;
            case "type": target.Engine.Events.TextInput(argument); break;
            case "key": Key(target, argument); break;
            case "wait":
                // Counted from this frame's time: at now = 12.0, "wait 1.5" holds the queue until
                // the first frame at 13.5 or later. The decimal sign is a point in every locale;
                // negative numbers are refused.
                if (double.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0)
                    _waitUntil = now + seconds;
                else _log.Warning($"automation: wait needs seconds, not '{argument}'");
                break;
            case "shot":
            case "dump":
                if (argument.Length == 0) { _log.Warning($"automation: {verb} needs a file path"); break; }
                _afterFrame.Add((verb, argument));
                break;
            case "quit": _afterFrame.Add((verb, "")); break;
            default: _log.Warning($"automation: unknown command '{trimmed}'"); break;
        }
    }

    private void Tap(IAutomationTarget target, string name)
    {
        var go = target.Engine.Find(name);
        if (go is null || !go.ActiveInHierarchy)
        {
            _log.Warning($"automation: no active object '{name}' to tap");
            return;
        }
        // The centre is remembered for the release too, so both land on the same pixel even if the
        // object moves in between.
        var centre = target.Viewport.ToWindow(go.Rect.WorldRect.Center);
        target.Pointer(true, centre);
        _pendingRelease = centre;
    }

    private void Key(IAutomationTarget target, string text)
    {
        bool ctrl = false, shift = false;
        // The last part is the key and those before it are modifiers: "ctrl+shift+A" gives A with
        // both flags set. An empty text leaves no parts, which is tested before the last one is
        // read.
        var parts = text.Split('+', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length - 1; i++)
        {
            if (parts[i].Equals("ctrl", StringComparison.OrdinalIgnoreCase)) ctrl = true;
            else if (parts[i].Equals("shift", StringComparison.OrdinalIgnoreCase)) shift = true;
        }
        // TryParse also accepts bare numbers, so IsDefined turns away those that name no key.
        if (parts.Length == 0 || !Enum.TryParse<Key>(parts[^1], ignoreCase: true, out var key) || !Enum.IsDefined(key))
        {
            _log.Warning($"automation: unknown key '{text}'");
            return;
        }
        target.Engine.Events.KeyDown(key, ctrl, shift);
    }

    private void Shot(IAutomationTarget target, string path)
    {
        var screen = target.ReadScreen();
        if (screen is null)
        {
            _log.Error($"automation: the screen could not be read for {path}");
            return;
        }
        WriteAtomically(path, PngEncoder.Encode(screen));
        _log.Info($"automation: screenshot written to {path}");
    }

    /// The loaded scene's active objects with their window rectangles, texts and component kinds, as JSON.
    public static byte[] Dump(IAutomationTarget target)
    {
        using var buffer = new MemoryStream();
        // This inner block must close before the buffer is read, since disposing the writer
        // flushes its last bytes.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            var scene = target.Engine.ActiveScene;
            var viewport = target.Viewport;
            json.WriteStartObject();
            json.WriteString("scene", scene?.Name);
            json.WriteStartArray("objects");
            // With no scene loaded the name is written as null and the array stays empty.
            scene?.VisitActive(go =>
            {
                var r = viewport.ToWindow(go.Rect.WorldRect);
                json.WriteStartObject();
                json.WriteString("name", go.Name);
                json.WriteString("path", go.Path);
                json.WriteStartObject("rect");
                json.WriteNumber("x", MathF.Round(r.X, 2));
                json.WriteNumber("y", MathF.Round(r.Y, 2));
                json.WriteNumber("w", MathF.Round(r.Width, 2));
                json.WriteNumber("h", MathF.Round(r.Height, 2));
                json.WriteEndObject();
                // A Text component wins over an InputField; an object with neither gets no "text"
                // entry.
                if ((go.GetComponent<Text>()?.Value ?? go.GetComponent<InputField>()?.Text) is { } text) json.WriteString("text", text);
                json.WriteStartArray("components");
                foreach (var c in go.Components) json.WriteStringValue(c.GetType().Name);
                json.WriteEndArray();
                json.WriteEndObject();
            });
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteAtomically(string path, byte[] contents)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The temporary file sits beside its target, so the move is a rename within one directory;
        // the process id keeps two running instances from sharing it.
        var temp = full + ".tmp-" + Environment.ProcessId;
        File.WriteAllBytes(temp, contents);
        File.Move(temp, full, overwrite: true);
    }

    private void ReadNewLines()
    {
        if (_stream is null)
        {
            if (!File.Exists(_path)) return;
            // Sharing write and delete lets the script go on appending while the file is held
            // open. A failed opening is tried again next frame.
            try { _stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        }
        int read;
        // The stream stays open and keeps its position, so each call gets only what was appended
        // since. A last line without a newline waits in _partialLine until one arrives.
        while ((read = _stream.Read(_bytes, 0, _bytes.Length)) > 0)
        {
            var count = _decoder.GetChars(_bytes, 0, read, _chars, 0);
            for (var i = 0; i < count; i++)
            {
                var ch = _chars[i];
                if (ch == '\n')
                {
                    _commands.Enqueue(_partialLine.ToString().TrimEnd('\r'));
                    _partialLine.Clear();
                }
                else _partialLine.Append(ch);
            }
        }
    }

    public void Dispose() => _stream?.Dispose();
}
