namespace Rupawira.Desktop.Tests;

/// What the executable does before and around its window: displays that do not answer, one copy per data folder.
public sealed class StartupTests
{
    /// <summary>
    /// Both variables are set in each case, so the display the tests themselves run on does not
    /// decide the outcome.
    /// </summary>
    [Theory]
    [InlineData(":77", null)]              // a display number with no server behind it
    [InlineData(null, "wayland-77")]       // only a Wayland socket name, which this window cannot use
    public void A_display_that_does_not_answer_exits_3_with_a_message_and_a_log_line(string? display, string? wayland)
    {
        var workDir = AppProcess.NewWorkDir();
        try
        {
            var dataDir = Path.Combine(workDir, "data");
            // Should a window open after all, the app leaves after 5 s and the exit code check
            // fails instead of the test hanging.
            var (code, _, stderr) = AppProcess.RunToEnd(
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
                "--data-dir", dataDir, "--quit-after", "5");
            Assert.Equal(3, code);
            Assert.Contains("rupawira: cannot open the window", stderr);
            // The log must be written even though no window ever came up.
            var log = File.ReadAllText(Path.Combine(dataDir, "data", "rupawira.log"));
            Assert.Contains("ERROR   the window cannot open", log);
        }
        finally
        {
            Directory.Delete(workDir, true);
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_leaves_and_a_killed_copy_does_not_block_the_next_start()
    {
        using var first = AppProcess.Start();
        // The third start uses this folder again after the first copy is gone.
        first.KeepWorkDir = true;
        // Waiting for a scene makes sure that the first copy is well under way before the second
        // tries the same folder.
        first.DumpUntil(d => d.Objects().Any(), "the first scene").Dispose();

        var (code, _, stderr) = AppProcess.RunToEnd("--data-dir", first.DataDir, "--quit-after", "5");
        // Code 4 tells a folder in use apart from a display that cannot be opened, which gives 3.
        Assert.Equal(4, code);
        Assert.Contains("Rupawira is already running with the data folder", stderr);

        // The first copy runs on undisturbed and its log holds only its own, whole lines.
        first.DumpUntil(d => d.Objects().Any(), "the first copy still answering").Dispose();
        var logPath = Path.Combine(first.DataDir, "data", "rupawira.log");
        var lines = File.ReadAllLines(logPath);
        Assert.NotEmpty(lines);
        // Each line must begin with its own full time and level, as in "03:04:05.678 INFO ". A
        // second writer breaking into a line would leave pieces that do not match.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (INFO|WARNING|ERROR) ", l));
        // A second copy that got as far as reading commands would have added this line again.
        Assert.Single(lines, l => l.Contains("automation: reading commands"));

        // kill -9 leaves the lock file behind, but not the lock.
        first.KillHard();
        Assert.True(File.Exists(Path.Combine(first.DataDir, "data", "rupawira.lock")));
        // The lock file is still there, so this start succeeds only if the file's mere presence
        // does not count as a running copy.
        using var next = AppProcess.StartIn(first.WorkDir);
        next.DumpUntil(d => d.Objects().Any(), "the next start").Dispose();
        next.Send("quit");
        Assert.True(next.WaitForExit(5000), "rupawira did not quit within 5 s:\n" + next.Output);
        Assert.True(next.ExitCode == 0, $"exit code {next.ExitCode}:\n{next.Output}");
    }

    [Fact]
    public void A_window_asked_larger_than_the_screen_opens_within_it()
    {
        using var app = AppProcess.Start("--windowed", "16384x16384");
        app.DumpUntil(d => d.Objects().Any(), "the first scene").Dispose();
        // The size is taken from a picture of the window, not from what the app says about itself.
        using var shot = SkiaSharp.SKBitmap.Decode(app.Request("shot", "png"))!;
        // The test display is 1280x1024 (scripts/test); whatever it is, the window fits on it.
        Assert.InRange(shot.Width, 100, 1280);
        // The lower bound of 100 rules out a window that shrank to almost nothing.
        Assert.InRange(shot.Height, 100, 1024);
        Assert.True(app.Printed("window size 16384x16384 does not fit the screen"), app.Output);
        app.Send("quit");
        Assert.True(app.WaitForExit(5000), "rupawira did not quit within 5 s:\n" + app.Output);
    }

    /// <summary>
    /// Opening a named pipe for reading normally blocks until someone opens it for writing. Nobody
    /// does here, so a start that simply read the file would hang.
    /// </summary>
    private static void MakeFifo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!;
        mkfifo.WaitForExit();
    }

    [Fact]
    public void Pipes_where_the_start_reads_its_files_are_passed_over_and_the_app_starts_and_leaves_on_time()
    {
        // On other systems the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        var workDir = AppProcess.NewWorkDir();
        try
        {
            var home = Path.Combine(workDir, "home");
            var dataDir = Path.Combine(workDir, "data");
            // The three pipes lie where the app looks for the desktop's folder settings, its
            // remembered gallery folder and its preferences. HOME is pointed at the test's folder
            // below, and XDG_CONFIG_HOME is cleared so that .config under it is used.
            MakeFifo(Path.Combine(home, ".config", "user-dirs.dirs"));
            MakeFifo(Path.Combine(dataDir, "data", "gallery-folder.txt"));
            MakeFifo(Path.Combine(dataDir, "config", "prefs.json"));
            var (code, stdout, stderr) = AppProcess.RunToEnd(
                new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null, ["XDG_PICTURES_DIR"] = null },
                "--data-dir", dataDir, "--quit-after", "3");
            Assert.True(code == 0, stdout + stderr);
            // Each pipe is reported exactly once. The first two are ignored where they lie, while
            // the preferences are moved aside.
            Assert.Single(stdout.Split('\n'), l => l.Contains("the user-dirs file is ignored") && l.Contains("not a regular file"));
            Assert.Single(stdout.Split('\n'), l => l.Contains("the remembered folder is ignored") && l.Contains("not a regular file"));
            Assert.Single(stdout.Split('\n'), l => l.Contains("preferences at") && l.Contains("moved aside"));
        }
        finally { Directory.Delete(workDir, true); }
    }

