/*
 * Checks how the app behaves as a desktop program, using the real executable and the
 * scripts/desktop-entry script. The window tests start an AppProcess, wait for a scene or object
 * through its dumps, send taps or keys, and end it with Quit before reading files such as
 * window.json, the frame report or the log. The menu entry tests run the script with HOME and
 * XDG_DATA_HOME pointing into a temporary folder, so the real user's menu is untouched. Run and
 * RunScript collect a program's exit code and output under a time limit.
 */
using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;

namespace Rupawira.Desktop.Tests;

/// The window as a desktop app: it comes back as it was left, reports its frame times, starts quietly, and
/// goes into the desktop's application menu.
public sealed class DesktopCitizenTests
{
    /// <summary>
    /// Three runs share the data folder of the first: a later --data-dir overrides the one
    /// AppProcess passes, while each run keeps its own work folder for commands and shots. That is
    /// why window.json is looked up through first, and why first must not be disposed before the
    /// end, as its disposal deletes the folder.
    /// </summary>
    [Fact]
    public void The_window_comes_back_as_it_was_left_and_the_command_line_wins()
    {
        using var first = AppProcess.Start("--windowed", "600x700", "--fullscreen");
        Assert.Equal((1280, 1024), ShotSize(first)); // the virtual screen's size
        Quit(first);
        using (var saved = JsonDocument.Parse(File.ReadAllText(WindowFile(first))))
        {
            // The plain window's size is kept through full screen, for when it is left.
            Assert.Equal(600, saved.RootElement.GetProperty("width").GetInt32());
            Assert.Equal(700, saved.RootElement.GetProperty("height").GetInt32());
            Assert.True(saved.RootElement.GetProperty("fullscreen").GetBoolean());
        }

        // No window flags here, so the full-screen size can come only from what the first run
        // saved.
        using var second = AppProcess.Start("--data-dir", first.DataDir);
        Assert.Equal((1280, 1024), ShotSize(second));
        Quit(second);

        // The saved state still says full screen; --windowed must override it and then be saved in
        // its place, as the last check shows with 500, 800 and false.
        using var third = AppProcess.Start("--data-dir", first.DataDir, "--windowed", "500x800");
        Assert.Equal((500, 800), ShotSize(third));
        Quit(third);
        using var last = JsonDocument.Parse(File.ReadAllText(WindowFile(first)));
        Assert.Equal((500, 800, false), (last.RootElement.GetProperty("width").GetInt32(), last.RootElement.GetProperty("height").GetInt32(),
            last.RootElement.GetProperty("fullscreen").GetBoolean()));
    }

    /// <summary>
    /// Goes from consent to menu to exit dialog with keys alone. Each DumpUntil waits for the
    /// effect of one key before the next is sent; the second Escape would otherwise arrive before
    /// there is a dialog to close.
    /// </summary>
    [Fact]
    public void The_consent_question_and_the_menus_exit_dialog_answer_to_keys_in_the_window()
    {
        using var app = AppProcess.Start("--windowed", "540x960");
        app.DumpUntil(d => d.Object("btnSetuju") is not null, "the consent popup").Dispose();
        app.Send("key tab");
        app.Send("key enter");
        app.DumpUntil(d => d.Scene() == "menu", "reaching the menu by keys").Dispose();
        app.Send("key escape");
        app.DumpUntil(d => d.Object("btnBatal") is not null, "the exit dialog opened by Escape").Dispose();
        app.Send("key escape");
        app.DumpUntil(d => d.Object("pnlKeluar") is null, "the exit dialog closed by Escape").Dispose();
        Quit(app);
    }

