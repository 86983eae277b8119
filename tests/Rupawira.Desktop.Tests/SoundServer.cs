using System.Diagnostics;

namespace Rupawira.Desktop.Tests;

/// A PulseAudio server of one test's own, with a single null sink whose monitor the test records: the app
/// plays into a real sound device, and what it played can be measured without a sound card.
public sealed class SoundServer : IDisposable
{
    public const int Rate = 8000;
    private const string Sink = "rupawira_test";
    private readonly string _folder;
    private readonly Process _server;

    private SoundServer(string folder, Process server)
    {
        _folder = folder;
        _server = server;
    }

    /// Why the sound tests cannot run here, or null when PulseAudio's server and recorder are installed.
    public static string? MissingReason { get; } = FindMissing();

    private static string? FindMissing()
    {
        if (!OperatingSystem.IsLinux()) return "the sound tests record a PulseAudio null sink, which only Linux has here";
        foreach (var program in new[] { "pulseaudio", "parec", "pactl" })
            if (!Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(dir => File.Exists(Path.Combine(dir, program))))
                return $"{program} is not installed (Debian: pulseaudio and pulseaudio-utils), so the app's sound cannot be recorded";
        return null;
    }

    /// The address the app is given (PULSE_SERVER).
    public string Address => "unix:" + Path.Combine(_folder, "native");
    public IReadOnlyDictionary<string, string> AppEnvironment => new Dictionary<string, string> { ["PULSE_SERVER"] = Address };
    public int ProcessId => _server.Id;

    /// Starts a server in a private folder (its socket, state and cookie live there) and waits until it answers.
    public static SoundServer Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rupawira-sound-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--daemonize=no", "-n", "--use-pid-file=no", "--exit-idle-time=-1", "--disable-shm=yes", "--log-level=error",
                     $"--load=module-null-sink sink_name={Sink}",
                     $"--load=module-native-protocol-unix socket={Path.Combine(folder, "native")} auth-anonymous=1" })
            start.ArgumentList.Add(a);
        start.Environment["HOME"] = folder;
        start.Environment["PULSE_RUNTIME_PATH"] = folder;
        start.Environment["PULSE_STATE_PATH"] = Path.Combine(folder, "state");
        var server = Process.Start(start)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var sound = new SoundServer(folder, server);
        var clock = Stopwatch.StartNew();
        // Its socket appears before it takes clients; an app that finds no server falls back to another sound
        // system and plays nothing into the sink, so the server is asked until it answers.
        while (!File.Exists(Path.Combine(folder, "native")) || !sound.Answers())
        {
            if (server.HasExited || clock.Elapsed.TotalSeconds > 10) { sound.Dispose(); throw new InvalidOperationException("the test's PulseAudio server did not start"); }
            Thread.Sleep(50);
        }
        return sound;
    }

    private bool Answers()
    {
        var ask = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--server", Address, "info" }) ask.ArgumentList.Add(a);
        using var pactl = Process.Start(ask)!;
        pactl.OutputDataReceived += (_, _) => { };
        pactl.ErrorDataReceived += (_, _) => { };
        pactl.BeginOutputReadLine();
        pactl.BeginErrorReadLine();
        if (!pactl.WaitForExit(2000)) { pactl.Kill(); return false; }
        return pactl.ExitCode == 0;
    }

    /// Records the sink's monitor from now on, as 16-bit mono samples at Rate per second.
    public Recording Record() => new(Address, Sink + ".monitor");

    /// Ends the server as a user's session would (SIGTERM by its pid) and waits for it to go.
    public void Stop()
    {
        using var kill = Process.Start("kill", ["-TERM", _server.Id.ToString()])!;
        kill.WaitForExit();
        if (!_server.WaitForExit(5000)) _server.Kill();
    }

    public void Dispose()
    {
        if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); }
        _server.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// A running recording: the samples so far, and marks in them for the moments the test acts.
    public sealed class Recording : IDisposable
    {
        private readonly Process _recorder;
        private readonly List<short> _samples = new();
        private readonly Thread _reading;

        internal Recording(string server, string device)
        {
            var start = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--server", server, "-d", device, "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20" })
                start.ArgumentList.Add(a);
            _recorder = Process.Start(start)!;
            _recorder.ErrorDataReceived += (_, _) => { };
            _recorder.BeginErrorReadLine();
            // A thread of its own, not a pool worker: the samples counted so far are the recording's clock, and a
            // pool busy with other tests could start the reading seconds late, so that "now" would lag behind
            // what the app is doing and a check would measure the silence before it.
            _reading = new Thread(() =>
            {
                var stream = _recorder.StandardOutput.BaseStream;
                var buffer = new byte[4096];
                int odd = -1, read;
                while ((read = stream.Read(buffer)) > 0)
                    lock (_samples)
                        for (var i = 0; i < read; i++)
                        {
                            if (odd < 0) { odd = buffer[i]; continue; }
                            _samples.Add((short)(odd | buffer[i] << 8));
                            odd = -1;
                        }
            }) { IsBackground = true, Name = "sound recording" };
            _reading.Start();
        }

        /// Seconds recorded so far: the time of a moment the test is about to act on.
        public double Now { get { lock (_samples) return _samples.Count / (double)Rate; } }

        /// Waits until the recording reaches this time.
        public void WaitUntil(double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (Now < seconds)
            {
                if (_recorder.HasExited || clock.Elapsed.TotalSeconds > seconds + 30) throw new InvalidOperationException($"the recording stopped at {Now:0.0} s");
                Thread.Sleep(20);
            }
        }

        /// The loudness (root mean square, 0 to 32767) of each 100 ms from one time to another.
        public IReadOnlyList<double> Loudness(double from, double to)
        {
            WaitUntil(to);
            var result = new List<double>();
            lock (_samples)
                for (var start = (int)(from * Rate); start + Rate / 10 <= (int)(to * Rate); start += Rate / 10)
                {
                    double sum = 0;
                    for (var i = start; i < start + Rate / 10; i++) sum += _samples[i] * (double)_samples[i];
                    result.Add(Math.Sqrt(sum / (Rate / 10)));
                }
            return result;
        }

        public void Dispose()
        {
            if (!_recorder.HasExited) _recorder.Kill();
            _recorder.WaitForExit(5000);
            _reading.Join(5000);
            _recorder.Dispose();
        }
    }
}

/// A window test that records the app's sound: skipped, with the reason, where PulseAudio is not installed.
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (SoundServer.MissingReason is { } reason) Skip = reason;
    }
}
