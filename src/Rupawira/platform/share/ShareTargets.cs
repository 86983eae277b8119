namespace Rupawira.Platform.Share;

/// What the desktop offers a shared card outside the window. Calls may block and run on a worker; a failure throws.
public interface IShareTargets
{
    /// The program that puts a picture on the clipboard ("wl-copy", "xclip"), or null when none is installed.
    string? PictureCopier { get; }

    /// Puts the PNG file on the clipboard through the picture copier.
    void CopyPicture(string pngPath);

    /// Where saved copies of cards go (the user's Pictures folder).
    string PicturesFolder { get; }

    /// Shows the folder in the desktop's file manager.
    void OpenFolder(string folder);

    /// A path as the system shows it to its user (the home folder as "~" where the system writes it so).
    string Shown(string path) => path;
}

/// No clipboard program and no file manager: the sheet offers text copy and saving only.
public sealed class NoShareTargets : IShareTargets
{
    public NoShareTargets(string picturesFolder) => PicturesFolder = picturesFolder;

    public string? PictureCopier => null;
    public string PicturesFolder { get; }

    public void CopyPicture(string pngPath) => throw new InvalidOperationException("no clipboard program");

    public void OpenFolder(string folder) => throw new InvalidOperationException("no file manager");
}
