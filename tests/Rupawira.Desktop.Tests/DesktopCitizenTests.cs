/*
 * Starts the real app for each test, drives it through its automation file and judges it by what
 * it leaves behind: screenshots, the window file, the frame report, the terminal output, the log
 * and its X window properties. A test waits on a dump before it acts, so that it does not race the
 * start-up, and ends the app through the shared quit helper. Files written at shutdown and the
 * complete output can be read only after that. They must also be read before the app object is
 * disposed, because disposing deletes its work folder.
 */
using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;

namespace Rupawira.Desktop.Tests;

/// The window as a desktop app: it comes back as it was left, reports its frame times, starts quietly, and
/// goes into the desktop's application menu.
public sealed class DesktopCitizenTests
{
    [Fact]
    public void The_window_comes_back_as_it_was_left_and_the_command_line_wins()
    {
        // Stays undisposed to the end of the test: the two later runs use its data folder, which
        // goes when it is disposed.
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

        // No window option is given, so full screen can only come from the saved file. The second
        // --data-dir overrides the one the helper passes, while commands still go through this
        // run's own work folder.
        using var second = AppProcess.Start("--data-dir", first.DataDir);
        Assert.Equal((1280, 1024), ShotSize(second));
        Quit(second);

        using var third = AppProcess.Start("--data-dir", first.DataDir, "--windowed", "500x800");
        Assert.Equal((500, 800), ShotSize(third));
        Quit(third);
        // The third run also saved into the first run's folder, hence the file is looked up
        // through `first`. Its --windowed has replaced both the remembered size and the remembered
        // full screen.
        using var last = JsonDocument.Parse(File.ReadAllText(WindowFile(first)));
        Assert.Equal((500, 800, false), (last.RootElement.GetProperty("width").GetInt32(), last.RootElement.GetProperty("height").GetInt32(),
            last.RootElement.GetProperty("fullscreen").GetBoolean()));
    }

    [Fact]
    public void The_consent_question_and_the_menus_exit_dialog_answer_to_keys_in_the_window()
    {
        using var app = AppProcess.Start("--windowed", "540x960");
        app.DumpUntil(d => d.Object("btnSetuju") is not null, "the consent popup").Dispose();
        app.Send("key tab");
        app.Send("key enter");
        app.DumpUntil(d => d.Scene() == "menu", "reaching the menu by keys").Dispose();
        app.Send("key escape");
        // Seeing the dialog open first matters: the wait for its panel to be gone would otherwise
        // succeed at once, before Escape had opened anything.
        app.DumpUntil(d => d.Object("btnBatal") is not null, "the exit dialog opened by Escape").Dispose();
        app.Send("key escape");
        app.DumpUntil(d => d.Object("pnlKeluar") is null, "the exit dialog closed by Escape").Dispose();
        Quit(app);
    }

