/*
 * Exercises a key/value preference store against real files: what survives a reopen, how
 * unreadable contents are handled, and which disk steps a save goes through. Each test points a
 * store at a path in its own temporary folder, changes values, and calls Flush before it looks at
 * the disk, since saving runs beside the caller. A second store is then opened on the same path,
 * so the values checked come from the file and not from the first store's memory. Tests of order,
 * timing and failure pass in a disk that records each step before handing it to the real one.
 */
using System.Diagnostics;
using Rupawira.Engine;

namespace Rupawira.Tests.Engine;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share this folder or
    /// a preferences file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("rupawira-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The config folder does not exist at first: the store makes it when it saves, while tests
    /// that plant a file must create it themselves. Link targets stay outside it, so a listing of
    /// config shows just what the store left there.
    /// </summary>
    private string PrefsPath => Path.Combine(_dir, "config", "prefs.json");

    /// <summary>
    /// Starts with an empty log, so the messages a test then checks come from this store alone and
    /// not from the one that wrote the file.
    /// </summary>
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
        // The fallback of -1 tells a missing number from a stored 0.
        Assert.Equal(-1, second.GetInt("npa", -1));
        Assert.Equal("", second.GetString("missing"));
        Assert.Empty(log.Messages);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
        // Listing the whole folder also proves that the temporary file of the save is gone.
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
            // Deletes at 0, 500, 1000 and 1500. The last round, 1999, sets the label again, so a
            // delete that reached the disk late or out of order would show as an empty label.
            if (i % 500 == 0) store.DeleteKey("label");
        }
        store.Flush();
        var reopened = Reopen(PrefsPath, out var log);
        Assert.Equal(1999, reopened.GetInt("counter"));
        Assert.Equal("nilai 1999", reopened.GetString("label"));
        Assert.Empty(log.Messages);
    }

    /// <summary>
    /// Each case gives the contents, then the music number and the name expected after loading.
    /// Entries are judged one by one: in the case with npa as "ya", music is still read as 1 while
    /// npa falls back to -1. A section of the wrong type loses its own entries but not those of the
    /// other section.
    /// </summary>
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
        // The file moved aside must hold the same text as before, so nothing the user had is lost
        // even where the store could not read it.
        Assert.Equal(contents, File.ReadAllText(Assert.Single(aside)));

        // What was kept is on disk again without waiting for a change, and the next start reads it quietly.
        store.Flush();
        var next = Reopen(PrefsPath, out var nextLog);
        Assert.Equal((music, name), (next.GetInt("music"), next.GetString("userNamePref")));
        Assert.Empty(nextLog.Messages);
    }

    [Fact]
    public void A_symbolic_link_is_read_through_and_the_first_save_replaces_it_leaving_its_target_as_it_was()
    {
        var target = Path.Combine(_dir, "dotfiles", "rupawira-prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        const string Linked = "{\"ints\": {\"music\": 1}, \"texts\": {}}";
        File.WriteAllText(target, Linked);
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.CreateSymbolicLink(PrefsPath, target);

        var store = Reopen(PrefsPath, out var log);
        Assert.Equal(1, store.GetInt("music"));
        store.SetInt("npa", 0);
        store.Flush();

        Assert.Empty(log.Messages);
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(Linked, File.ReadAllText(target));
        // The 1 was read through the link and the 0 was set afterwards; finding both in the new
        // file shows that the save carries over loaded values, not just changed ones.
        var reopened = PreferenceStore.Open(PrefsPath, new EngineLog());
        Assert.Equal((1, 0), (reopened.GetInt("music"), reopened.GetInt("npa", -1)));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "*.tmp-*"));
    }

    [Fact]
    public async Task A_pipe_in_the_files_place_is_moved_aside_without_blocking_and_a_real_file_takes_its_place()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        using (var mkfifo = Process.Start("mkfifo", PrefsPath)) await mkfifo.WaitForExitAsync();

        // Opening a pipe for reading normally waits for a writer, and none ever comes here, so the
        // open runs on a task that can be timed. The "is var" pattern always matches; it is there
        // to return the store and its log from one expression.
        var opening = Task.Run(() => Reopen(PrefsPath, out var log) is var store ? (store, log) : default);
        // WhenAny returns whichever task ends first: getting the delay back means the open hung,
        // and the test fails instead of waiting forever.
        Assert.Same(opening, await Task.WhenAny(opening, Task.Delay(WorkerWait.HangGuard)));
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
        // Built from the writer's own prefix, so this test follows if the naming of temporary
        // files changes. The half-written JSON below stands for a write cut short.
        var leftover = AtomicFile.TempPrefix(PrefsPath) + "4242-deadbeef";
        File.WriteAllText(leftover, "{\"ints\": {\"mus");

        var reopened = Reopen(PrefsPath, out var log);
        Assert.Equal(1, reopened.GetInt("music"));
        Assert.False(File.Exists(leftover));
        Assert.Empty(log.Messages);
    }
    public enum Unusable { OverOneMegabyte, TooManyEntries, Folder }

    [Theory]
    [InlineData(Unusable.OverOneMegabyte)]
    [InlineData(Unusable.TooManyEntries)]
    [InlineData(Unusable.Folder)]
    public void A_file_too_large_to_be_preferences_or_a_folder_in_its_place_is_moved_aside_and_changes_reach_the_disk(Unusable kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        switch (kind)
        {
            case Unusable.OverOneMegabyte: // valid JSON of the store's own shape, one text of a megabyte
                // The text alone is 1,048,576 characters, so the whole file is over a megabyte.
                // Its music of 1 is valid, yet 0 is expected below: a file refused for its size
                // has nothing kept from it.
                File.WriteAllText(PrefsPath, "{\"ints\": {\"music\": 1}, \"texts\": {\"userNamePref\": \"" + new string('a', 1 << 20) + "\"}}");
                break;
            case Unusable.TooManyEntries:
                File.WriteAllText(PrefsPath, "{\"ints\": {" + string.Join(", ", Enumerable.Range(0, 5000).Select(i => $"\"k{i}\": {i}")) + "}, \"texts\": {}}");
                break;
            case Unusable.Folder:
                // A folder with something in it cannot be removed by a plain delete or replaced by
                // renaming a file over it; it has to be moved as a whole.
                Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
                break;
        }
        var store = Reopen(PrefsPath, out var log);
        Assert.Equal(0, store.GetInt("music"));
        Assert.False(store.HasKey("k1"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("moved aside", line.Message);
        // Looks for entries of either kind, since in the folder case GetFiles would not find what
        // was moved.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(PrefsPath)!, "prefs.json.unreadable-*"));

        store.SetInt("music", 1);
        store.Flush();
        Assert.Equal(1, Reopen(PrefsPath, out var nextLog).GetInt("music"));
        Assert.Empty(nextLog.Messages);
    }

    [Theory]
    [InlineData(4000, true)]  // exactly as many as a store may hold
    [InlineData(4001, false)] // one more
    public void A_store_at_its_entry_limit_loads_and_one_entry_more_is_moved_aside(int entries, bool loads)
    {
        // All but one are numbers, the last a text: both sections count towards the limit.
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // For 4000 entries this writes 3999 numbers, k0 to k3998, and one text. For 4001 it writes
        // 4000 numbers and one text, which would pass if only the numbers were counted.
        File.WriteAllText(PrefsPath, "{\"ints\": {" + string.Join(", ", Enumerable.Range(0, entries - 1).Select(i => $"\"k{i}\": {i}"))
            + "}, \"texts\": {\"userNamePref\": \"BUDI\"}}");
        var store = Reopen(PrefsPath, out var log);

        Assert.Equal(loads ? 3998 : 0, store.GetInt("k3998"));
        Assert.Equal(loads ? "BUDI" : "", store.GetString("userNamePref"));
        if (loads)
        {
            Assert.Empty(log.Messages);
            return;
        }
        Assert.Contains("(it holds 4001 entries, more than the 4000 a store may hold); moved aside to", Assert.Single(log.Messages));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.unreadable-*"));
    }

    [Fact]
    public void A_write_replaces_the_file_whole_a_hard_link_keeps_the_old_bytes_and_a_reader_never_sees_a_partial_file()
    {
        // A first save gives the hard link and the reader an existing file to start from.
        var store = PreferenceStore.Open(PrefsPath, new EngineLog());
        store.SetString("userNamePref", "LAMA");
        store.Flush();
        var oldBytes = File.ReadAllBytes(PrefsPath);
        var link = Path.Combine(_dir, "old-prefs.json");
        if (OperatingSystem.IsLinux())
            using (var ln = Process.Start("ln", [PrefsPath, link])) ln.WaitForExit();

        using var stop = new CancellationTokenSource();
        var broken = 0;
        var reads = 0;
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Counts only whole parses as reads. A JsonException means a partial file was
                // seen; an IOException means the file could not be read at that moment, which says
                // nothing about its contents.
                try { using var _ = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsPath)); Interlocked.Increment(ref reads); }
                catch (System.Text.Json.JsonException) { Interlocked.Increment(ref broken); }
                catch (IOException) { }
            }
        });
        // The reader is under way before the writes start, however busy the machine.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref reads) > 0, WorkerWait.HangGuard));
        // The name grows from 0 to 14,950 characters, so file lengths keep changing and an
        // overwrite in place would be likely to show the reader cut-off JSON. Flushing each tenth
        // round makes sure that many separate saves happen while it reads.
        for (var i = 0; i < 300; i++)
        {
            store.SetString("userNamePref", new string('B', i * 50));
            store.SetInt("userGenderPref", i);
            if (i % 10 == 0) store.Flush();
        }
        store.Flush();
        stop.Cancel();
        // Waiting for the reader to end makes its count of broken files final before it is
        // checked.
        reader.Wait();

        Assert.Equal(0, broken);
        Assert.Equal(299, Reopen(PrefsPath, out _).GetInt("userGenderPref"));
        // The link still names the old file's data, so unchanged bytes prove that the saves put a
        // new file under the name and did not write into the old one.
        if (OperatingSystem.IsLinux()) Assert.Equal(oldBytes, File.ReadAllBytes(link));
    }

    /// Records the disk steps of each write; can hold the first write up, or fail a step.
    private sealed class RecordingDisk : IDiskSteps
    {
        /// <summary>
        /// Added to under a lock, as steps may come from a thread other than the test's; tests read
        /// it after Flush has returned.
        /// </summary>
        public readonly List<string> Steps = new();
        /// <summary>
        /// Writing tells the test that a write has begun. MayGoOn starts open, so writes pass
        /// straight through unless a test resets it first.
        /// </summary>
        public readonly ManualResetEventSlim Writing = new(), MayGoOn = new(initialState: true);
        /// <summary>
        /// The start of the step that should fail, or null for none. It can be changed between
        /// saves.
        /// </summary>
        public string? FailAt;

        public void Write(FileStream temp, ReadOnlySpan<byte> contents)
        {
            // Temporary names carry a changing part after the first dash; cutting there leaves
            // "prefs.json.tmp", which a test can compare.
            Record("write " + Path.GetFileName(temp.Name).Split('-')[0]);
            Writing.Set();
            // The time limit lets the writer go on even if a test fails before it opens the gate.
            MayGoOn.Wait(WorkerWait.HangGuard);
            SystemDiskSteps.Instance.Write(temp, contents);
        }

        public void FlushFile(FileStream temp)
        {
            Record("flush file");
            SystemDiskSteps.Instance.FlushFile(temp);
        }

        public void Rename(string temp, string target)
        {
            Record($"rename to {Path.GetFileName(target)}");
            SystemDiskSteps.Instance.Rename(temp, target);
        }

        public void FlushFolder(string folder)
        {
            Record($"flush folder {Path.GetFileName(folder)}");
            SystemDiskSteps.Instance.FlushFolder(folder);
        }

        /// <summary>
        /// Records the step before failing it, and throws before the real step runs, so a failed
        /// rename leaves the target untouched. With FailAt null the prefix is a NUL character,
        /// which no step starts with; the comparison must be ordinal, because a culture-aware one
        /// can ignore that character and match every step.
        /// </summary>
        private void Record(string step)
        {
            lock (Steps) Steps.Add(step);
            if (step.StartsWith(FailAt ?? "\0", StringComparison.Ordinal)) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_write_goes_to_a_temporary_file_flushed_renamed_over_the_old_and_its_folder_flushed()
    {
        var disk = new RecordingDisk();
        var store = PreferenceStore.Open(PrefsPath, new EngineLog(), disk);
        store.SetInt("music", 1);
        store.Flush();
        // The order is what protects the file: flushing the contents before the rename keeps the
        // name from pointing at data not yet on disk after a crash, and flushing the folder
        // afterwards makes the rename itself last.
        Assert.Equal(["write prefs.json.tmp", "flush file", "rename to prefs.json", "flush folder config"], disk.Steps);
    }

    [Fact]
    public void A_change_made_while_the_file_is_being_written_reaches_the_disk()
    {
        var disk = new RecordingDisk();
        // Closed before the store exists, so the very first write is held.
        disk.MayGoOn.Reset();
        var store = PreferenceStore.Open(PrefsPath, new EngineLog(), disk);
        store.SetInt("npa", 0);
        // No Flush has been called yet: the change alone starts the write. From here the writer is
        // held inside its first save, so the next change arrives in the middle of it.
        Assert.True(disk.Writing.Wait(WorkerWait.HangGuard));
        store.SetInt("music", 1);
        disk.MayGoOn.Set();
        store.Flush();

        var reopened = Reopen(PrefsPath, out _);
        Assert.Equal((0, 1), (reopened.GetInt("npa", -1), reopened.GetInt("music")));
    }

    [Theory]
    [InlineData("write")]
    [InlineData("flush file")]
    [InlineData("rename")]
    public void A_failed_write_leaves_no_temporary_file_logs_one_line_and_the_values_stay_in_memory(string failingStep)
    {
        var disk = new RecordingDisk();
        var log = new EngineLog();
        var store = PreferenceStore.Open(PrefsPath, log, disk);
        store.SetInt("music", 1);
        // This good save leaves a file holding only music, which the failed save must not damage.
        store.Flush();
        disk.FailAt = failingStep;
        store.SetInt("npa", 1);
        // Flush returns normally even though the save fails; the failure shows only in the log.
        store.Flush();

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal($"preferences could not be saved to {PrefsPath}: No space left on device", line.Message);
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!).Select(Path.GetFileName));
        Assert.Equal((1, 1), (store.GetInt("music"), store.GetInt("npa", -1)));
        // Still missing on disk while the store in memory has 1: the earlier file is the one in
        // place.
        Assert.Equal(-1, Reopen(PrefsPath, out _).GetInt("npa", -1));

        // Once the disk takes writes again, the next change brings every value there.
        disk.FailAt = null;
        // Only the name changes here, yet npa is expected on disk as well, since a save writes the
        // full state and not just the latest change.
        store.SetString("userNamePref", "BUDI");
        store.Flush();
        var reopened = Reopen(PrefsPath, out _);
        Assert.Equal((1, 1, "BUDI"), (reopened.GetInt("music"), reopened.GetInt("npa", -1), reopened.GetString("userNamePref")));
    }
}
