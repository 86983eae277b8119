namespace Rupawira.Platform.Gallery;

/// One entry of a folder as the picker lists it.
public sealed record FolderEntry(string Path, string Name, bool IsFolder);

/// Listing folders for the picker and finding where it starts.
public static class PictureFolder
{
    private static readonly HashSet<string> PictureExtensions =
        new([".jpg", ".jpeg", ".png", ".webp", ".bmp", ".gif"], StringComparer.OrdinalIgnoreCase);

    public static bool IsPictureName(string path) => PictureExtensions.Contains(Path.GetExtension(path));

    /// The sub-folders, then the pictures, each by name; hidden entries are left out. Throws the file system's
    /// exceptions when the folder cannot be read.
    public static IReadOnlyList<FolderEntry> List(string folder)
    {
        var directory = new DirectoryInfo(folder);
        // Not IgnoreInaccessible: a folder the user may not read must say so, not look empty.
        var options = new EnumerationOptions { IgnoreInaccessible = false, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
        var folders = new List<FolderEntry>();
        var pictures = new List<FolderEntry>();
        foreach (var entry in directory.EnumerateFileSystemInfos("*", options))
        {
            if (entry.Name.StartsWith('.')) continue;
            if (entry is DirectoryInfo) folders.Add(new FolderEntry(entry.FullName, entry.Name, true));
            else if (IsPictureName(entry.Name)) pictures.Add(new FolderEntry(entry.FullName, entry.Name, false));
        }
        var byName = Comparer<FolderEntry>.Create((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        folders.Sort(byName);
        pictures.Sort(byName);
        return [.. folders, .. pictures];
    }

    /// The user's Pictures folder: the XDG user-dirs setting, else ~/Pictures, else the home folder.
    public static string UserPictures(Func<string, string?> environment)
    {
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        var fromSetting = XdgPicturesDir(Path.Combine(config, "user-dirs.dirs"), home);
        if (fromSetting is not null && Directory.Exists(fromSetting)) return fromSetting;
        var pictures = Path.Combine(home, "Pictures");
        return Directory.Exists(pictures) ? pictures : home;
    }

    // The file holds shell-style lines such as XDG_PICTURES_DIR="$HOME/Foto"; only $HOME is expanded.
    private static string? XdgPicturesDir(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
                return Path.IsPathRooted(value) ? value : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// A typed path made absolute: "~" is the home folder, a relative path is taken from the current folder.
    public static string Resolve(string typed, string currentFolder, string home)
    {
        var text = typed.Trim().Trim('"', '\'');
        if (text == "~") return home;
        if (text.StartsWith("~/", StringComparison.Ordinal)) text = Path.Combine(home, text[2..]);
        if (text.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) text = Uri.UnescapeDataString(text["file://".Length..]);
        return Path.GetFullPath(text, currentFolder);
    }
}
