/*
 * Pins what ReadableFile does with each kind of path: content for a regular file or a link to one
 * within the byte bound, null where nothing exists, and an IOException with a reason for the rest.
 * The cases work on real files, links and pipes in a temporary folder that Dispose removes with
 * its content.
 */
using System.Diagnostics;
using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

public sealed class ReadableFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each has its own folder and the name "file"
    /// can be reused.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rupawira-read-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(program, args);
        process.WaitForExit();
    }

    [Fact]
    public void A_regular_file_or_a_link_to_one_within_the_bound_is_read_and_nothing_there_is_null()
    {
        File.WriteAllText(At("a.txt"), "12345678");
        File.CreateSymbolicLink(At("link"), At("a.txt"));
        // Eight ASCII characters are eight bytes, so the bound is inclusive; the ninth byte in the
        // refused cases tips it over.
        Assert.Equal("12345678", ReadableFile.ReadText(At("a.txt"), 8));
        Assert.Equal("12345678", ReadableFile.ReadText(At("link"), 8));
        Assert.Null(ReadableFile.ReadBytes(At("missing"), 8));
        Assert.Null(ReadableFile.ReadBytes(At("missing/below"), 8));
        File.CreateSymbolicLink(At("dangling"), At("gone"));
        Assert.Null(ReadableFile.ReadBytes(At("dangling"), 8));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "pipe", "not a regular file" },
        { "link to a pipe", "not a regular file" },
        { "device", "not a regular file" },
        { "folder", "is a folder" },
        { "one byte too many", "larger than the 8 bytes" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Anything_else_is_refused_at_once_with_its_reason(string kind, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = At("file");
        switch (kind)
        {
            case "pipe": Run("mkfifo", path); break;
            case "link to a pipe": Run("mkfifo", At("fifo")); File.CreateSymbolicLink(path, At("fifo")); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "one byte too many": File.WriteAllText(path, "123456789"); break;
        }
        // Opening a pipe that has no writer can block for good, so the read runs on a worker and a
        // hang fails the test instead of stalling the run.
        var reading = Task.Run(() => ReadableFile.ReadBytes(path, 8));
        Assert.Same(reading, await Task.WhenAny(reading, Task.Delay(WorkerWait.HangGuard)));
        var refusal = await Assert.ThrowsAsync<IOException>(() => reading);
        Assert.Contains(reason, refusal.Message);
    }
}
