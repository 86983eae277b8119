using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

public sealed class LogFileTests : IDisposable
{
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
            Assert.True(seen.Add((t, i)));
        }
    }
}
