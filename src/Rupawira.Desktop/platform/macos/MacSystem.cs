using System.Runtime.InteropServices;
using Rupawira.Engine;
using SkiaSharp;

namespace Rupawira.Desktop.Platform;

/// macOS: Application Support and Caches under the user's Library, the system's font folders (and Core Text
/// through Skia's font manager, also for the characters those fonts lack), osascript for the clipboard, open,
/// flock's EWOULDBLOCK as macOS numbers it, and the system library's _exit.
public sealed partial class MacSystem(SystemEnvironment environment) : IDesktopSystem
{
    /// The font files of Sans, SansBold and Mono, in FontKind order, each by preference.
    public static readonly string[][] FontFiles =
    {
        ["Arial.ttf", "Verdana.ttf", "Tahoma.ttf"],
        ["Arial Bold.ttf", "Verdana Bold.ttf", "Tahoma Bold.ttf"],
        ["Andale Mono.ttf", "Courier New.ttf"],
    };

    /// The families asked of the font manager when no file is found.
    public static readonly string[][] FontFamilies =
    {
        ["Helvetica Neue", "Helvetica", "Arial"],
        ["Helvetica Neue", "Helvetica", "Arial"],
        ["Menlo", "Monaco", "Courier New"],
    };

    /// flock's EWOULDBLOCK on macOS (EAGAIN is 35 there, not Linux's 11).
    public const int LockHeldErrno = 35;

    public string Name => "macOS";

    public DataFolders UserFolders()
    {
        var library = Path.Combine(environment.Home, "Library");
        var support = Path.Combine(library, "Application Support", "rupawira");
        return new DataFolders(support, support, Path.Combine(library, "Caches", "rupawira"));
    }

    public string PicturesFolder(EngineLog? log) => Path.Combine(environment.Home, "Pictures");

    public string Shown(string path) => UnixPaths.Shown(path, environment.Home);

    public IReadOnlyList<string> FontFolders =>
    [
        Path.Combine(environment.Home, "Library", "Fonts"), "/Library/Fonts", "/System/Library/Fonts/Supplemental", "/System/Library/Fonts",
    ];

    public FontSource? FindFont(FontKind kind) => SystemFonts.Find(kind, FontFolders, FontFiles, FontFamilies);

    public SKTypeface? FallbackFace(FontKind kind, int codepoint) => SystemFonts.FallbackFromManager(kind, FontFamilies, codepoint);

    public bool LockIsHeld(IOException e) => e.HResult == LockHeldErrno;

    public string Opener => "open";

    public bool Opened(ProgramOutcome outcome) => outcome.ExitCode == 0;

    /// The script reads the file named by its argument, so the path is data to it, never part of the script.
    public static readonly string[] ClipboardScript =
    [
        "-e", "on run argv",
        "-e", "set the clipboard to (read (POSIX file (item 1 of argv)) as «class PNGf»)",
        "-e", "end run",
    ];

    public IPictureClipboard? PictureClipboard(IProgramRunner programs, Func<string, string?> variables) =>
        programs.Find("osascript") is null ? null : new ProgramClipboard(programs, "osascript", png => [.. ClipboardScript, png]);

    public IClickCounter? OpenClickCounter(out string? why)
    {
        why = "macOS reports no clicks beside the window library";
        return null;
    }

    public void EndNow(int code) => Exit(code);

    [LibraryImport("/usr/lib/libSystem.B.dylib", EntryPoint = "_exit")]
    private static partial void Exit(int status);
}
