/*
 * Checks what an engine log's file sink leaves on disk: lines that stay whole under parallel
 * writers, one line per message whatever its text holds, and a bounded size. A test attaches a
 * sink to a fresh log, writes through it and reads the file back with no flush or close in
 * between, so a line must be in the file once the logging call returns. The two size tests fill
 * the file before creating the sink, since they are about what happens to contents already there.
 */
using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's log file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rupawira-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Lines_from_many_threads_and_two_writers_on_one_file_all_arrive_whole()
    {
        var path = Path.Combine(_dir, "rupawira.log");
        // Two sinks on one file stand for two processes appending to the same log.
        var logs = new[] { new EngineLog(), new EngineLog() };
        foreach (var log in logs) log.AddSink(EngineLog.FileSink(path, message => throw new Xunit.Sdk.XunitException(message)));

        const int threads = 8, linesEach = 300;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = 0; i < linesEach; i++)
                logs[t % 2].Info($"thread {t} line {i} " + new string((char)('a' + t), 50 + i % 400));
        });

        var lines = File.ReadAllLines(path);
        Assert.Equal(threads * linesEach, lines.Length);
        var seen = new HashSet<(int, int)>();
        foreach (var line in lines)
        {
            var m = System.Text.RegularExpressions.Regex.Match(line, @"^\S+ \S+ INFO    thread (\d+) line (\d+) ([a-z]+)$");
            Assert.True(m.Success, $"broken line: {line}");
            int t = int.Parse(m.Groups[1].Value), i = int.Parse(m.Groups[2].Value);
            Assert.Equal(new string((char)('a' + t), 50 + i % 400), m.Groups[3].Value);
            // Add returns false for a repeated pair, so with the count of 2400 above, no line is
            // missing or written twice.
            Assert.True(seen.Add((t, i)));
        }
    }

    [Fact]
    public void A_text_from_outside_cannot_start_a_line_of_its_own_in_the_log()
    {
        var path = Path.Combine(_dir, "rupawira.log");
        var log = new EngineLog();
        log.AddSink(EngineLog.FileSink(path, message => throw new Xunit.Sdk.XunitException(message)));

        // A file name that tries to forge an error line, a carriage return, a tab, an escape sequence that would
        // colour a terminal, a C1 control, a line separator and a right-to-left override.
        log.Info("gallery: cannot read /tmp/a.jpg\n2026-01-01 00:00:00.000 ERROR   forged");
        log.Warning("x\ry\tz\u001b[31mred\u0085\u2028\u202eevil");
        log.Info("plain Indonesian: Wajah tidak terdeteksi — coba lagi ✓");

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        // In these verbatim strings \n is a backslash and a letter, so the forged entry must still
        // sit inside the first line.
        Assert.EndsWith(@"INFO    gallery: cannot read /tmp/a.jpg\n2026-01-01 00:00:00.000 ERROR   forged", lines[0]);
        Assert.EndsWith(@"WARNING x\ry\tz\u001b[31mred\u0085\u2028\u202eevil", lines[1]);
        Assert.EndsWith("INFO    plain Indonesian: Wajah tidak terdeteksi — coba lagi ✓", lines[2]);
        Assert.Equal(@"x\ry\tz\u001b[31mred\u0085\u2028\u202eevil", log.Messages[1]);
    }

    [Fact]
    public void The_log_file_stays_bounded_across_runs_and_within_one()
    {
        var path = Path.Combine(_dir, "rupawira.log");
        File.WriteAllText(path, new string('o', 2500) + "\n"); // what earlier runs left: over half the limit
        var log = new EngineLog();
        log.AddSink(EngineLog.FileSink(path, message => throw new Xunit.Sdk.XunitException(message), maxBytes: 4000));

        // The text alone is at least 34 characters a line, 6800 over the loop, so the limit of
        // 4000 is certainly passed.
        for (var i = 0; i < 200; i++) log.Info($"line {i} of a run that keeps talking");

        Assert.Equal(2501, new FileInfo(path + ".old").Length);
        var lines = File.ReadAllLines(path);
        Assert.InRange(new FileInfo(path).Length, 3000, 4000 + 200); // the limit, and the line that says so
        Assert.EndsWith("INFO    line 0 of a run that keeps talking", lines[0]);
        Assert.EndsWith("WARNING the log file has reached its limit of 4000 bytes; the rest of this run is not written to it", lines[^1]);
        Assert.Single(lines, l => l.Contains("has reached"));
    }

    [Fact]
    public void A_long_log_that_cannot_be_moved_aside_is_still_written_to_its_limit()
    {
        var path = Path.Combine(_dir, "rupawira.log");
        File.WriteAllText(path, new string('o', 2500) + "\n");
        Directory.CreateDirectory(path + ".old"); // a folder where the old log would go
        var log = new EngineLog();
        log.AddSink(EngineLog.FileSink(path, message => throw new Xunit.Sdk.XunitException(message), maxBytes: 4000));

        log.Info("still logging");
        for (var i = 0; i < 100; i++) log.Info($"line {i}");

        var lines = File.ReadAllLines(path);
        // Index 0 is still the old line of 2500 letters, because the file could not be moved and
        // is appended to.
        Assert.EndsWith("INFO    still logging", lines[1]);
        Assert.EndsWith("the rest of this run is not written to it", lines[^1]);
    }
}
