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
    Texture2D? ReadScreen();
}

/// Reads commands, one a line, from a file as it grows (or from a pipe), and plays them into the window
/// between frames: tap NAME, type TEXT, key KEYNAME, wait SECONDS, shot PNG-PATH, dump JSON-PATH, quit.
/// A file that does not exist yet is waited for. Files it writes appear whole (temporary file, then rename),
/// and only where a new or a regular file is.
public sealed class Automation : IDisposable
{
    /// A command line longer than this is skipped with one log line.
    public const int MaxLineBytes = 4096;
    /// Lines read ahead of the frames; the reader waits when this many are queued.
    private const int MaxQueuedLines = 256;
    /// Complaints about bad commands are logged up to this many; a flood of garbage is not copied into the log.
    private const int MaxComplaints = 100;

    private readonly string _path;
    private readonly EngineLog _log;
    private readonly System.Collections.Concurrent.BlockingCollection<string> _commands = new(MaxQueuedLines);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<(string Verb, string Argument)> _afterFrame = new();
    private WindowPoint? _pendingRelease;
    private double _waitUntil;
    private int _complaints;

    public Automation(string path, EngineLog log)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        _log.Info($"automation: reading commands from {_path}");
        // Opening and reading a pipe or an endless file can block for ever, so a worker does it; it is a
        // background thread, so leaving the app never waits for it.
        new Thread(ReadCommands) { IsBackground = true, Name = "automation reader" }.Start();
    }

    /// Set once a quit command has run.
    public bool QuitRequested { get; private set; }

    /// Before the engine's frame: reads new lines and feeds this frame's input.
    public void BeforeFrame(IAutomationTarget target, double now)
    {
        if (_pendingRelease is { } release)
        {
            target.Pointer(false, release);
            _pendingRelease = null;
        }
        // At most a queue's worth a frame, so a reader that never runs dry cannot hold the frame.
        for (var run = 0; run < MaxQueuedLines && now >= _waitUntil && _afterFrame.Count == 0 && _pendingRelease is null && !QuitRequested; run++)
        {
            if (!_commands.TryTake(out var line)) break;
            Run(line, target, now);
        }
    }

    /// After the frame is drawn (before it is shown): screenshots, dumps, quitting.
    public void AfterFrame(IAutomationTarget target)
    {
        foreach (var (verb, argument) in _afterFrame)
        {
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
                if (double.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0)
                    _waitUntil = now + seconds;
                else Complain($"automation: wait needs seconds, not '{argument}'");
                break;
            case "shot":
            case "dump":
                if (argument.Length == 0) { Complain($"automation: {verb} needs a file path"); break; }
                _afterFrame.Add((verb, argument));
                break;
            case "quit": _afterFrame.Add((verb, "")); break;
            default: Complain($"automation: unknown command '{trimmed}'"); break;
        }
    }

    private void Tap(IAutomationTarget target, string name)
    {
        var go = target.Engine.Find(name);
        if (go is null || !go.ActiveInHierarchy)
        {
            Complain($"automation: no active object '{name}' to tap");
            return;
        }
        var centre = target.Viewport.ToWindow(go.Rect.WorldRect.Center);
        target.Pointer(true, centre);
        _pendingRelease = centre;
    }

    private void Key(IAutomationTarget target, string text)
    {
        bool ctrl = false, shift = false;
        var parts = text.Split('+', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length - 1; i++)
        {
            if (parts[i].Equals("ctrl", StringComparison.OrdinalIgnoreCase)) ctrl = true;
            else if (parts[i].Equals("shift", StringComparison.OrdinalIgnoreCase)) shift = true;
        }
        if (parts.Length == 0 || !Enum.TryParse<Key>(parts[^1], ignoreCase: true, out var key) || !Enum.IsDefined(key))
        {
            Complain($"automation: unknown key '{text}'");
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
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            var scene = target.Engine.ActiveScene;
            var viewport = target.Viewport;
            json.WriteStartObject();
            json.WriteString("scene", scene?.Name);
            json.WriteStartArray("objects");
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

    // Called by the frames and by the reader.
    private void Complain(string message)
    {
        var complaints = Interlocked.Increment(ref _complaints);
        if (complaints < MaxComplaints) _log.Warning(message);
        else if (complaints == MaxComplaints) _log.Warning($"{message} (further bad commands are not logged)");
    }

    // Refuses devices, pipes and folders with an IOException, which AfterFrame logs.
    private static void WriteAtomically(string path, byte[] contents) => AtomicFile.Write(path, contents);

    /// The reader: waits for the file, then hands each whole line to the frames, forever (a file may grow,
    /// a pipe may get a new writer). Holds at most one line of MaxLineBytes in memory.
    private void ReadCommands()
    {
        var token = _stop.Token;
        var line = new byte[MaxLineBytes];
        var chunk = new byte[4096];
        var length = 0;
        var skipping = false;
        try
        {
            using var stream = OpenWhenThere(token);
            if (stream is null) return;
            while (!token.IsCancellationRequested)
            {
                var read = stream.Read(chunk, 0, chunk.Length);
                if (read == 0)
                {
                    Thread.Sleep(20); // the end for now: the file may grow
                    continue;
                }
                if (skipping && chunk.AsSpan(0, read).IndexOf((byte)'\n') < 0)
                {
                    Thread.Sleep(1); // an endless line: no need to spin a core on it
                    continue;
                }
                for (var i = 0; i < read; i++)
                {
                    var b = chunk[i];
                    if (b == (byte)'\n')
                    {
                        if (!skipping) _commands.Add(Encoding.UTF8.GetString(line, 0, length).TrimEnd('\r'), token);
                        length = 0;
                        skipping = false;
                    }
                    else if (skipping) { }
                    else if (length == MaxLineBytes)
                    {
                        Complain($"automation: a line longer than {MaxLineBytes} bytes was skipped");
                        skipping = true;
                        length = 0;
                    }
                    else line[length++] = b;
                }
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _log.Error($"automation: reading {_path} failed: {e.Message}");
        }
    }

    private FileStream? OpenWhenThere(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            var kind = FileKinds.Of(_path);
            if (kind == FileKind.Directory)
            {
                _log.Error($"automation: {_path} is a folder, not a command file");
                return null;
            }
            // Opening a pipe waits here until something opens it for writing.
            if (kind != FileKind.Missing)
                return new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            Thread.Sleep(50);
        }
        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
    }
}
