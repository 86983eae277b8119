namespace Rupawira.Desktop;

/// Where the app keeps its files: preferences, persistent data (log, screenshots) and the temporary cache.
public sealed record DataFolders(string ConfigDirectory, string DataDirectory, string CacheDirectory)
{
    public string PrefsFile => Path.Combine(ConfigDirectory, "prefs.json");
    public string LogFile => Path.Combine(DataDirectory, "rupawira.log");
    /// The window's remembered size, position and full-screen state, beside the preferences.
    public string WindowFile => Path.Combine(ConfigDirectory, WindowState.FileName);

    /// All three folders under one directory (tests, portable use).
    public static DataFolders Under(string directory)
    {
        var root = Path.GetFullPath(directory);
        return new DataFolders(Path.Combine(root, "config"), Path.Combine(root, "data"), Path.Combine(root, "cache"));
    }

    public void Create()
    {
        Directory.CreateDirectory(ConfigDirectory);
        Directory.CreateDirectory(DataDirectory);
        Directory.CreateDirectory(CacheDirectory);
    }
}
