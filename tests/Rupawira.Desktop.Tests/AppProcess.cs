using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Rupawira.Desktop.Tests;

/// The real rupawira executable started on a fresh data folder, driven through its automation file.
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly Func<string, string> _pathForApp;
    private int _fileNumber;

    private AppProcess(string workDir, Process process, Func<string, string>? pathForApp = null)
    {
        WorkDir = workDir;
        _process = process;
        _pathForApp = pathForApp ?? (path => path);
    }

    public string WorkDir { get; }
    public string DataDir => Path.Combine(WorkDir, "data");
    public string CommandFile => Path.Combine(WorkDir, "commands.txt");
    public string Output { get { lock (_output) return _output.ToString(); } }
    public bool HasExited => _process.HasExited;
    public int ProcessId => _process.Id;
    public int ExitCode => _process.ExitCode;

    /// The executable built from the Desktop project.
    public static string ExecutablePath() => BuiltApp.ExecutablePath();

    /// Runs the executable to its end with these arguments (for flags that exit at once).
    public static (int ExitCode, string Stdout, string Stderr) RunToEnd(params string[] args) => RunToEnd(new Dictionary<string, string?>(), args);

    /// The same with some environment variables changed (a null value removes the variable).
    public static (int ExitCode, string Stdout, string Stderr) RunToEnd(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = StartInfo(args);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(15_000)) { process.Kill(true); throw new TimeoutException($"rupawira {string.Join(' ', args)} did not exit"); }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// Starts the app in a window on a fresh data folder with an (empty) automation file, with ads off unless asked.
    public static AppProcess Start(params string[] extraArgs) => StartIn(NewWorkDir(), extraArgs);

    /// A fresh temporary folder for one app run.
    public static string NewWorkDir()
    {
        var workDir = Path.Combine(Path.GetTempPath(), "rupawira-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(workDir);
        return workDir;
    }

    /// Starts the app on the data folder of an existing work folder (a second run on the same files).
    public static AppProcess StartIn(string workDir, params string[] extraArgs) => StartIn(workDir, [], extraArgs);

    /// The same with some environment variables set for the app (a sound server of the test's own, say).
    public static AppProcess StartIn(string workDir, IReadOnlyDictionary<string, string> environment, params string[] extraArgs) =>
        StartIn(workDir, [], extraArgs, environment);

    /// Starts the app through a launcher program (its arguments, then the executable and the app's arguments),
    /// for example a virtual display of its own.
    public static AppProcess StartUnder(IReadOnlyList<string> launcher, params string[] extraArgs) => StartIn(NewWorkDir(), launcher, extraArgs);

    /// Starts the app as a user does from a terminal, without --verbose: the terminal gets only warnings, errors
    /// and where the log is.
    public static AppProcess StartQuiet(params string[] extraArgs) => StartIn(NewWorkDir(), [], extraArgs, verbose: false);

    /// Starts another build of the app through a command that ends with its program (Wine and the Windows build,
    /// say), with the paths it is given written as that program sees them.
    public static AppProcess StartBuild(string workDir, IReadOnlyList<string> command, Func<string, string> pathForApp,
        IReadOnlyDictionary<string, string> environment, params string[] extraArgs) =>
        StartIn(workDir, command, extraArgs, environment, pathForApp: pathForApp, withExecutable: false);

    private static AppProcess StartIn(string workDir, IReadOnlyList<string> launcher, string[] extraArgs,
        IReadOnlyDictionary<string, string>? environment = null, bool verbose = true, Func<string, string>? pathForApp = null, bool withExecutable = true)
    {
        if (launcher.Count == 0) RequireDisplay();
        pathForApp ??= path => path;
        File.WriteAllText(Path.Combine(workDir, "commands.txt"), "");
        // No ads unless a test asks for them (a later --ads wins), so no test waits behind one by accident.
        // --verbose puts the whole log on the output the tests read.
        var args = new List<string> { "--data-dir", pathForApp(Path.Combine(workDir, "data")), "--automation", pathForApp(Path.Combine(workDir, "commands.txt")), "--quit-after", "60", "--ads", "off" };
        if (verbose) args.Add("--verbose");
        args.AddRange(extraArgs);
        var start = StartInfo(args.ToArray(), launcher, withExecutable);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        var process = Process.Start(start)!;
        var app = new AppProcess(workDir, process, pathForApp);
        process.OutputDataReceived += (_, e) => app.Append(e.Data);
        process.ErrorDataReceived += (_, e) => app.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return app;
    }

    /// The window tests need a display; without one they fail (never skip), saying how to get one.
    private static void RequireDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display for the window tests: run them through scripts/test, which uses xvfb-run -a when $DISPLAY is empty");
    }

    private static ProcessStartInfo StartInfo(string[] args, IReadOnlyList<string>? launcher = null, bool withExecutable = true)
    {
        var program = launcher is { Count: > 0 } ? launcher[0] : ExecutablePath();
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (launcher is { Count: > 0 })
        {
            foreach (var a in launcher.Skip(1)) start.ArgumentList.Add(a);
            if (withExecutable) start.ArgumentList.Add(ExecutablePath());
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    public void Send(string command) => File.AppendAllText(CommandFile, command + "\n");

    /// Asks for a file (dump or shot) and waits until it appears whole.
    public string Request(string verb, string extension, double timeoutSeconds = 10)
    {
        var path = Path.Combine(WorkDir, $"{verb}-{++_fileNumber}.{extension}");
        Send($"{verb} {_pathForApp(path)}");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            if (_process.HasExited) throw new InvalidOperationException($"rupawira exited ({_process.ExitCode}) before writing {path}:\n{Output}");
            if (clock.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException($"no {verb} after {timeoutSeconds} s:\n{Output}");
            Thread.Sleep(50);
        }
        return path;
    }

    public JsonDocument Dump() => JsonDocument.Parse(File.ReadAllBytes(Request("dump", "json")));

    /// Takes dumps until one satisfies the condition; returns it, or throws with the app's output.
    public JsonDocument DumpUntil(Func<JsonDocument, bool> condition, string what, double timeoutSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var dump = Dump();
            if (condition(dump)) return dump;
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
                throw new TimeoutException($"{what} did not happen within {timeoutSeconds} s; last dump:\n{dump.RootElement}\n{Output}");
            dump.Dispose();
            Thread.Sleep(200);
        }
    }

    /// Whether the app prints the text within the time: what it prints is read on the test's workers, which a
    /// loaded machine may keep waiting.
    public bool Printed(string text, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    /// Waits for the app to end and for the last of what it printed to be read (a wait with a time-out does not
    /// wait for the output still on its way).
    /// Accepts the consent and opens "tes rupawira" from the menu, as a user does.
    public void OpenQuizScene()
    {
        DumpUntil(d => d.Object("btnSetuju") is not null, "the consent popup").Dispose();
        Send("tap btnSetuju");
        DumpUntil(d => d.Scene() == "menu", "the menu").Dispose();
        Send("tap btnMulai");
        DumpUntil(d => d.Scene() == "tes rupawira" && d.Object("btnMulai") is not null, "the quiz scene").Dispose();
    }

    /// On the identity panel once it is up: types the name, taps a gender toggle, takes the test camera's
    /// photo and presses LANJUT.
    public void FillIdentityWithCameraPhoto(string name, string genderToggle)
    {
        DumpUntil(d => d.Object("btnLanjut") is not null, "the identity panel", 20).Dispose();
        foreach (var command in new[] { "wait 1", "tap inputNama", $"type {name}", "key Enter", $"tap {genderToggle}", "tap btnKamera", "wait 2.5", "tap btnJepret", "wait 1.5", "tap btnLanjut" })
            Send(command);
    }

    public bool WaitForExit(int milliseconds)
    {
        if (!_process.WaitForExit(milliseconds)) return false;
        _process.WaitForExit();
        return true;
    }

    /// Ends the app as kill -9 does: no clean-up of its own runs.
    public void KillHard()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// Keeps the work folder when this app is disposed (another run goes on using it).
    public bool KeepWorkDir { get; set; }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.Dispose();
        if (KeepWorkDir) return;
        try { Directory.Delete(WorkDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// Reading a dump of the window's objects.
public static class DumpExtensions
{
    public static string Scene(this JsonDocument dump) => dump.RootElement.GetProperty("scene").GetString() ?? "";

    public static IEnumerable<JsonElement> Objects(this JsonDocument dump) => dump.RootElement.GetProperty("objects").EnumerateArray();

    public static JsonElement? Object(this JsonDocument dump, string name)
    {
        foreach (var o in dump.Objects()) if (o.GetProperty("name").GetString() == name) return o;
        return null;
    }

    public static (float X, float Y, float W, float H) Rect(this JsonElement o)
    {
        var r = o.GetProperty("rect");
        return (r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("w").GetSingle(), r.GetProperty("h").GetSingle());
    }
}