    [Fact]
    public void A_short_run_writes_its_frame_report_and_the_terminal_shows_only_the_apps_own_lines()
    {
        // Lies outside the app's work folder, so disposing the app does not remove it and the test
        // deletes it itself.
        var reportFile = Path.Combine(Path.GetTempPath(), $"rupawira-frames-{Guid.NewGuid():N}.json");
        using var app = AppProcess.Start("--windowed", "540x960", "--frame-stats", reportFile);
        var started = Stopwatch.StartNew();
        app.DumpUntil(d => d.Scene() == "start", "the start scene").Dispose();
        app.Send("wait 1");
        Quit(app);
        // Read after the exit, so it covers the run nearly from process start to end. A run of 3 s
        // may report at most 62 * 3 + 5 = 191 frames.
        var seconds = started.Elapsed.TotalSeconds;

        using var report = JsonDocument.Parse(File.ReadAllText(reportFile));
        File.Delete(reportFile);
        var root = report.RootElement;
        var frames = root.GetProperty("frames").GetInt32();
        // Paced at 60 a second: never more (a loaded machine may well draw fewer).
        Assert.InRange(frames, 1, (int)(62 * seconds) + 5);
        var scenes = root.GetProperty("scenes").EnumerateArray().ToList();
        Assert.Equal("start", scenes[0].GetProperty("scene").GetString());
        // Every frame belongs to exactly one scene entry, so the scenes add up to the total.
        Assert.Equal(frames, scenes.Sum(s => s.GetProperty("frames").GetInt32()));
        var all = root.GetProperty("allScenes");
        Assert.Equal(frames, all.GetProperty("frames").GetInt32());
        // Compared without tolerance: the overall maximum must be written with the same rounding
        // as the scenes' maxima.
        Assert.Equal(scenes.Max(s => s.GetProperty("frameMs").GetProperty("max").GetDouble()), all.GetProperty("frameMs").GetProperty("max").GetDouble());
        foreach (var scene in scenes.Append(all))
        {
            foreach (var part in new[] { "tickMs", "drawMs", "tickPlusDrawMs", "frameMs" })
            {
                var t = scene.GetProperty(part);
                double mean = t.GetProperty("mean").GetDouble(), p50 = t.GetProperty("p50").GetDouble(),
                    p99 = t.GetProperty("p99").GetDouble(), max = t.GetProperty("max").GetDouble();
                // The mean is not compared with p50, as a few slow frames can pull it above: times
                // of 1, 1 and 10 have a median of 1 and a mean of 4.
                Assert.True(0 < p50 && p50 <= p99 && p99 <= max && mean <= max && mean > 0, $"{part}: mean {mean}, p50 {p50}, p99 {p99}, max {max}");
            }
            Assert.True(scene.GetProperty("frameMs").GetProperty("max").GetDouble() >= scene.GetProperty("tickPlusDrawMs").GetProperty("max").GetDouble());
            var over = scene.GetProperty("framesOverBudget").GetInt32();
            Assert.InRange(scene.GetProperty("framesOverBudgetAfterFirstSecond").GetInt32(), 0, over);
        }

        // This machine has no sound card: the sound library's native lines stay off the terminal, the app's own remain.
        var lines = app.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.Contains("scene loaded: start"));
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib") || l.StartsWith("INFO:") || l.StartsWith("WARNING:"));
    }

    [Fact]
    public void Started_from_a_terminal_it_prints_warnings_errors_and_where_its_log_is_and_keeps_the_rest_for_the_log()
    {
        using var app = AppProcess.StartQuiet("--windowed", "540x960");
        app.Send("frobnicate");
        app.DumpUntil(d => d.Scene() == "start", "the start scene").Dispose();
        Quit(app);

        // DataDir is itself the "data" folder of the work folder, so the log lies in data/data.
        var logFile = Path.Combine(app.DataDir, "data", "rupawira.log");
        var terminal = app.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("rupawira: the log is in " + logFile, terminal[0]);
        Assert.Contains(terminal, l => l.Contains("WARNING automation: unknown command 'frobnicate'"));
        Assert.DoesNotContain(terminal, l => l.Contains(" INFO "));
        // "window closed" is logged at shutdown, so the log is read after the quit. Level names
        // are padded to the width of WARNING, hence the four spaces after INFO.
        var log = File.ReadAllText(logFile);
        Assert.Contains("INFO    scene loaded: start", log);
        Assert.Contains("INFO    window closed", log);
        Assert.Contains("WARNING automation: unknown command 'frobnicate'", log);
    }

    [FactNeedingProgram("xwininfo", "x11-utils")]
    public void The_window_s_class_is_plain_rupawira_as_the_desktop_entry_says()
    {
        using var app = AppProcess.Start("--windowed", "540x960");
        app.DumpUntil(d => d.Objects().Any(), "the first scene").Dispose();

        // The app's own top-level windows, found by the process id the window library puts on them.
        var (_, tree) = Run("xwininfo", "-root", "-children");
        var classes = new List<string>();
        // Matches only lines that begin with a window id after their indent, which leaves out the
        // heading lines that mention the root window.
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(tree, @"^\s+(0x[0-9a-f]+) ", System.Text.RegularExpressions.RegexOptions.Multiline))
        {
            var (_, props) = Run("xprop", "-id", m.Groups[1].Value, "_NET_WM_PID", "WM_CLASS", "WM_NAME");
            // The line end after the number keeps process 12 from matching a window of process
            // 123. Windows without the property print no such line and drop out.
            if (props.Contains($"_NET_WM_PID(CARDINAL) = {app.ProcessId}\n")) classes.Add(props);
        }
        var window = Assert.Single(classes);
        Assert.Contains("WM_CLASS(STRING) = \"rupawira\", \"rupawira\"", window);
        Quit(app);
    }

    private static (int Code, string Output) Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are read while the program runs; if one filled up unread, the program would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000)) { process.Kill(true); throw new TimeoutException($"{program} did not finish"); }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    internal static string WindowFile(AppProcess app) => Path.Combine(app.DataDir, "config", "window.json");

    private static (int Width, int Height) ShotSize(AppProcess app)
    {
        // A dump with objects shows that a scene is up, so the picture is not taken before there
        // is anything to draw.
        app.DumpUntil(d => d.Objects().Any(), "the first scene").Dispose();
        using var shot = SKBitmap.Decode(app.Request("shot", "png"));
        return (shot.Width, shot.Height);
    }

    internal static void Quit(AppProcess app)
    {
        app.Send("quit");
        // This wait also drains the remaining output, so callers may search Output for the last
        // lines afterwards. The exit code can be read only once the process has ended.
        Assert.True(app.WaitForExit(5000), "rupawira did not quit within 5 s:\n" + app.Output);
        Assert.Equal(0, app.ExitCode);
    }
}
