using Rupawira.Engine;
using SkiaSharp;

namespace Rupawira.Desktop.Platform;

/// The ways of finding fonts that the systems share: a file from a list of folders and names, and the faces of
/// Skia's font manager (DirectWrite on Windows, Core Text on macOS).
public static class SystemFonts
{
    private const long MaxFileBytes = 128L << 20;
    // How many of the font manager's families are looked through for a character when the manager's own fallback
    // finds none (Wine's does not): a bound on the files opened for one character.
    private const int MaxFamiliesSearched = 64;

    /// One of the app's fonts as Windows and macOS find it: the first of its files in the font folders, else the
    /// first of its families the font manager has.
    public static FontSource? Find(FontKind kind, IReadOnlyList<string> folders, string[][] files, string[][] families) =>
        FirstFile(folders, files[(int)kind]) is { } file ? FontSource.File(file) : FromManager(families[(int)kind], bold: kind == FontKind.SansBold);

    /// A face with the character for text in one of the app's fonts, from the font manager (see the other overload).
    public static SKTypeface? FallbackFromManager(FontKind kind, string[][] families, int codepoint) =>
        FallbackFromManager(families[(int)kind][0], kind == FontKind.SansBold, codepoint);

    /// The first of the names that is a file in one of the folders, folder by folder.
    public static string? FirstFile(IEnumerable<string> folders, IReadOnlyList<string> names)
    {
        foreach (var name in names)
            foreach (var folder in folders)
                if (folder.Length > 0 && Path.Combine(folder, name) is var file && File.Exists(file)) return file;
        return null;
    }

    /// The first of the families the font manager has, as a font the rasterizer can read.
    public static FontSource? FromManager(IReadOnlyList<string> families, bool bold)
    {
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        foreach (var family in families)
        {
            var face = SKFontManager.Default.MatchFamily(family, style);
            if (face is null) continue;
            if (string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase) && FontSource.Face(face) is { } source) return source;
            face.Dispose();
        }
        return null;
    }

    /// A face with the character from the font manager: its own fallback first, then its families one by one.
    public static SKTypeface? FallbackFromManager(string family, bool bold, int codepoint)
    {
        var manager = SKFontManager.Default;
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        if (manager.MatchCharacter(family, style, null, codepoint) is { } matched)
        {
            if (Has(matched, codepoint)) return matched;
            matched.Dispose();
        }
        foreach (var name in manager.GetFontFamilies().Take(MaxFamiliesSearched))
        {
            var face = manager.MatchFamily(name, style);
            if (face is null) continue;
            if (Has(face, codepoint)) return face;
            face.Dispose();
        }
        return null;
    }

    /// The face of a font file, when it is a regular file of a sane size and has the character.
    public static SKTypeface? OpenWith(string path, int index, int codepoint)
    {
        try
        {
            if (Rupawira.Engine.FileKinds.Of(path) != Rupawira.Engine.FileKind.Regular || new FileInfo(path).Length > MaxFileBytes) return null;
            var face = SKTypeface.FromFile(path, index);
            if (face is null || Has(face, codepoint)) return face;
            face.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool Has(SKTypeface face, int codepoint)
    {
        using var font = new SKFont(face);
        return font.GetGlyph(codepoint) != 0;
    }
}

/// Paths as Linux and macOS show them.
public static class UnixPaths
{
    /// The home folder written as "~".
    public static string Shown(string path, string home)
    {
        var root = home.TrimEnd('/');
        return root.Length > 0 && path.StartsWith(root + "/", StringComparison.Ordinal) ? "~" + path[root.Length..] : path;
    }
}

/// A helper program that puts the picture on the clipboard, through the one bounded runner.
public sealed class ProgramClipboard(IProgramRunner programs, string program, Func<string, string[]> arguments, bool pictureOnInput = false)
    : IPictureClipboard
{
    public string Name => program;

    public void Copy(string pngPath)
    {
        var outcome = programs.Run(program, arguments(pngPath), standardInputFile: pictureOnInput ? pngPath : null);
        if (outcome.ExitCode != 0) throw new IOException($"{program} exited with code {outcome.ExitCode}");
    }
}
