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

    /// The user's folders: the XDG base directories on Linux, the usual application folders elsewhere.
    public static DataFolders ForUser(Func<string, string?> environment)
    {
        const string app = "rupawira";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return new DataFolders(Path.Combine(roaming, app), Path.Combine(local, app), Path.Combine(Path.GetTempPath(), app));
        }
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DataFolders(
            Path.Combine(XdgBase(environment, "XDG_CONFIG_HOME", Path.Combine(home, ".config")), app),
            Path.Combine(XdgBase(environment, "XDG_DATA_HOME", Path.Combine(home, ".local", "share")), app),
            Path.Combine(XdgBase(environment, "XDG_CACHE_HOME", Path.Combine(home, ".cache")), app));
    }

    // A relative XDG path is invalid by the base-directory rules and is ignored.
    private static string XdgBase(Func<string, string?> environment, string variable, string fallback) =>
        environment(variable) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : fallback;

    public void Create()
    {
        Directory.CreateDirectory(ConfigDirectory);
        Directory.CreateDirectory(DataDirectory);
        Directory.CreateDirectory(CacheDirectory);
    }
}
