using System.Diagnostics;

namespace Rupawira.Desktop.Tests;

/// The Windows build run under Wine: the usage text, a quiz from the consent to the share sheet with the system's
/// fonts, a second copy on the same data folder, and an orderly leave. Without Wine the tests are skipped with the
/// reason; on CI (CI=true) a missing Wine is a failure.
[Collection(PublishedBuildsCollection.Name)]
public sealed class WineSmokeTests : IClassFixture<WineSmokeTests.Wine>
{
    /// A Wine of the test run's own: a private prefix (whose shell folders are plain folders inside it, not links
    /// into the user's home), a private home, and an X server of its own.
    public sealed class Wine : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "rupawira-wine-" + Guid.NewGuid().ToString("N")[..8]);
        private readonly Lazy<Process> _display;
        private readonly Lazy<bool> _prefix;

        public Wine()
        {
            _display = new Lazy<Process>(StartDisplay);
            _prefix = new Lazy<bool>(MakePrefix);
        }

        /// Wine's loader for 64-bit programs, or null when Wine is not installed.
        public static readonly string? Loader = Find();

        private string Prefix => Path.Combine(_root, "prefix");

        public Dictionary<string, string> Environment
        {
            get
            {
                var home = Path.Combine(_root, "home");
                return new Dictionary<string, string>
                {
                    ["WINEPREFIX"] = Prefix,
                    ["WINEDEBUG"] = "-all",
                    // No menu entries or file associations written for the user, no offer to install Gecko, no
                    // debugger waiting on a crash. (mscoree stays on: Wine loads the runtime's assemblies through it.)
                    ["WINEDLLOVERRIDES"] = "winemenubuilder.exe=d;mshtml=d;winedbg.exe=d",
                    ["HOME"] = home,
                    ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
                    ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"),
                    ["XDG_CACHE_HOME"] = Path.Combine(home, ".cache"),
                    ["DISPLAY"] = DisplayName,
                    // The .NET runtime maps its code pages writable and executable in turn (W^X); under Wine 8 that
                    // crashed the app at start in 5 of 5 runs. It is a matter of Wine's memory mapping, not of the
                    // app, which runs with W^X on Windows itself.
                    ["DOTNET_EnableWriteXorExecute"] = "0",
                };
            }
        }

        private string DisplayName { get; set; } = "";

        /// Makes the prefix (and starts the display) the first time.
        public void Prepare()
        {
            _ = _display.Value;
            _ = _prefix.Value;
        }

        /// A Linux path as the Windows program sees it: Wine's Z: drive is the root folder.
        public static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');

        private static string? Find()
        {
            foreach (var folder in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
                foreach (var name in new[] { "wine64", "wine" })
                    if (File.Exists(Path.Combine(folder, name))) return Path.Combine(folder, name);
            // Debian's wine64 package alone installs its loader here.
            return File.Exists("/usr/lib/wine/wine64") ? "/usr/lib/wine/wine64" : null;
        }

        private Process StartDisplay()
        {
            // Xvfb picks a free display and writes its number to the descriptor named.
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            var xvfb = Process.Start(start)!;
            xvfb.StandardError.ReadToEndAsync();
            var number = xvfb.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(20)) || number.Result is not { Length: > 0 } n)
            {
                xvfb.Kill();
                throw new InvalidOperationException("Xvfb did not start");
            }
            DisplayName = ":" + n.Trim();
            return xvfb;
        }

        private bool MakePrefix()
        {
            Directory.CreateDirectory(Path.Combine(_root, "home"));
            Run(TimeSpan.FromMinutes(3), "wineboot", "--init");
            RunServer("-w"); // until the prefix is written
            // Wine links the user's Desktop, Documents, Pictures... to the home folder; the app's saved copies must
            // stay inside the prefix.
            foreach (var user in Directory.GetDirectories(Path.Combine(Prefix, "drive_c", "users")))
                foreach (var entry in new DirectoryInfo(user).GetFileSystemInfos())
                    if (entry.LinkTarget is not null)
                    {
                        entry.Delete();
                        Directory.CreateDirectory(entry.FullName);
                    }
            return true;
        }

        /// Runs xdotool on Wine's display and returns what it printed.
        public string XDoTool(params string[] args)
        {
            var (code, output, errors) = RunNative("xdotool", args, TimeSpan.FromSeconds(30));
            Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: {errors}");
            return output;
        }

        /// Runs a Windows program under Wine to its end: its exit code, output and errors.
        public (int ExitCode, string Output, string Errors) Run(TimeSpan limit, string program, params string[] args) =>
            RunNative(Loader!, [program, .. args], limit);

        // Wine's server beside its loader: -w waits for the prefix's programs to end, -k ends them.
        private void RunServer(string flag)
        {
            var folder = Path.GetDirectoryName(Loader!)!;
            RunNative(Path.Combine(folder, File.Exists(Path.Combine(folder, "wineserver64")) ? "wineserver64" : "wineserver"), [flag], TimeSpan.FromSeconds(60));
        }

        private (int ExitCode, string Output, string Errors) RunNative(string program, IReadOnlyList<string> args, TimeSpan limit)
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            foreach (var (name, value) in Environment) start.Environment[name] = value;
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(limit)) { process.Kill(true); throw new TimeoutException($"{string.Join(' ', args)} did not end under Wine within {limit.TotalSeconds} s"); }
            process.WaitForExit();
            return (process.ExitCode, output.Result, errors.Result);
        }

        public void Dispose()
        {
            if (_prefix.IsValueCreated)
                try { RunServer("-k"); } catch (Exception e) when (e is TimeoutException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
            if (_display.IsValueCreated)
            {
                try { _display.Value.Kill(); _display.Value.WaitForExit(5000); } catch (InvalidOperationException) { }
                _display.Value.Dispose();
            }
            try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private readonly PublishedBuilds _builds;
    private readonly Wine _wine;

    public WineSmokeTests(PublishedBuilds builds, Wine wine)
    {
        _builds = builds;
        _wine = wine;
    }

    private string Program()
    {
        Assert.True(Wine.Loader is not null, "Wine is not installed, and on CI the Windows build must be run (.ci/run installs wine64)");
        _wine.Prepare();
        return Wine.WindowsPath(Path.Combine(_builds.For("win-x64"), "rupawira.exe"));
    }

    [WineFact(clicks: true)]
    public void A_click_whose_press_and_release_reach_the_window_within_one_frame_counts()
    {
        var program = Program();
        Assert.True(SystemTools.NoXDoTool is null, SystemTools.NoXDoTool);
        using var app = AppProcess.StartBuild(AppProcess.NewWorkDir(), [Wine.Loader!, program], Wine.WindowsPath, _wine.Environment,
            "--windowed", "540x960", "--quit-after", "120");
        app.DumpUntil(d => d.Object("btnSetuju") is not null, "the consent popup", 60).Dispose();
        app.Send("tap btnSetuju");
        float x, y;
        using (var menu = app.DumpUntil(d => d.Scene() == "menu" && d.Object("btnMulai") is not null, "the menu", 30))
        {
            var r = menu.Object("btnMulai")!.Value.Rect();
            (x, y) = (r.X + r.W / 2, r.Y + r.H / 2);
        }
        // xdotool's click sends the press and the release at once, as a touchpad tap does.
        var window = _wine.XDoTool("search", "--sync", "--name", "Rupawira").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        _wine.XDoTool("mousemove", "--window", window, ((int)x).ToString(), ((int)y).ToString(), "click", "1");
        app.DumpUntil(d => d.Scene() == "tes rupawira", "the quiz scene after one click on Mulai Tes Rupawira", 30).Dispose();
        app.Send("quit");
        Assert.True(app.WaitForExit(30_000), "the app did not leave:\n" + app.Output);
    }

    [WineFact]
    public void The_usage_text_and_a_bad_flag_s_error_reach_the_terminal_of_the_gui_program()
    {
        var (code, output, errors) = _wine.Run(TimeSpan.FromMinutes(2), Program(), "--help");
        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.Contains("Usage: rupawira [options]", output);
        Assert.Contains("--data-dir DIR", output);
        var (badCode, _, badErrors) = _wine.Run(TimeSpan.FromMinutes(2), Program(), "--no-such-flag");
        Assert.Equal(2, badCode);
        Assert.Contains("rupawira: unknown option '--no-such-flag'", badErrors);
    }

    [WineFact]
    public void A_quiz_runs_from_the_consent_to_the_share_sheet_with_the_system_s_fonts_a_second_copy_exits_4_and_it_leaves_with_0()
    {
        var program = Program();
        var workDir = AppProcess.NewWorkDir();
        using var app = AppProcess.StartBuild(workDir, [Wine.Loader!, program], Wine.WindowsPath, _wine.Environment,
            "--windowed", "540x960", "--seed", "5", "--camera", "test", "--quit-after", "300");
        app.OpenQuizScene();
        // A second copy on the same data folder leaves the first one alone.
        var second = _wine.Run(TimeSpan.FromMinutes(2), program, "--data-dir", Wine.WindowsPath(app.DataDir), "--quit-after", "20");
        Assert.True(second.ExitCode == 4, $"the second copy exited with {second.ExitCode}: {second.Output}{second.Errors}");
        Assert.Contains("already running", second.Errors);

        foreach (var command in new[] { "wait 1", "tap btnMulai", "wait 2", "tap btnPertanyaan1" }) app.Send(command);
        app.FillIdentityWithCameraPhoto("Budi", "toggle1");
        app.DumpUntil(d => d.Object("txtAngkaPersen") is { } score && score.TryGetProperty("text", out var t) && t.GetString() is { Length: > 0 },
            "the result card's score", 120).Dispose();
        app.Send("wait 3");
        app.Send("tap btnBagikanHasil");
        app.DumpUntil(d => d.Object("pnlBagikan") is not null && d.Object("btnKartuPersegi") is not null, "the share sheet", 60).Dispose();
        Assert.True(File.Exists(Path.Combine(app.DataDir, "data", "GameOverScreenShot", "DiedScreenShot.png")), app.Output);
        // The picture goes to the clipboard through the Windows clipboard API, as on Windows.
        app.Send("tap btnSalinGambar");
        app.DumpUntil(d => d.Object("txtStatusBagikan") is { } status && status.TryGetProperty("text", out var t) && t.GetString() is "Gambar disalin",
            "the picture on the clipboard", 30).Dispose();
        Assert.True(File.Exists(app.Request("shot", "png", 30)));

        Assert.Contains("font Sans: ", app.Output);
        Assert.Contains("font Mono: ", app.Output);
        Assert.DoesNotContain("Raylib's built-in font", app.Output);
        app.Send("quit");
        Assert.True(app.WaitForExit(30_000), "the app did not leave:\n" + app.Output);
        Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}:\n{app.Output}");
        Assert.DoesNotContain("ending without it", app.Output);
    }
}

/// A test of the Windows build under Wine: skipped, with the reason, where Wine (or xdotool, for a test that clicks)
/// is missing, except on CI, where it must run (the test then fails on what is missing).
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute(bool clicks = false)
    {
        if (System.Environment.GetEnvironmentVariable("CI") == "true") return;
        if (WineSmokeTests.Wine.Loader is null) Skip = "Wine is not installed (Debian: apt-get install --no-install-recommends wine64)";
        else if (clicks && SystemTools.NoXDoTool is { } reason) Skip = reason;
    }
}
