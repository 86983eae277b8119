using Rupawira.Engine;

namespace Rupawira.Platform.Gallery;

/// One entry of a folder as the picker lists it.
/// A picture's length and last change are those of the listing, so a thumbnail made of it can tell whether the
/// file is still the one it was made from.
public sealed record FolderEntry(string Path, string Name, bool IsFolder, long Length = 0, DateTime Changed = default);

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
            else if (IsPictureName(entry.Name)) pictures.Add(Picture(entry));
        }
        var byName = Comparer<FolderEntry>.Create((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        folders.Sort(byName);
        pictures.Sort(byName);
        return [.. folders, .. pictures];
    }

    // A file that cannot be examined (a link to nowhere, or to itself) is listed all the same; opening it says why.
    private static FolderEntry Picture(FileSystemInfo file)
    {
        try { return new FolderEntry(file.FullName, file.Name, false, ((FileInfo)file).Length, file.LastWriteTimeUtc); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new FolderEntry(file.FullName, file.Name, false); }
    }

    /// The user's Pictures folder, found as xdg-user-dir finds it: the XDG_PICTURES_DIR line of the user-dirs
    /// file, else the XDG_PICTURES_DIR environment variable, else ~/Pictures. A folder named there that does not
    /// exist is passed over; ~/Pictures is the answer even before it exists (saving a copy makes it). The gallery
    /// picker starts here and the share sheet saves here, so the app resolves it once for both.
    public static string UserPictures(Func<string, string?> environment, EngineLog? log = null)
    {
        var home = Home(environment);
        var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        string?[] named = [XdgPicturesDir(Path.Combine(config, "user-dirs.dirs"), home, log), Expand(environment("XDG_PICTURES_DIR"), home)];
        foreach (var folder in named)
            if (folder is not null && Directory.Exists(folder)) return folder;
        return Path.Combine(home, "Pictures");
    }

    /// Where the gallery picker opens at first: the Pictures folder, or the home folder while there is none.
    public static string PickerStart(string picturesFolder, Func<string, string?> environment) =>
        Directory.Exists(picturesFolder) ? picturesFolder : Home(environment);

    private static string Home(Func<string, string?> environment) =>
        environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    // The file holds shell-style lines such as XDG_PICTURES_DIR="$HOME/Foto"; only $HOME is expanded, as
    // xdg-user-dirs writes it. The last such line counts, as when a shell reads the file.
    private static string? XdgPicturesDir(string file, string home, EngineLog? log)
    {
        const string key = "XDG_PICTURES_DIR=";
        string? text;
        try { text = ReadableFile.ReadText(file, UserDirsMaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"the user-dirs file is ignored ({e.Message})");
            return null;
        }
        string? found = null;
        foreach (var raw in (text ?? "").Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith(key, StringComparison.Ordinal)) found = Expand(line[key.Length..].Trim().Trim('"'), home);
        }
        return found;
    }

    private const int UserDirsMaxBytes = 64 * 1024;

    private static string? Expand(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
        return Path.IsPathRooted(value) ? value : null;
    }

    /// A folder as the picker shows it: the home folder is "~", a folder inside it "~/" and the rest of its path
    /// (Resolve reads both back); any other path as it is.
    public static string Shown(string folder, string home)
    {
        // Windows writes no home folder as "~": its paths are shown as they are, with its own separators.
        if (OperatingSystem.IsWindows()) return folder;
        var trimmed = Path.TrimEndingDirectorySeparator(folder);
        var root = Path.TrimEndingDirectorySeparator(home);
        if (root.Length <= 1 || !Path.IsPathRooted(root)) return folder; // no home to speak of ("/" or nothing)
        if (trimmed == root) return "~";
        return trimmed.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? "~/" + trimmed[(root.Length + 1)..].Replace(Path.DirectorySeparatorChar, '/')
            : folder;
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
