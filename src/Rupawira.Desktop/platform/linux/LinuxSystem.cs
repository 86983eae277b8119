using System.Runtime.InteropServices;
using Rupawira.Engine;
using Rupawira.Platform.Gallery;
using SkiaSharp;

namespace Rupawira.Desktop.Platform;

/// Linux: the XDG folders, DejaVu found where the distributions put it or through fontconfig (which also finds
/// the fonts for the characters DejaVu lacks), wl-copy or xclip for the clipboard, xdg-open, the X server's raw
/// clicks, flock's EWOULDBLOCK and the C library's _exit.
public sealed partial class LinuxSystem(SystemEnvironment environment) : IDesktopSystem
{
    /// The fontconfig patterns of Sans, SansBold and Mono, in FontKind order.
    public static readonly string[] Patterns = { "DejaVu Sans", "DejaVu Sans:bold", "DejaVu Sans Mono" };

    // The files of Patterns where the common distributions install them. They are looked for there first, as
    // asking fontconfig (which reads its whole configuration and caches the first time) costs the start a megabyte
    // and several milliseconds; fontconfig finds them anywhere else.
    public static readonly string[] UsualFiles = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSansMono.ttf" };
    public static readonly string[] UsualFolders =
    {
        "/usr/share/fonts/truetype/dejavu", // Debian, Ubuntu
        "/usr/share/fonts/TTF", // Arch
        "/usr/share/fonts/dejavu-sans-fonts", "/usr/share/fonts/dejavu-sans-mono-fonts", // Fedora
        "/usr/share/fonts/dejavu", // openSUSE, Alpine
    };

    /// flock's EWOULDBLOCK.
    public const int LockHeldErrno = 11;

    public string Name => "Linux";

    public DataFolders UserFolders()
    {
        const string app = "rupawira";
        var home = environment.Home;
        return new DataFolders(
            Path.Combine(XdgBase("XDG_CONFIG_HOME", Path.Combine(home, ".config")), app),
            Path.Combine(XdgBase("XDG_DATA_HOME", Path.Combine(home, ".local", "share")), app),
            Path.Combine(XdgBase("XDG_CACHE_HOME", Path.Combine(home, ".cache")), app));
    }

    // A relative XDG path is invalid by the base-directory rules and is ignored.
    private string XdgBase(string variable, string fallback) =>
        environment.Variable(variable) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : fallback;

    public string PicturesFolder(EngineLog? log) => PictureFolder.UserPictures(environment.Variable, log);

    public string Shown(string path) => UnixPaths.Shown(path, environment.Home);

    public FontSource? FindFont(FontKind kind) =>
        (SystemFonts.FirstFile(UsualFolders, [UsualFiles[(int)kind]]) ?? FontConfig.Match(Patterns[(int)kind])) is { } file
            ? FontSource.File(file) : null;

    public SKTypeface? FallbackFace(FontKind kind, int codepoint) =>
        FontConfig.MatchFace($"{Patterns[(int)kind]}:charset={codepoint:x}") is { } found
            ? SystemFonts.OpenWith(found.Path, found.Index, codepoint) : null;

    public bool LockIsHeld(IOException e) => e.HResult == LockHeldErrno;

    public string Opener => "xdg-open";

    public bool Opened(ProgramOutcome outcome) => outcome.ExitCode == 0;

    /// wl-copy in a Wayland session, xclip in an X one, whichever is installed.
    public IPictureClipboard? PictureClipboard(IProgramRunner programs, Func<string, string?> variables)
    {
        if (!string.IsNullOrEmpty(variables("WAYLAND_DISPLAY")) && programs.Find("wl-copy") is not null)
            return new ProgramClipboard(programs, "wl-copy", _ => ["--type", "image/png"], pictureOnInput: true);
        if (!string.IsNullOrEmpty(variables("DISPLAY")) && programs.Find("xclip") is not null)
            return new ProgramClipboard(programs, "xclip", png => ["-selection", "clipboard", "-t", "image/png", "-i", png]);
        return null;
    }

    public IClickCounter? OpenClickCounter(out string? why) => SystemClicks.TryOpen(out why);

    public void EndNow(int code) => Exit(code);

    [LibraryImport("libc.so.6", EntryPoint = "_exit")]
    private static partial void Exit(int status);
}
