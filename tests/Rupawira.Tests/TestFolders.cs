namespace Rupawira.Tests;

/// Temporary folders of their own for hosts that need a data, cache or pictures folder but no particular one,
/// so no two tests (or two runs on the machine) share what they write. They go when the test run ends.
internal static class TestFolders
{
    private static readonly List<string> Made = new();

    static TestFolders() => AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveAll();

    /// A new empty folder under the system's temporary folder.
    public static string New(string purpose = "data")
    {
        var path = Directory.CreateTempSubdirectory("rupawira-test-" + purpose + "-").FullName;
        lock (Made) Made.Add(path);
        return path;
    }

    private static void RemoveAll()
    {
        string[] paths;
        lock (Made) paths = Made.ToArray();
        foreach (var path in paths)
        {
            try { Directory.Delete(path, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
