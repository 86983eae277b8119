using Rupawira.Engine;
using SkiaSharp;

namespace Rupawira.Desktop.Platform;

/// What the app needs from the operating system that differs between Linux, Windows and macOS. One of them is
/// chosen once at start (<see cref="DesktopSystem.Current"/>); each keeps its tables (folders, font files, error
/// numbers, helper programs) in plain sight, so they can be tested on any system.
public interface IDesktopSystem
{
    /// "Linux", "Windows" or "macOS".
    string Name { get; }

    /// Where the user's preferences, data and cache go.
    DataFolders UserFolders();

    /// The user's Pictures folder, where the gallery picker starts and saved copies of cards go.
    string PicturesFolder(EngineLog? log);

    /// A path as the user knows it: the system's separators, the home folder as "~" only where the system writes it so.
    string Shown(string path);

    /// Where one of the app's three fonts is read from, or null when the system has none of its choices.
    FontSource? FindFont(FontKind kind);

    /// A face of the system's that has the character, for text in that font, or null when none has it.
    SKTypeface? FallbackFace(FontKind kind, int codepoint);

    /// Whether this failure to open the lock file with an exclusive lock means another process holds it.
    bool LockIsHeld(IOException e);

    /// The program that shows folders and web addresses.
    string Opener { get; }

    /// Whether the opener's outcome says it opened what it was given.
    bool Opened(ProgramOutcome outcome);

    /// Puts a picture on the clipboard, or null (with the reason in the log once) when the system offers no way.
    IPictureClipboard? PictureClipboard(IProgramRunner programs, Func<string, string?> environment);

    /// Counts presses of the main mouse button as the system reports them, so two within one frame both count;
    /// null (with the reason) where there is no such counter.
    IClickCounter? OpenClickCounter(out string? why);

    /// Ends the process at once, with no exit handler of the runtime or of a native library: for when everything
    /// worth keeping is written. The system takes back the window, the GL context, the sound stream and the locks.
    void EndNow(int code);
}

/// A way to put a PNG file on the clipboard.
public interface IPictureClipboard
{
    /// What copies it, for the log and the share sheet ("wl-copy", "xclip", "osascript", "the clipboard").
    string Name { get; }

    /// Throws when the picture could not be put there.
    void Copy(string pngPath);
}

/// Presses of the main mouse button the system saw since the last call.
public interface IClickCounter : IDisposable
{
    int TakePresses();
}

/// Chooses the running system's layer once.
public static class DesktopSystem
{
    public static readonly IDesktopSystem Current = OperatingSystem.IsWindows() ? new WindowsSystem(SystemEnvironment.Real)
        : OperatingSystem.IsMacOS() ? new MacSystem(SystemEnvironment.Real)
        : new LinuxSystem(SystemEnvironment.Real);
}

/// The environment variables and known folders a system layer reads, apart so a test can give its own.
public sealed record SystemEnvironment(Func<string, string?> Variable, Func<Environment.SpecialFolder, string> Folder)
{
    public static readonly SystemEnvironment Real = new(Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f));

    /// The home folder: HOME where it is set, else the system's user profile.
    public string Home => Variable("HOME") is { Length: > 0 } home ? home : Folder(Environment.SpecialFolder.UserProfile);
}

/// Where one of the app's fonts is read from: a file, or a face that the system's font manager holds.
public sealed class FontSource
{
    // A font file is a few megabytes; far more is not a font worth waiting for.
    public const int MaxBytes = 64 << 20;

    private readonly Func<NativeBytes?> _read;

    private FontSource(string name, Func<NativeBytes?> read)
    {
        Name = name;
        _read = read;
    }

    /// The file's path, or the family a font manager knows the face by (with "Bold" for a bold face).
    public string Name { get; }

    /// The font's bytes, read anew each time (they are not kept); null when they can no longer be read.
    public NativeBytes? Read() => _read();

    public static FontSource File(string path) => new(path, () => ReadableFile.ReadNative(path, MaxBytes));

    /// A face of the font manager's, read through its stream. Only the first face of a collection is taken, as
    /// the rasterizer reads that one.
    public static unsafe FontSource? Face(SKTypeface face)
    {
        using var probe = face.OpenStream(out var index);
        if (probe is null || index != 0 || probe.Length is <= 0 or > MaxBytes) return null;
        var name = face.FontStyle.Weight >= (int)SKFontStyleWeight.SemiBold ? face.FamilyName + " Bold" : face.FamilyName;
        return new FontSource(name, () =>
        {
            using var stream = face.OpenStream();
            if (stream is null || stream.Length is <= 0 or > MaxBytes) return null;
            var bytes = new byte[stream.Length];
            fixed (byte* b = bytes)
                if (stream.Read((IntPtr)b, bytes.Length) != bytes.Length) return null;
            return NativeBytes.CopyOf(bytes);
        });
    }
}