    [Fact]
    public void A_short_run_writes_its_frame_report_and_the_terminal_shows_only_the_apps_own_lines()
    {
        var reportFile = Path.Combine(Path.GetTempPath(), $"rupawira-frames-{Guid.NewGuid():N}.json");
        using var app = AppProcess.Start("--windowed", "540x960", "--frame-stats", reportFile);
        // The clock starts once the process is launched and stops after it has exited, so it spans
        // nearly the whole run; the few extra frames allowed below cover the rest.
        var started = Stopwatch.StartNew();
        app.DumpUntil(d => d.Scene() == "start", "the start scene").Dispose();
        app.Send("wait 1");
        // The report is read only after the app has ended.
        Quit(app);
        var seconds = started.Elapsed.TotalSeconds;

        using var report = JsonDocument.Parse(File.ReadAllText(reportFile));
        File.Delete(reportFile);
        var root = report.RootElement;
        // With a 3 s run the upper bound is 62 * 3 + 5 = 191 frames.
        var frames = root.GetProperty("frames").GetInt32();
        // Paced at 60 a second: never more (a loaded machine may well draw fewer).
        Assert.InRange(frames, 1, (int)(62 * seconds) + 5);
        var scenes = root.GetProperty("scenes").EnumerateArray().ToList();
        Assert.Equal("start", scenes[0].GetProperty("scene").GetString());
        // The scenes must share out the frames with none lost or counted twice: their sum equals
        // the total, and so does the count in allScenes.
        Assert.Equal(frames, scenes.Sum(s => s.GetProperty("frames").GetInt32()));
        var all = root.GetProperty("allScenes");
        Assert.Equal(frames, all.GetProperty("frames").GetInt32());
        // Exact equality of doubles is meant: the overall maximum has to be the very value of the
        // slowest scene, not a recomputed one.
        Assert.Equal(scenes.Max(s => s.GetProperty("frameMs").GetProperty("max").GetDouble()), all.GetProperty("frameMs").GetProperty("max").GetDouble());
        foreach (var scene in scenes.Append(all))
        {
            foreach (var part in new[] { "tickMs", "drawMs", "tickPlusDrawMs", "frameMs" })
            {
                var t = scene.GetProperty(part);
                double mean = t.GetProperty("mean").GetDouble(), p50 = t.GetProperty("p50").GetDouble(),
                    p99 = t.GetProperty("p99").GetDouble(), max = t.GetProperty("max").GetDouble();
                // Percentiles must rise in order up to the maximum. The mean is held only between
                // zero and the maximum, since a few slow frames can push it above p50.
                Assert.True(0 < p50 && p50 <= p99 && p99 <= max && mean <= max && mean > 0, $"{part}: mean {mean}, p50 {p50}, p99 {p99}, max {max}");
            }
            Assert.True(scene.GetProperty("frameMs").GetProperty("max").GetDouble() >= scene.GetProperty("tickPlusDrawMs").GetProperty("max").GetDouble());
            var over = scene.GetProperty("framesOverBudget").GetInt32();
            // Frames over budget after the first second are a subset of those over budget, so
            // their count cannot be larger.
            Assert.InRange(scene.GetProperty("framesOverBudgetAfterFirstSecond").GetInt32(), 0, over);
        }

        // This machine has no sound card: the sound library's native lines stay off the terminal, the app's own remain.
        var lines = app.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.Contains("scene loaded: start"));
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib") || l.StartsWith("INFO:") || l.StartsWith("WARNING:"));
    }

    /// <summary>
    /// The same run is seen from two sides: the terminal output, which must lack INFO lines, and
    /// the log file, which must hold them along with the warning.
    /// </summary>
    [Fact]
    public void Started_from_a_terminal_it_prints_warnings_errors_and_where_its_log_is_and_keeps_the_rest_for_the_log()
    {
        using var app = AppProcess.StartQuiet("--windowed", "540x960");
        // Sent before the first dump request, so the unknown command is read ahead of it and its
        // warning is out by the time the app quits.
        app.Send("frobnicate");
        app.DumpUntil(d => d.Scene() == "start", "the start scene").Dispose();
        Quit(app);

        // DataDir already ends in "data"; the app keeps its log in a further "data" folder inside
        // it.
        var logFile = Path.Combine(app.DataDir, "data", "rupawira.log");
        var terminal = app.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("rupawira: the log is in " + logFile, terminal[0]);
        Assert.Contains(terminal, l => l.Contains("WARNING automation: unknown command 'frobnicate'"));
        Assert.DoesNotContain(terminal, l => l.Contains(" INFO "));
        // Read after Quit, so the closing line is there, and before the app object is disposed,
        // which deletes the folder.
        var log = File.ReadAllText(logFile);
        Assert.Contains("INFO    scene loaded: start", log);
        Assert.Contains("INFO    window closed", log);
        Assert.Contains("WARNING automation: unknown command 'frobnicate'", log);
    }

    [Fact]
    public void The_desktop_entry_goes_into_the_users_menu_folder_and_comes_out_again()
    {
        var home = Directory.CreateTempSubdirectory("rupawira-home-").FullName;
        try
        {
            // The space in the folder name is deliberate: a script that leaves a path unquoted
            // would split it and install elsewhere.
            var dataHome = Path.Combine(home, "data home");
            var programDir = Path.GetDirectoryName(AppProcess.ExecutablePath())!;
            var (code, output) = RunScript("install", programDir, home, dataHome);
            Assert.True(code == 0, output);

            var entry = Path.Combine(dataHome, "applications", "rupawira.desktop");
            var lines = File.ReadAllLines(entry);
            Assert.Equal("[Desktop Entry]", lines[0]);
            // Exec has to carry the full path in double quotes, so a program folder with spaces
            // would still start.
            foreach (var expected in new[] { "Type=Application", "Name=Rupawira", "Icon=rupawira", "Terminal=false", $"Exec=\"{Path.Combine(programDir, "rupawira")}\"" })
                Assert.Contains(expected, lines);
            using (var icon = SKBitmap.Decode(Path.Combine(dataHome, "icons", "hicolor", "256x256", "apps", "rupawira.png")))
            {
                Assert.NotNull(icon);
                Assert.Equal((256, 256), (icon.Width, icon.Height));
                Assert.Equal(0, icon.GetPixel(0, 0).Alpha); // a rounded tile on a clear ground
                Assert.Equal(255, icon.GetPixel(128, 128).Alpha);
            }
            Assert.Equal(new[] { "data home" }, Directory.GetDirectories(home).Select(Path.GetFileName)); // nothing beside it

            (code, output) = RunScript("remove", null, home, dataHome);
            Assert.True(code == 0, output);
            Assert.False(File.Exists(entry), "the entry is still there");
            // Only files are looked for, at any depth, so empty folders left by the install do not
            // fail the test.
            Assert.Empty(Directory.GetFiles(dataHome, "rupawira*", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(home, true); }
    }

    [FactNeedingProgram("desktop-file-validate", "desktop-file-utils")]
    public void The_desktop_entry_passes_the_freedesktop_validator()
    {
        var home = Directory.CreateTempSubdirectory("rupawira-home-").FullName;
        try
        {
            var dataHome = Path.Combine(home, "share");
            var (code, output) = RunScript("install", Path.GetDirectoryName(AppProcess.ExecutablePath())!, home, dataHome);
            Assert.True(code == 0, output);
            var entry = Path.Combine(dataHome, "applications", "rupawira.desktop");
            var (validatorCode, said) = Run("desktop-file-validate", entry);
            // Silence is required as well as exit code 0, so a mere remark from the validator also
            // fails the test.
            Assert.True(validatorCode == 0 && said.Trim().Length == 0, $"desktop-file-validate {entry} exited {validatorCode}:\n{said}");
            // This must name the class the running window carries, which the next test reads from
            // the window itself.
            Assert.Contains("StartupWMClass=rupawira", File.ReadAllLines(entry));
        }
        finally { Directory.Delete(home, true); }
    }

    [FactNeedingProgram("xwininfo", "x11-utils")]
    public void The_window_s_class_is_plain_rupawira_as_the_desktop_entry_says()
    {
        using var app = AppProcess.Start("--windowed", "540x960");
        // A dump with objects shows that a scene is up, so the window exists before the window
        // list is taken.
        app.DumpUntil(d => d.Objects().Any(), "the first scene").Dispose();

        // The app's own top-level windows, found by the process id the window library puts on them.
        var (_, tree) = Run("xwininfo", "-root", "-children");
        var classes = new List<string>();
        // Takes the id at the start of each indented line: a line beginning with spaces and
        // 0x1400003 gives 0x1400003.
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(tree, @"^\s+(0x[0-9a-f]+) ", System.Text.RegularExpressions.RegexOptions.Multiline))
        {
            var (_, props) = Run("xprop", "-id", m.Groups[1].Value, "_NET_WM_PID", "WM_CLASS", "WM_NAME");
            // The line break after the number matters: without it process 123 would also match a
            // window of process 1234.
            if (props.Contains($"_NET_WM_PID(CARDINAL) = {app.ProcessId}\n")) classes.Add(props);
        }
        // Exactly one window may belong to the app; a second one would leave unclear which class
        // the desktop sees.
        var window = Assert.Single(classes);
        Assert.Contains("WM_CLASS(STRING) = \"rupawira\", \"rupawira\"", window);
        Quit(app);
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output followed by
    /// standard error, not interleaved. Both streams are read while it runs, because a child that
    /// fills an unread pipe would block and never exit. After 30 s the whole process tree is killed
    /// and the call throws.
    /// </summary>
    private static (int Code, string Output) Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000)) { process.Kill(true); throw new TimeoutException($"{program} did not finish"); }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Runs scripts/desktop-entry as a user whose home is the given folder. Only these two
    /// variables are changed, the rest of the environment is inherited; a null dir leaves that
    /// argument out, as remove needs.
    /// </summary>
    private static (int Code, string Output) RunScript(string verb, string? dir, string home, string dataHome)
    {
        var start = new ProcessStartInfo(Path.Combine(RepositoryRoot(), "scripts", "desktop-entry"))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(verb);
        if (dir is not null) start.ArgumentList.Add(dir);
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000)) { process.Kill(true); throw new TimeoutException("scripts/desktop-entry did not finish"); }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Climbs from the test's build folder until a folder holds Rupawira.slnx, so it works for any
    /// build configuration; throws if the root of the disk is passed without finding it.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rupawira.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Rupawira.slnx) was not found above " + AppContext.BaseDirectory);
    }

    internal static string WindowFile(AppProcess app) => Path.Combine(app.DataDir, "config", "window.json");

    /// <summary>
    /// The window's size in pixels, measured from a screenshot rather than asked of the app. It
    /// waits for a scene with objects first, so the shot is not taken while the app is still
    /// starting.
    /// </summary>
    private static (int Width, int Height) ShotSize(AppProcess app)
    {
        app.DumpUntil(d => d.Objects().Any(), "the first scene").Dispose();
        using var shot = SKBitmap.Decode(app.Request("shot", "png"));
        return (shot.Width, shot.Height);
    }

    /// <summary>
    /// Ends the app the orderly way and insists on exit code 0. Call it before reading files the
    /// app writes on leaving; WaitForExit also waits for the last output, so app.Output is complete
    /// afterwards.
    /// </summary>
    internal static void Quit(AppProcess app)
    {
        app.Send("quit");
        Assert.True(app.WaitForExit(5000), "rupawira did not quit within 5 s:\n" + app.Output);
        Assert.Equal(0, app.ExitCode);
    }
}
