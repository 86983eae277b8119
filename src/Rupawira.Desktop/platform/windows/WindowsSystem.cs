using System.Runtime.InteropServices;
using Rupawira.Engine;
using SkiaSharp;

namespace Rupawira.Desktop.Platform;

/// Windows: the application-data folders and the known Pictures folder (which follows a moved or synced folder),
/// the Fonts folders' own files (Segoe UI, Consolas, and what older systems and Wine have), DirectWrite's fallback
/// for characters those lack, the clipboard API, the window's own button messages, explorer, the sharing and lock
/// violations, and TerminateProcess.
public sealed partial class WindowsSystem(SystemEnvironment environment) : IDesktopSystem
{
    /// The font files of Sans, SansBold and Mono, in FontKind order, each by preference.
    public static readonly string[][] FontFiles =
    {
        ["segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf"],
        ["segoeuib.ttf", "arialbd.ttf", "tahomabd.ttf", "verdanab.ttf"],
        ["consola.ttf", "cour.ttf", "lucon.ttf"],
    };

    /// The families asked of the font manager when no file is found (Wine's fonts come from the host this way).
    public static readonly string[][] FontFamilies =
    {
        ["Segoe UI", "Arial", "Tahoma", "DejaVu Sans"],
        ["Segoe UI", "Arial", "Tahoma", "DejaVu Sans"],
        ["Consolas", "Courier New", "Lucida Console", "DejaVu Sans Mono"],
    };

    /// What a file locked by another process fails with: ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION.
    public static readonly int[] LockHeldResults = [unchecked((int)0x80070020), unchecked((int)0x80070021)];

    public string Name => "Windows";

    public DataFolders UserFolders()
    {
        var local = Join(environment.Folder(Environment.SpecialFolder.LocalApplicationData), "rupawira");
        return new DataFolders(Join(environment.Folder(Environment.SpecialFolder.ApplicationData), "rupawira"), local, Join(local, "cache"));
    }

    public string PicturesFolder(EngineLog? log) =>
        environment.Folder(Environment.SpecialFolder.MyPictures) is { Length: > 0 } pictures ? pictures : Join(environment.Folder(Environment.SpecialFolder.UserProfile), "Pictures");

    // Windows paths joined as Windows joins them, on whichever system this runs (the tables are tested on Linux).
    private static string Join(string folder, params string[] names) => string.Join('\\', [folder.TrimEnd('\\', '/'), .. names]);

    public string Shown(string path) => path.Replace('/', '\\');

    public IReadOnlyList<string> FontFolders =>
    [
        environment.Folder(Environment.SpecialFolder.Fonts),
        Join(environment.Folder(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"),
    ];

    public FontSource? FindFont(FontKind kind) => SystemFonts.Find(kind, FontFolders, FontFiles, FontFamilies);

    public SKTypeface? FallbackFace(FontKind kind, int codepoint) => SystemFonts.FallbackFromManager(kind, FontFamilies, codepoint);

    public bool LockIsHeld(IOException e) => LockHeldResults.Contains(e.HResult);

    public string Opener => "explorer";

    /// explorer answers 1 also when it opened what it was given, so its exit code tells nothing.
    public bool Opened(ProgramOutcome outcome) => true;

    public IPictureClipboard? PictureClipboard(IProgramRunner programs, Func<string, string?> variables) => new WindowsClipboard();

    public IClickCounter? OpenClickCounter(out string? why) => WindowsClicks.TryOpen(out why);

    public void EndNow(int code) => TerminateProcess(GetCurrentProcess(), (uint)code);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetCurrentProcess();

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool TerminateProcess(IntPtr process, uint exitCode);
}
