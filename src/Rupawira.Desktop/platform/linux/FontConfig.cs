using System.Runtime.InteropServices;

namespace Rupawira.Desktop;

/// Asks the system's fontconfig library which font file serves a pattern ("DejaVu Sans:bold"), in the process:
/// the same answer fc-match gives, without starting a program for each font.
public static unsafe partial class FontConfig
{
    private const string Library = "libfontconfig.so.1";
    private static readonly Lock Gate = new();

    /// The file fontconfig picks for the pattern, or null when the library is missing or finds no file.
    public static string? Match(string pattern) => MatchFace(pattern)?.Path;

    /// The file and the face within it (a font collection holds several) that fontconfig picks for the pattern.
    public static (string Path, int Index)? MatchFace(string pattern)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            lock (Gate) return MatchFile(pattern);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static (string Path, int Index)? MatchFile(string pattern)
    {
        if (FcInit() == 0) return null;
        var wanted = FcNameParse(pattern);
        if (wanted == IntPtr.Zero) return null;
        try
        {
            FcConfigSubstitute(IntPtr.Zero, wanted, 0 /* FcMatchPattern */);
            FcDefaultSubstitute(wanted);
            var found = FcFontMatch(IntPtr.Zero, wanted, out _);
            if (found == IntPtr.Zero) return null;
            try
            {
                if (FcPatternGetString(found, "file", 0, out var file) != 0 /* FcResultMatch */ || file == null) return null;
                var index = FcPatternGetInteger(found, "index", 0, out var i) == 0 ? i : 0;
                return Marshal.PtrToStringUTF8((IntPtr)file) is { } path ? (path, index) : null;
            }
            finally { FcPatternDestroy(found); }
        }
        finally { FcPatternDestroy(wanted); }
    }

    // Source-generated imports, compiled ahead of time (a plain import taking a string gets a stub compiled at its
    // first call).
    [LibraryImport(Library)] private static partial int FcInit();
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr FcNameParse(string name);
    [LibraryImport(Library)] private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);
    [LibraryImport(Library)] private static partial void FcDefaultSubstitute(IntPtr pattern);
    [LibraryImport(Library)] private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)] private static partial int FcPatternGetString(IntPtr pattern, string name, int n, out byte* value);
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)] private static partial int FcPatternGetInteger(IntPtr pattern, string name, int n, out int value);
    [LibraryImport(Library)] private static partial void FcPatternDestroy(IntPtr pattern);
}
