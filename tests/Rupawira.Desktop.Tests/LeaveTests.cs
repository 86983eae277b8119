using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Rupawira.Desktop.Tests;

/// Leaving: on SIGTERM, SIGINT and SIGHUP in the same order as the close button, and on time when the display server
/// stops answering (frozen with SIGSTOP on a virtual display of the test's own).
public sealed class LeaveTests
{
    private const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15, SIGCONT = 18, SIGSTOP = 19;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static void Signal(int pid, int signal) => Assert.Equal(0, kill(pid, signal));

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    [InlineData(SIGHUP, "SIGHUP")]
    public void A_signal_leaves_in_order_as_the_close_button_does(int signal, string name)
    {
        var report = Path.Combine(Path.GetTempPath(), $"rupawira-frames-{Guid.NewGuid():N}.json");
        using var app = AppProcess.Start("--windowed", "540x960", "--frame-stats", report);
        app.DumpUntil(d => d.Object("btnSetuju") is not null, "the consent popup").Dispose();
        app.Send("tap btnSetuju");
        app.DumpUntil(d => d.Scene() == "menu", "the menu").Dispose();

        Signal(app.ProcessId, signal);
        if (IgnoredHere(signal))
        {
            // Started with the signal ignored (as a shell does for a command in the background): it stays ignored,
            // and the app runs on.
            Thread.Sleep(1000);
            app.DumpUntil(d => d.Scene() == "menu", "the menu still answering").Dispose();
            app.Send("quit");
        }
        Assert.True(app.WaitForExit(5000), $"rupawira did not leave on {name}:\n{app.Output}");
        Assert.Equal(0, app.ExitCode);

        var log = File.ReadAllLines(Path.Combine(app.DataDir, "data", "rupawira.log"));
        int At(string text) => Array.FindIndex(log, l => l.Contains(text));
        var leaving = IgnoredHere(signal) ? At("automation: reading commands") : At($"INFO    leaving on {name}");
        Assert.True(leaving >= 0, string.Join('\n', log));
        Assert.True(leaving < At("frame report of") && At("frame report of") < At("INFO    window closed"), string.Join('\n', log));
        Assert.True(File.Exists(Path.Combine(app.DataDir, "config", "window.json")));
        using (var frames = JsonDocument.Parse(File.ReadAllText(report))) Assert.True(frames.RootElement.GetProperty("frames").GetInt32() > 0);
        File.Delete(report);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(app.DataDir, "config", "prefs.json")));
        Assert.Equal(0, prefs.RootElement.GetProperty("ints").GetProperty("npa").GetInt32()); // the consent answer
    }

    // A signal ignored by this process is ignored by the app it starts, too.
    private static bool IgnoredHere(int signal)
    {
        var mask = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:"))["SigIgn:".Length..].Trim();
        return (Convert.ToUInt64(mask, 16) & (1UL << (signal - 1))) != 0;
    }

    public static TheoryData<double, string, int> Freezes() => new()
    {
        // How long the display stops answering, what ends the app, and its exit code.
        { 0.4, "quit-after", 0 },   // back in time: the app leaves in order
        { 5, "quit-after", 5 },     // still frozen: the watchdog ends it without the display
        { 5, "SIGTERM", 5 },
    };

    [Theory]
    [MemberData(nameof(Freezes))]
    public void A_display_that_stops_answering_never_keeps_the_app_more_than_2_s_past_its_time(double freezeSeconds, string ending, int exitCode)
    {
        using var display = new OwnDisplay();
        var report = Path.Combine(display.Folder, "frames.json");
        var quitAfter = ending == "quit-after" ? "2.5" : "60";
        using var app = AppProcess.StartUnder(display.Launcher, "--windowed", "540x960", "--quit-after", quitAfter, "--frame-stats", report);
        app.DumpUntil(d => d.Scene() == "start", "the start scene").Dispose();
        // The loop already runs, so the app is due to leave 2.5 s from now at the latest.
        var seen = Stopwatch.StartNew();
        display.Read();

        double due;
        if (ending == "quit-after")
        {
            // Frozen across the moment to leave: the short freeze just before it, the long one from well before.
            Thread.Sleep(TimeSpan.FromSeconds(freezeSeconds < 1 ? 2.0 : 0.3));
            due = 2.5;
            display.Freeze(freezeSeconds);
        }
        else
        {
            Thread.Sleep(300);
            display.Freeze(freezeSeconds);
            Thread.Sleep(300); // the frame loop is stuck by now
            due = seen.Elapsed.TotalSeconds;
            Signal(display.AppPid, SIGTERM);
        }

        // The app itself, not the launcher, which still clears its display away after it.
        while (display.AppRunning() && seen.Elapsed.TotalSeconds < due + 20) Thread.Sleep(10);
        var left = seen.Elapsed.TotalSeconds;
        display.Thaw();
        Assert.True(app.WaitForExit(20_000), "rupawira did not leave:\n" + app.Output);
        Assert.True(left <= due + 2, $"left {left - due:0.00} s after its time (display frozen for {freezeSeconds} s):\n{app.Output}");
        Assert.Equal(exitCode, app.ExitCode);

        var log = File.ReadAllText(Path.Combine(app.DataDir, "data", "rupawira.log"));
        var stuck = log.Split('\n').Count(l => l.Contains("ERROR   the display has not answered for"));
        Assert.True((exitCode == 0 ? 0 : 1) == stuck, log);
        Assert.Equal(exitCode == 0, log.Contains("INFO    window closed"));
        Assert.True(File.Exists(report), "no frame report:\n" + log); // saved either way
    }

    /// A virtual display for one app, which a test may freeze: the launcher starts the app on it under xvfb-run.
    private sealed class OwnDisplay : IDisposable
    {
        private readonly string _info;
        private int _server;
        private Task _thaw = Task.CompletedTask;

        public OwnDisplay()
        {
            Folder = Directory.CreateTempSubdirectory("rupawira-display-").FullName;
            _info = Path.Combine(Folder, "display");
            Launcher = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24 -noreset", "sh", "-c", $"echo \"$DISPLAY $$\" > '{_info}' && exec \"$@\"", "sh"];
        }

        public string Folder { get; }
        public string[] Launcher { get; }
        /// The app's process id (the launcher's shell becomes the app).
        public int AppPid { get; private set; }

        /// Finds the app and the display server once the app runs.
        public void Read()
        {
            var parts = File.ReadAllText(_info).Split(' ', StringSplitOptions.TrimEntries);
            AppPid = int.Parse(parts[1]);
            // The X server writes its process id into its lock file.
            _server = int.Parse(File.ReadAllText($"/tmp/.X{parts[0].TrimStart(':')}-lock").Trim());
        }

        /// Whether the app still runs (a process that has ended but not yet been reaped does not).
        public bool AppRunning()
        {
            try { return !File.ReadAllText($"/proc/{AppPid}/stat").Contains(") Z "); }
            catch (IOException) { return false; }
        }

        /// Stops the display server now and lets it go on after that many seconds.
        public void Freeze(double seconds)
        {
            Signal(_server, SIGSTOP);
            _thaw = Task.Delay(TimeSpan.FromSeconds(seconds)).ContinueWith(_ => kill(_server, SIGCONT));
        }

        /// Lets the display server go on now, so it can leave in order when its app has gone.
        public void Thaw()
        {
            if (_server != 0) kill(_server, SIGCONT);
        }

        public void Dispose()
        {
            _thaw.Wait();
            Thaw();
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }
}