    // A full disk is a tiny memory file system filled to the brim, mounted in a mount namespace of the app's own
    // (so it goes with the app): every write there fails with ENOSPC. A data folder below a plain file stands for
    // one that cannot be made or written at all (root may write a read-only one).
    [Theory]
    [InlineData("full")]
    [InlineData("unmakeable")]
    public void A_full_or_unwritable_data_folder_is_one_line_and_the_app_plays_on_with_failed_saves_logged(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var root = AppProcess.NewWorkDir();
        string dataDir;
        string[] launcher = [];
        if (kind == "full")
        {
            dataDir = Path.Combine(root, "data");
            Directory.CreateDirectory(Path.Combine(dataDir, "data"));
            launcher = ["unshare", "--map-root-user", "--mount", "sh", "-c",
                "mount -t tmpfs -o size=64k tmpfs \"$0\" && { head -c 1M /dev/zero > \"$0/filler\" 2>/dev/null; exec \"$@\"; }",
                Path.Combine(dataDir, "data")];
        }
        else
        {
            File.WriteAllText(Path.Combine(root, "a-file"), "");
            dataDir = Path.Combine(root, "a-file", "data");
        }
        using var app = launcher.Length > 0 ? AppProcess.StartUnder(launcher, "--data-dir", dataDir) : AppProcess.Start("--data-dir", dataDir);
        app.DumpUntil(d => d.Object("btnSetuju") is not null, "the consent popup").Dispose();
        app.Send("tap btnSetuju");
        app.DumpUntil(_ => app.Output.Contains("preferences could not be saved") || kind == "full", "a failed save", 10).Dispose();
        app.Send("quit");
        Assert.True(app.WaitForExit(10_000), app.Output);
        Assert.Equal(0, app.ExitCode);
        var output = app.Output;
        Assert.Single(output.Split('\n'), l => l.Contains($"the data folder {Path.Combine(dataDir, "data")} takes no files"));
        if (kind == "full") Assert.Contains("No space left on device", output);
        Assert.DoesNotContain("   at ", output); // no stack trace
        Directory.Delete(root, true);
    }
}
