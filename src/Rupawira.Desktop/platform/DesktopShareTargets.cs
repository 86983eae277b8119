using Rupawira.Platform.Share;

namespace Rupawira.Desktop.Platform;

/// The share sheet's ways out of the window on this desktop: the system's way of putting a picture on the
/// clipboard, the user's Pictures folder, and the system's opener for folders.
public sealed class DesktopShareTargets : IShareTargets
{
    private readonly IProgramRunner _runner;
    private readonly IDesktopSystem _system;
    private readonly IPictureClipboard? _clipboard;

    public DesktopShareTargets(IProgramRunner runner, IDesktopSystem system, Func<string, string?> environment, string picturesFolder)
    {
        _runner = runner;
        _system = system;
        PicturesFolder = picturesFolder;
        _clipboard = system.PictureClipboard(runner, environment);
    }

    public string? PictureCopier => _clipboard?.Name;
    public string PicturesFolder { get; }

    public void CopyPicture(string pngPath)
    {
        if (_clipboard is null) throw new InvalidOperationException("no clipboard program is installed");
        _clipboard.Copy(pngPath);
    }

    /// Waits for the opener's answer: a folder it could not open is a failure, not "opened".
    public void OpenFolder(string folder)
    {
        var opener = _system.Opener;
        if (_runner.Find(opener) is null) throw new FileNotFoundException($"{opener} is not installed");
        var outcome = _runner.Run(opener, new[] { folder });
        if (!_system.Opened(outcome)) throw new IOException($"{opener} exited with code {outcome.ExitCode}");
    }

    public string Shown(string path) => _system.Shown(path);
}
