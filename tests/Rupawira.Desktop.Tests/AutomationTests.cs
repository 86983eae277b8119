/*
 * Feeds the app's automation channel from named pipes and from a huge command file, and checks
 * that it stays responsive, refuses bad targets and limits its complaints. Two tests run the real
 * executable and write to a pipe given by a second --automation, so AppProcess.Send and its
 * commands.txt play no part there. The third drives an Automation object inside the test process,
 * frame by frame, with no window. Waits on the app are bounded, so a stuck reader fails the test
 * instead of hanging it.
 */
using System.Diagnostics;
using Rupawira.Engine;

namespace Rupawira.Desktop.Tests;

/// The automation channel against hostile sources and targets: pipes, endless lines, things that are not files.
public sealed class AutomationTests
{
    /// <summary>
    /// The assertion makes sure the path really is a pipe; with a plain file the tests using it
    /// would prove nothing.
    /// </summary>
    private static string MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path)!;
        mkfifo.WaitForExit();
        Assert.Equal(FileKind.Other, FileKinds.Of(path));
        return path;
    }

    [Fact]
    public async Task A_pipe_serves_commands_an_over_long_line_is_skipped_and_only_new_or_regular_files_are_written()
    {
        var work = AppProcess.NewWorkDir();
        var commands = MakeFifo(Path.Combine(work, "commands.fifo"));
        var pipeTarget = MakeFifo(Path.Combine(work, "device-like.json"));
        var folderTarget = Directory.CreateDirectory(Path.Combine(work, "a-folder.png")).FullName;
        var regular = Path.Combine(work, "old.json");
        File.WriteAllText(regular, "old");
        using var app = AppProcess.StartIn(work, "--automation", commands);

        // Opening the pipe for writing waits until the app has opened it for reading.
        var opening = Task.Run(() => new StreamWriter(new FileStream(commands, FileMode.Open, FileAccess.Write)) { AutoFlush = true });
        // WhenAny hands back whichever task ended first, so an app that never opens the pipe fails
        // here after 15 s.
        Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(15_000)));
        await using var writer = await opening;
        await writer.WriteAsync(new string('x', 100_000) + "\n");
        // The good target comes last: once old.json has changed, the two refused commands before
        // it have had their turn.
        await writer.WriteAsync($"dump {pipeTarget}\nshot {folderTarget}\ndump {regular}\n");

        var clock = Stopwatch.StartNew();
        while (File.ReadAllText(regular) == "old")
        {
            Assert.True(clock.Elapsed.TotalSeconds < 15, "no dump over the old file:\n" + app.Output);
            await Task.Delay(50);
        }
        Assert.StartsWith("{", File.ReadAllText(regular));
        Assert.Single(app.Output.Split('\n'), l => l.Contains("automation: a line longer than 4096 bytes was skipped"));
        Assert.Contains($"automation: dump {pipeTarget} failed: {pipeTarget} is not a regular file", app.Output);
        Assert.Contains($"automation: shot {folderTarget} failed: {folderTarget} is a folder", app.Output);
        // Still a pipe, so the refused dump did not replace it with a regular file.
        Assert.Equal(FileKind.Other, FileKinds.Of(pipeTarget));
        Assert.Empty(Directory.GetFiles(work, "*.tmp-*"));

        await writer.WriteAsync("quit\n");
        Assert.True(app.WaitForExit(5000), "rupawira did not quit within 5 s:\n" + app.Output);
        Assert.Equal(0, app.ExitCode);
    }

    [Theory]
    [InlineData(false)]   // a pipe nobody opens: opening it never returns
    [InlineData(true)]    // a pipe that pours zero bytes without ever ending a line
    public async Task Quit_after_ends_the_app_whatever_the_command_reader_is_doing(bool flood)
    {
        var work = AppProcess.NewWorkDir();
        var commands = MakeFifo(Path.Combine(work, "commands.fifo"));
        // The later --quit-after 2 has to win over the 60 that AppProcess passes first; the log
        // line checked below names the 2.
        using var app = AppProcess.StartIn(work, "--automation", commands, "--quit-after", "2");
        using var stop = new CancellationTokenSource();
        var pouring = !flood ? Task.CompletedTask : Task.Run(() =>
        {
            var zeros = new byte[64 * 1024];
            try
            {
                using var pipe = new FileStream(commands, FileMode.Open, FileAccess.Write);
                while (!stop.IsCancellationRequested) pipe.Write(zeros);
            }
            catch (IOException) { } // the app left and the pipe broke
        });

        Assert.True(app.WaitForExit(20_000), "rupawira did not leave after --quit-after 2:\n" + app.Output);
        Assert.Equal(0, app.ExitCode);
        Assert.Contains("leaving after 2 s as asked", app.Output);
        // The flood is one endless line, so however many 64 KiB blocks arrive it may be reported
        // only once.
        if (flood) Assert.Single(app.Output.Split('\n'), l => l.Contains("a line longer than 4096 bytes was skipped"));
        stop.Cancel();
        // The writer ends either by the cancelled token or by the broken pipe; waiting for it
        // keeps the task from outliving the test.
        Assert.Same(pouring, await Task.WhenAny(pouring, Task.Delay(5000)));
    }

    [Fact]
    public void A_stream_of_over_long_lines_is_complained_about_no_more_than_other_bad_commands()
    {
        var work = AppProcess.NewWorkDir();
        try
        {
            var commands = Path.Combine(work, "commands.txt");
            var tooLong = new string('x', 5000) + "\n";
            // 500 lines of 5000 characters each pass the 4096-byte limit, and the quit after them
            // is reached only if the reader gets through them all.
            File.WriteAllText(commands, string.Concat(Enumerable.Repeat(tooLong, 500)) + "frobnicate\nquit\n");
            var log = new EngineLog();
            using var automation = new Automation(commands, log);

            // Quit needs no window: the commands run before and after a frame that never draws.
            var clock = Stopwatch.StartNew();
            while (!automation.QuitRequested)
            {
                Assert.True(clock.Elapsed.TotalSeconds < 20, "the quit at the end of the file was never read");
                automation.BeforeFrame(null!, clock.Elapsed.TotalSeconds);
                automation.AfterFrame(null!);
                Thread.Sleep(10);
            }

            var complaints = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
            // 500 bad lines give 100 warnings, the last one saying that logging stops. The unknown
            // command frobnicate comes after that, so it leaves no warning of its own.
            Assert.Equal(100, complaints.Count);
            Assert.All(complaints, c => Assert.StartsWith("automation: a line longer than 4096 bytes was skipped", c));
            Assert.EndsWith("(further bad commands are not logged)", complaints[^1]);
        }
        finally { Directory.Delete(work, true); }
    }
}
