namespace Rupawira.Engine;

/// Severity of an engine log line.
public enum LogLevel { Info, Warning, Error }

/// One line of the engine log. A class, not a struct: the framework's list of a struct of the app's own is compiled
/// at run time, at its first use during the start.
public sealed record LogLine(DateTime Time, LogLevel Level, string Message);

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
        var line = new LogLine(DateTime.Now, level, Escape(message));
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

    /// The message with its control characters written out (\n, \r, \t, \u001b...), so a text from outside (a
    /// file name holding a line break, say) stays inside its own line and cannot pass for another line.
    /// Unicode's line and paragraph separators and its direction overrides are written out too, as they can
    /// make a line look like something else in an editor or a terminal.
    public static string Escape(string message)
    {
        var first = 0;
        while (first < message.Length && !Unprintable(message[first])) first++;
        if (first == message.Length) return message;
        var escaped = new System.Text.StringBuilder(message.Length + 16);
        escaped.Append(message, 0, first);
        for (var i = first; i < message.Length; i++)
        {
            var c = message[i];
            if (!Unprintable(c)) escaped.Append(c);
            else if (c == '\n') escaped.Append("\\n");
            else if (c == '\r') escaped.Append("\\r");
            else if (c == '\t') escaped.Append("\\t");
            else escaped.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }

    // C0 and C1 controls and DEL; the line and paragraph separators; the direction embeddings, overrides and isolates.
    private static bool Unprintable(char c) =>
        c < '\u0020' || c is >= '\u007f' and <= '\u009f' || c is '\u2028' or '\u2029' || c is >= '\u202a' and <= '\u202e' || c is >= '\u2066' and <= '\u2069';

    /// Formats a line the way the console and the log file show it.
    public static string Format(LogLine line) =>
        $"{line.Time:yyyy-MM-dd HH:mm:ss.fff} {line.Level.ToString().ToUpperInvariant(),-7} {line.Message}";

    /// Writes lines to a file, appending; a file that cannot be written is reported once and then skipped.
    /// Each line goes out whole in one append-mode write, so lines from several threads (or a second
    /// process on the same file) never cut into each other. The file stays bounded: one that earlier runs left
    /// at half of <paramref name="maxBytes"/> or more is moved aside to "PATH.old" (replacing the older one) when
    /// the first line comes, and a run that fills it to the limit says so in one more line and writes no more.
    public static Action<LogLine> FileSink(string path, Action<string> onFailure, long maxBytes = DefaultMaxFileBytes)
    {
        AppendOnlyFile? file = null;
        long size = 0;
        var stopped = false;
        var gate = new object();
        return line =>
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(Format(line) + "\n");
            lock (gate)
            {
                if (stopped) return;
                try
                {
                    file ??= OpenBounded(path, maxBytes, out size);
                    if (size + bytes.Length > maxBytes)
                    {
                        stopped = true;
                        file.Write(System.Text.Encoding.UTF8.GetBytes(Format(line with
                        {
                            Level = LogLevel.Warning,
                            Message = $"the log file has reached its limit of {Size(maxBytes)}; the rest of this run is not written to it",
                        }) + "\n"));
                        return;
                    }
                    file.Write(bytes);
                    size += bytes.Length;
                }
                catch (Exception e)
                {
                    stopped = true;
                    onFailure($"log file {path} cannot be written: {e.Message}");
                }
            }
        };
    }

    public const long DefaultMaxFileBytes = 16 * 1024 * 1024;

    private static string Size(long bytes) => bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";

    private static AppendOnlyFile OpenBounded(string path, long maxBytes, out long size)
    {
        // A pipe or a device in the log's place would hold the writer (or pour the log somewhere else); a link
        // there is replaced by a new log when it is opened.
        var kind = Native.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.SymbolicLink)) throw new IOException($"{path} is not a regular file");
        size = kind == FileKind.Regular ? new FileInfo(path).Length : 0;
        if (size >= maxBytes / 2)
        {
            // Best effort: a log that cannot be moved aside is still written to, up to the limit.
            try
            {
                File.Move(path, path + ".old", overwrite: true);
                size = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return AppendOnlyFile.Open(path);
    }
}
