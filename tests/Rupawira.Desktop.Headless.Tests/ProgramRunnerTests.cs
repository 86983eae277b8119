using System.Diagnostics;
using Rupawira.Desktop.Platform;

namespace Rupawira.Desktop.Tests;

/// The one runner of helper programs, against real misbehaving helpers (small shell scripts): ones that fail,
/// hang, never read their input, pour out output, or leave a child behind that holds their pipes.
public sealed class ProgramRunnerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rupawira-helpers-").FullName;
    private readonly List<string> _warnings = new();
    private readonly SystemProgramRunner _runner;

    public ProgramRunnerTests() => _runner = new SystemProgramRunner(message => { lock (_warnings) _warnings.Add(message); });

    public void Dispose()
    {
        _runner.StopAll();
        Directory.Delete(_dir, true);
    }

    private string Helper(string name, string script)
    {
        var path = Path.Combine(_dir, name);
        // Put in place by a program of its own (cp), never open for writing in this process: a helper that another
        // test starts meanwhile would inherit that descriptor until its exec, and this one's exec would fail with
        // "Text file busy".
        var draft = Path.Combine(_dir, name + ".draft");
        File.WriteAllText(draft, "#!/bin/sh\n" + script + "\n");
        using (var copy = Process.Start("cp", [draft, path])!) copy.WaitForExit();
        File.Delete(draft);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private string Input(int bytes)
    {
        var path = Path.Combine(_dir, "card.png");
        var data = new byte[bytes];
        new Random(7).NextBytes(data);
        File.WriteAllBytes(path, data);
        return path;
    }

    private static bool Alive(int pid)
    {
        try { return !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z "); }
        catch (IOException) { return false; }
    }

    private static bool Gone(int pid)
    {
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(5); Thread.Sleep(20))
            if (!Alive(pid)) return true;
        return false;
    }

    private int[] Pids() => File.ReadAllLines(Path.Combine(_dir, "pids")).Select(int.Parse).ToArray();

    [Fact]
    public void The_exit_code_and_output_are_told_as_they_are_and_a_failure_leaves_its_first_words_in_the_log()
    {
        var said = _runner.Run(Helper("fc-match", "printf '/fonts/DejaVuSans.ttf'; echo 'Fontconfig warning: ignoring' >&2"), ["-f", "%{file}", "sans"]);
        Assert.Equal(new ProgramOutcome(0, "/fonts/DejaVuSans.ttf"), said);
        Assert.Empty(_warnings);

        var opener = Helper("xdg-open", "echo \"no application for $1\" >&2; echo line2 >&2; echo line3 >&2; echo line4 >&2; exit 3");
        Assert.Equal(3, _runner.Run(opener, ["/home/u/My Pictures"]).ExitCode);
        Assert.Equal($"{opener} (exited with code 3) said: no application for /home/u/My Pictures / line2 / line3 ...", Assert.Single(_warnings));
    }

    [Fact]
    public void A_helper_that_never_reads_its_input_is_stopped_at_its_time_limit_with_its_children()
    {
        var hanging = Helper("wl-copy", $"echo $$ > {_dir}/pids; sleep 1000 & echo $! >> {_dir}/pids; wait");
        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<TimeoutException>(() => _runner.Run(hanging, ["--type", "image/png"], Input(2_000_000), TimeSpan.FromSeconds(1)));
        Assert.Equal($"{hanging} did not finish within 1 s and was stopped", e.Message);
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(1) && clock.Elapsed < TimeSpan.FromSeconds(8), $"took {clock.Elapsed}");
        var pids = Pids();
        Assert.Equal(2, pids.Length);
        // A killed process takes a moment to be gone.
        Assert.All(pids, pid => Assert.True(Gone(pid), $"process {pid} outlived the limit"));
    }

    [Fact]
    public void The_input_file_arrives_whole_and_its_end_is_told()
    {
        var card = Input(300_000);
        var copy = Path.Combine(_dir, "copied");
        Assert.Equal(0, _runner.Run(Helper("wl-copy", $"cat > {copy}"), [], card).ExitCode);
        Assert.Equal(File.ReadAllBytes(card), File.ReadAllBytes(copy));
        // Without an input file the helper reads an input that ends at once, not the app's terminal.
        Assert.Equal(new ProgramOutcome(0, "0\n"), _runner.Run(Helper("reads", "wc -c"), []));
    }

    [Theory]
    [InlineData("head -c 50000000 /dev/zero | tr '\\0' 'x'")]   // 50 MB on its output, never a line break
    [InlineData("yes 'xclip: chatty' | head -n 2000000 >&2")]     // two million lines on its errors
    public void A_chatty_helper_is_read_to_its_end_and_only_the_start_of_its_output_is_kept(string script)
    {
        var outcome = _runner.Run(Helper("chatty", script), [], limit: TimeSpan.FromSeconds(60));
        Assert.Equal(0, outcome.ExitCode);
        Assert.InRange(outcome.Output.Length, 0, 4096);
    }

    [Fact]
    public void A_helper_that_leaves_a_child_holding_its_pipes_is_done_when_it_exits()
    {
        // As xclip does: a child stays to serve the clipboard with the output and error pipes it inherited.
        var xclip = Helper("xclip", $"sleep 30 & echo $! > {_dir}/pids; exit 0");
        var clock = Stopwatch.StartNew();
        Assert.Equal(0, _runner.Run(xclip, ["-selection", "clipboard"], limit: TimeSpan.FromSeconds(20)).ExitCode);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"waited {clock.Elapsed} for the child's pipes");
        Process.GetProcessById(Pids()[0]).Kill();
    }

    [Fact]
    public void Leaving_stops_the_helpers_still_running_and_starts_no_more()
    {
        var slow = Helper("xdg-open", $"echo $$ > {_dir}/pids; exec sleep 1000");
        var running = Task.Run(() => _runner.Run(slow, ["/tmp"], limit: TimeSpan.FromSeconds(60)));
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(_dir, "pids")) || File.ReadAllText(Path.Combine(_dir, "pids")).Length == 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the helper never started");
            Thread.Sleep(20);
        }

        _runner.StopAll();
        Assert.True(running.Wait(TimeSpan.FromSeconds(10)), "the run did not end after the stop");
        Assert.NotEqual(0, running.Result.ExitCode);
        Assert.True(Gone(Pids()[0]));
        Assert.Throws<InvalidOperationException>(() => _runner.Run(slow, ["/tmp"]));
    }
}
