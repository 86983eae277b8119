using System.Diagnostics;
using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rupawira-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "config", "prefs.json");

    private static PreferenceStore Reopen(string path, out EngineLog log)
    {
        log = new EngineLog();
        return PreferenceStore.Open(path, log);
    }

    [Fact]
    public void ValuesSurviveARestart_InAPrivateFile()
    {
        var first = PreferenceStore.Open(PrefsPath, new EngineLog());
        first.SetInt("music", 1);
        first.SetString("pilihPertanyaanPrefs", "Siapa Artis Yang Mirip Kamu?");
        first.Flush();
        var second = Reopen(PrefsPath, out var log);
        Assert.Equal(1, second.GetInt("music"));
        Assert.Equal("Siapa Artis Yang Mirip Kamu?", second.GetString("pilihPertanyaanPrefs"));
        Assert.Equal(-1, second.GetInt("npa", -1));
        Assert.Equal("", second.GetString("missing"));
        Assert.Empty(log.Messages);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_burst_of_changes_ends_on_disk_as_the_latest_state()
    {
        var store = PreferenceStore.Open(PrefsPath, new EngineLog());
        for (var i = 0; i < 2000; i++)
        {
            store.SetInt("counter", i);
            store.SetString("label", $"nilai {i}");
            if (i % 500 == 0) store.DeleteKey("label");
        }
        store.Flush();
        var reopened = Reopen(PrefsPath, out var log);
        Assert.Equal(1999, reopened.GetInt("counter"));
        Assert.Equal("nilai 1999", reopened.GetString("label"));
        Assert.Empty(log.Messages);
    }

    [Theory]
    [InlineData("{ not json", 0, "")]
    [InlineData("", 0, "")]
    [InlineData("[1,2,3]", 0, "")]
    [InlineData("null", 0, "")]
    [InlineData("{\"music\": 1}", 0, "")]                                              // flat, not in its sections
    [InlineData("{\"ints\": {\"music\": \"loud\"}}", 0, "")]
    [InlineData("{\"ints\": {\"music\": 1.5}}", 0, "")]
    [InlineData("{\"ints\": {\"music\": 1, \"npa\": \"ya\"}, \"theme\": \"dark\"}", 1, "")]
    [InlineData("{\"ints\": [], \"texts\": {\"userNamePref\": \"BUDI\", \"userGenderPref\": 2}}", 0, "BUDI")]
    public void A_file_of_the_wrong_shape_is_moved_aside_with_one_line_keeping_what_reads_correctly(string contents, int music, string name)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, contents);
        var store = Reopen(PrefsPath, out var log);
        Assert.Equal(music, store.GetInt("music"));
        Assert.Equal(name, store.GetString("userNamePref"));
        Assert.Equal(-1, store.GetInt("npa", -1));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("could not be read", line.Message);
        Assert.Contains("moved aside", line.Message);
        var aside = Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.unreadable-*");
        Assert.Equal(contents, File.ReadAllText(Assert.Single(aside)));

        // What was kept is on disk again without waiting for a change, and the next start reads it quietly.
        store.Flush();
        var next = Reopen(PrefsPath, out var nextLog);
        Assert.Equal((music, name), (next.GetInt("music"), next.GetString("userNamePref")));
        Assert.Empty(nextLog.Messages);
    }

    [Fact]
    public void A_symbolic_link_is_written_through_to_its_target()
    {
        var target = Path.Combine(_dir, "dotfiles", "rupawira-prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "{\"ints\": {\"music\": 1}, \"texts\": {}}");
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.CreateSymbolicLink(PrefsPath, target);

        var store = Reopen(PrefsPath, out var log);
        Assert.Equal(1, store.GetInt("music"));
        store.SetInt("npa", 0);
        store.Flush();

        Assert.Empty(log.Messages);
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        var reopened = PreferenceStore.Open(target, new EngineLog());
        Assert.Equal((1, 0), (reopened.GetInt("music"), reopened.GetInt("npa", -1)));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(target)!, "*.tmp-*"));
    }

    [Fact]
    public async Task A_pipe_in_the_files_place_is_moved_aside_without_blocking_and_a_real_file_takes_its_place()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        using (var mkfifo = Process.Start("mkfifo", PrefsPath)) await mkfifo.WaitForExitAsync();

        var opening = Task.Run(() => Reopen(PrefsPath, out var log) is var store ? (store, log) : default);
        Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))));
        var (store, log) = await opening;
        Assert.Single(log.Messages, m => m.Contains("not a regular file") && m.Contains("moved aside"));

        store.SetInt("music", 1);
        store.Flush();
        Assert.Equal(1, PreferenceStore.Open(PrefsPath, new EngineLog()).GetInt("music"));
    }

    [Fact]
    public void Temporary_files_a_killed_writer_left_behind_are_removed_when_the_store_opens()
    {
        var store = PreferenceStore.Open(PrefsPath, new EngineLog());
        store.SetInt("music", 1);
        store.Flush();
        var leftover = AtomicFile.TempPrefix(PrefsPath) + "4242-deadbeef";
        File.WriteAllText(leftover, "{\"ints\": {\"mus");

        var reopened = Reopen(PrefsPath, out var log);
        Assert.Equal(1, reopened.GetInt("music"));
        Assert.False(File.Exists(leftover));
        Assert.Empty(log.Messages);
    }
}
