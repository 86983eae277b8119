using Rupawira.Engine;

namespace Rupawira.Desktop.Tests;

/// A symbolic link put where the executable writes one of its own files (the window's state, the lock, the
/// frame report): the link is replaced by the new file and the file it names stays exactly as it was.
public sealed class LinkInPlaceTests : IDisposable
{
    private const string Untouched = "someone else's file\n";
    private readonly string _dir = Directory.CreateTempSubdirectory("rupawira-links-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(WindowState.FileName)]
    [InlineData(InstanceLock.FileName)]
    [InlineData("frames.json")]
    public void A_link_in_the_files_place_is_replaced_and_what_it_names_is_untouched(string file)
    {
        if (OperatingSystem.IsWindows()) return; // links need a right there that a test cannot count on
        var elsewhere = Path.Combine(_dir, "elsewhere");
        File.WriteAllText(elsewhere, Untouched);
        var folder = Path.Combine(_dir, "own");
        Directory.CreateDirectory(folder);
        var place = Path.Combine(folder, file);
        File.CreateSymbolicLink(place, elsewhere);
        var log = new EngineLog();

        using (file == InstanceLock.FileName ? InstanceLock.TryTake(folder) : null)
        {
            if (file == WindowState.FileName) new WindowState { X = 10, Y = 20, Width = 540, Height = 960 }.Save(place, log);
            if (file == "frames.json")
            {
                var stats = new FrameStats();
                stats.Add(null, 0, 1, 1, 2);
                stats.Save(place, log);
            }
            Assert.Null(new FileInfo(place).LinkTarget);
            Assert.Equal(FileKind.Regular, FileKinds.Of(place));
        }

        Assert.Equal(Untouched, File.ReadAllText(elsewhere));
        var written = ReadOnceFree(place);
        Assert.Contains(file switch { WindowState.FileName => "\"width\": 540", InstanceLock.FileName => $"{Environment.ProcessId}\n", _ => "\"frames\": 1" }, written);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    // A process another test starts at the moment the lock is held is forked with a copy of its descriptor, and
    // the lock lasts until that child has started its program; reading waits that moment out.
    private static string ReadOnceFree(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try { return File.ReadAllText(path); }
            catch (IOException) when (attempt < 50) { Thread.Sleep(20); }
        }
    }
}
