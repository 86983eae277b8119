using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

/// A symbolic link put where the app writes one of its files: the link is replaced by the new file and the
/// file it names stays exactly as it was. (The preferences, read through a link and then replacing it:
/// PreferenceStoreTests; the card, its square and a Pictures copy: ShareTests.)
public sealed class LinkInPlaceTests
{
    private const string Untouched = "someone else's file\n";
    private readonly string _dir = TestFolders.New("links");

    public static TheoryData<string> Kinds() => ["log", "whole file", "dangling"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_link_in_the_files_place_is_replaced_and_what_it_names_is_untouched(string kind)
    {
        if (OperatingSystem.IsWindows()) return; // links need a right there that a test cannot count on
        var elsewhere = Path.Combine(_dir, "elsewhere", "target");
        Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
        if (kind != "dangling") File.WriteAllText(elsewhere, Untouched);
        var place = Path.Combine(_dir, "own", "file");
        Directory.CreateDirectory(Path.GetDirectoryName(place)!);
        File.CreateSymbolicLink(place, elsewhere);

        var log = new EngineLog();
        switch (kind)
        {
            case "log":
                var failures = new List<string>();
                var sink = EngineLog.FileSink(place, failures.Add);
                sink(new LogLine(DateTime.Now, LogLevel.Info, "a line of the app's"));
                Assert.Empty(failures);
                break;
            default:
                AtomicFile.Write(place, "the app's own\n"u8);
                break;
        }

        Assert.Null(new FileInfo(place).LinkTarget);
        Assert.Equal(FileKind.Regular, FileKinds.Of(place));
        if (kind == "dangling") Assert.False(File.Exists(elsewhere));
        else Assert.Equal(Untouched, File.ReadAllText(elsewhere));
        var written = File.ReadAllText(place);
        Assert.Contains(kind == "log" ? "a line of the app's" : "the app's own", written);
        Assert.Empty(log.Messages);
        Assert.Equal([Path.GetFileName(place)], Directory.GetFiles(Path.GetDirectoryName(place)!).Select(Path.GetFileName));
    }
}
