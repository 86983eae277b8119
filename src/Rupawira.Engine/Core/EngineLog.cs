namespace Rupawira.Engine;

/// Severity of an engine log line.
public enum LogLevel { Info, Warning, Error }

/// One line of the engine log.
public readonly record struct LogLine(DateTime Time, LogLevel Level, string Message);

/// The engine log: keeps recent lines in memory and forwards each one to its sinks (console, file).
public sealed class EngineLog
{
    private const int MaxKeptLines = 20_000;
    private readonly object _gate = new();
    private readonly List<LogLine> _lines = new();
    private readonly List<Action<LogLine>> _sinks = new();

    public void AddSink(Action<LogLine> sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(DateTime.Now, level, message);
        Action<LogLine>[] sinks;
        lock (_gate)
        {
            if (_lines.Count >= MaxKeptLines) _lines.RemoveRange(0, MaxKeptLines / 2);
            _lines.Add(line);
            sinks = _sinks.ToArray();
        }
        foreach (var sink in sinks)
        {
            try { sink(line); }
            catch { /* a broken sink must not break the app */ }
        }
    }

    /// A snapshot of the kept lines.
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// The messages of the kept lines, oldest first.
    public IReadOnlyList<string> Messages
    {
        get { lock (_gate) return _lines.Select(l => l.Message).ToArray(); }
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    /// Formats a line the way the console and the log file show it.
    public static string Format(LogLine line) =>
        $"{line.Time:yyyy-MM-dd HH:mm:ss.fff} {line.Level.ToString().ToUpperInvariant(),-7} {line.Message}";

    /// Writes lines to a file, appending; a file that cannot be written is reported once and then skipped.
    /// Each line goes out whole in one append-mode write, so lines from several threads (or a second
    /// process on the same file) never cut into each other.
    public static Action<LogLine> FileSink(string path, Action<string> onFailure)
    {
        AppendOnlyFile? file = null;
        var failed = false;
        var gate = new object();
        return line =>
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(Format(line) + "\n");
            lock (gate)
            {
                if (failed) return;
                try
                {
                    file ??= AppendOnlyFile.Open(path);
                    file.Write(bytes);
                }
                catch (Exception e)
                {
                    failed = true;
                    onFailure($"log file {path} cannot be written: {e.Message}");
                }
            }
        };
    }
}
