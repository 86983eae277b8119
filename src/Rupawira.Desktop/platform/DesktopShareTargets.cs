using Rupawira.Platform.Share;

namespace Rupawira.Desktop.Platform;

/// The share sheet's ways out of the window on this desktop: wl-copy (Wayland) or xclip (X11) for the picture
/// on the clipboard, the user's Pictures folder, and the system's opener for folders.
public sealed class DesktopShareTargets : IShareTargets
{
    private readonly IProgramRunner _runner;
    private readonly string _opener;

    public DesktopShareTargets(IProgramRunner runner, Func<string, string?> environment, string picturesFolder, string? opener = null)
    {
        _runner = runner;
        PicturesFolder = picturesFolder;
        _opener = opener ?? SystemOpener.Name;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) && runner.Find("wl-copy") is not null) PictureCopier = "wl-copy";
        else if (!string.IsNullOrEmpty(environment("DISPLAY")) && runner.Find("xclip") is not null) PictureCopier = "xclip";
    }

    public string? PictureCopier { get; }
    public string PicturesFolder { get; }

    public void CopyPicture(string pngPath)
    {
        var outcome = PictureCopier switch
        {
            "wl-copy" => _runner.Run("wl-copy", new[] { "--type", "image/png" }, standardInputFile: pngPath),
            "xclip" => _runner.Run("xclip", new[] { "-selection", "clipboard", "-t", "image/png", "-i", pngPath }),
            _ => throw new InvalidOperationException("no clipboard program is installed"),
        };
        if (outcome.ExitCode != 0) throw new IOException($"{PictureCopier} exited with code {outcome.ExitCode}");
    }

    /// Waits for the opener's answer: a folder it could not open is a failure, not "opened".
    public void OpenFolder(string folder)
    {
        if (_runner.Find(_opener) is null) throw new FileNotFoundException($"{_opener} is not installed");
        var outcome = _runner.Run(_opener, new[] { folder });
        if (!SystemOpener.Opened(_opener, outcome)) throw new IOException($"{_opener} exited with code {outcome.ExitCode}");
    }

    /// The user's Pictures folder (made when a copy is first saved), or a "Pictures" folder in the app's data when
    /// the system names none.
    public static string UserPicturesFolder(string dataDirectory)
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(pictures) ? Path.Combine(dataDirectory, "Pictures") : pictures;
    }
}
