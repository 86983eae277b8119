using System.Diagnostics;
using System.Text;
using Rupawira.Engine;

namespace Rupawira.Desktop.Platform;

/// What a helper program did: its exit code and the start of its standard output.
public readonly record struct ProgramOutcome(int ExitCode, string Output);

/// Finds and runs helper programs (clipboard, opener, fontconfig...).
public interface IProgramRunner
{
    /// The program's full path when it is installed (on PATH), else null.
    string? Find(string program);

    /// Runs the program to its end and tells how it ended; throws when it cannot start or runs past its time limit
    /// (it is then stopped, with its children). The file, when one is given, is its standard input.
    ProgramOutcome Run(string program, IReadOnlyList<string> arguments, string? standardInputFile = null, TimeSpan? limit = null);
}

/// Runs real programs, each the same way: an argument list, never a shell, so a path cannot become a command;
/// the standard input fed from a file, or closed at once; output and errors read as they come, the start kept
/// and the rest dropped, so a chatty helper neither fills the terminal nor blocks on a full pipe; a time limit,
/// after which the program and its children are killed; the exit code read. Programs still running when the
/// app leaves are killed (<see cref="StopAll"/>). A helper that failed leaves its first lines of output in the log.
public sealed class SystemProgramRunner : IProgramRunner
{
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(10);
    private const int KeptOutputChars = 4096;
    private const int LoggedLines = 3;
    // After the program ends, how long its output may still take to arrive. A clipboard program leaves a child
    // behind that keeps the selection and the pipes it inherited: their end is not waited for.
    private static readonly TimeSpan OutputGrace = TimeSpan.FromMilliseconds(200);

    private readonly Action<string> _logWarning;
    private readonly object _gate = new();
    // Made with the first program: the process types cost the start of the app a few milliseconds.
    private HashSet<Process>? _running;
    private bool _stopped;

    public SystemProgramRunner(Action<string> logWarning) => _logWarning = logWarning;

    public SystemProgramRunner(EngineLog log) : this(log.Warning) { }

    public string? Find(string program)
    {
        if (Path.IsPathRooted(program)) return File.Exists(program) ? program : null;
        var extensions = OperatingSystem.IsWindows() ? new[] { ".exe", "" } : new[] { "" };
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var extension in extensions)
            {
                var candidate = Path.Combine(folder, program + extension);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    public ProgramOutcome Run(string program, IReadOnlyList<string> arguments, string? standardInputFile = null, TimeSpan? limit = null)
    {
        var timeLimit = limit ?? DefaultLimit;
        using var input = standardInputFile is null ? null : OpenInput(standardInputFile);
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);

        using var process = new Process { StartInfo = start };
        lock (_gate)
        {
            if (_stopped) throw new InvalidOperationException($"{program} was not started: the app is leaving");
            if (!process.Start()) throw new IOException($"{program} did not start");
            (_running ??= new()).Add(process);
        }
        using var stop = new CancellationTokenSource();
        KeptOutput output = new(), errors = new();
        try
        {
            var reading = Task.WhenAll(Drain(process.StandardOutput.BaseStream, output, stop.Token), Drain(process.StandardError.BaseStream, errors, stop.Token));
            _ = Feed(process.StandardInput.BaseStream, input, stop.Token);
            if (!process.WaitForExit(timeLimit))
            {
                Kill(process);
                Report(program, $"did not finish within {timeLimit.TotalSeconds:0.#} s and was stopped", errors, output);
                throw new TimeoutException($"{program} did not finish within {timeLimit.TotalSeconds:0.#} s and was stopped");
            }
            reading.Wait(OutputGrace);
            var outcome = new ProgramOutcome(process.ExitCode, output.Text);
            if (outcome.ExitCode != 0) Report(program, $"exited with code {outcome.ExitCode}", errors, output);
            return outcome;
        }
        finally
        {
            stop.Cancel();
            lock (_gate) _running?.Remove(process);
        }
    }

    /// Kills every program still running, with its children, and starts no more. Touches nothing but processes,
    /// so it may run on any thread, also while the frame thread is stuck.
    public void StopAll()
    {
        lock (_gate)
        {
            _stopped = true;
            if (_running is null) return;
        }
        KillRunning();
    }

    // Apart, so an app that ran no program does not load the process types to leave.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void KillRunning()
    {
        Process[] running;
        lock (_gate) running = [.. _running!];
        foreach (var process in running) Kill(process);
    }

    private static FileStream OpenInput(string path)
    {
        // A pipe or a device named as the input could feed the helper for ever.
        if (FileKinds.Of(path) != FileKind.Regular) throw new IOException($"{path} is not a regular file");
        return File.OpenRead(path);
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(1000);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException or AggregateException)
        {
            // Gone already, or some of its children were.
        }
    }

    // Writes the file to the program's standard input and closes it; a program that reads nothing gets an
    // input that ends at once. A program that ends or is killed first breaks the pipe, which is no fault here.
    private static async Task Feed(Stream stdin, FileStream? file, CancellationToken stop)
    {
        try
        {
            if (file is not null) await file.CopyToAsync(stdin, stop).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
        finally
        {
            try { stdin.Close(); } catch (IOException) { }
        }
    }

    private static async Task Drain(Stream stream, KeptOutput output, CancellationToken stop)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer, stop).ConfigureAwait(false)) > 0) output.Add(buffer.AsSpan(0, read));
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
    }

    // The caller tells what the failure means; this adds the helper's own words, when it had any.
    private void Report(string program, string what, KeptOutput errors, KeptOutput output)
    {
        var lines = (errors.Text + "\n" + output.Text).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length == 0) return;
        _logWarning($"{program} ({what}) said: {string.Join(" / ", lines.Take(LoggedLines))}{(lines.Length > LoggedLines ? " ..." : "")}");
    }

    // The first few kilobytes a program writes, as text; the rest is read and dropped.
    private sealed class KeptOutput
    {
        private readonly StringBuilder _text = new();
        private readonly Decoder _decoder = Encoding.UTF8.GetDecoder();

        public string Text
        {
            get { lock (_text) return _text.ToString(); }
        }

        public void Add(ReadOnlySpan<byte> bytes)
        {
            lock (_text)
            {
                var room = KeptOutputChars - _text.Length;
                if (room <= 0) return;
                var chars = new char[Encoding.UTF8.GetMaxCharCount(Math.Min(bytes.Length, room))];
                var count = _decoder.GetChars(bytes[..Math.Min(bytes.Length, room)], chars, flush: false);
                _text.Append(chars, 0, Math.Min(count, room));
            }
        }
    }
}
