using System.Diagnostics;
using Raylib_cs;
using Rupawira.Engine;
using SkiaSharp;
using RlFont = Raylib_cs.Font;

namespace Rupawira.Desktop;

/// The app's three fonts (Sans, SansBold, Mono) as Raylib fonts, found through fontconfig. A font that cannot
/// be found or loaded falls back to Raylib's own font. Characters a font lacks are drawn as '?'.
public sealed unsafe class Fonts : IDisposable
{
    /// Size the glyphs are rasterized at; text is drawn scaled from it, filtered.
    public const int LoadSize = 96;

    private sealed class LoadedFont
    {
        public required RlFont Font;
        public required bool Owned;
        /// Code point → glyph index, for the glyphs the font can really draw.
        public required Dictionary<int, int> Glyphs;
        public required int Fallback;
    }

    private readonly LoadedFont[] _fonts = new LoadedFont[3];

    /// The fontconfig patterns of Sans, SansBold and Mono, in FontKind order.
    public static readonly string[] Patterns = { "DejaVu Sans", "DejaVu Sans:bold", "DejaVu Sans Mono" };

    /// Asks fontconfig for the three font files at once (it can run while the window opens).
    public static Task<string?[]> FindFilesAsync() =>
        Task.WhenAll(Patterns.Select(p => Task.Run(() => FindWithFontconfig(p))));

    /// Loads the fonts from their files (null: not found); needs an open window (the glyph atlases are textures).
    public Fonts(EngineLog log, IReadOnlyList<string?> files)
    {
        var codepoints = WantedCodepoints();
        for (var i = 0; i < Patterns.Length; i++)
            _fonts[i] = Load(Patterns[i], i < files.Count ? files[i] : null, codepoints, log);
    }

    public bool CanDraw(int codepoint, FontKind kind) => _fonts[(int)kind].Glyphs.ContainsKey(codepoint);

    /// Width of a line in pixels at a font size in pixels.
    public float Measure(ReadOnlySpan<char> text, float size, FontKind kind)
    {
        var f = _fonts[(int)kind];
        var total = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            total += Advance(f, GlyphOf(f, cp));
        }
        return total * size / f.Font.BaseSize;
    }

    /// Draws one line with its top-left corner at the position.
    public void Draw(string text, System.Numerics.Vector2 position, float size, FontKind kind, Raylib_cs.Color color)
    {
        var f = _fonts[(int)kind];
        var scale = size / f.Font.BaseSize;
        var x = position.X;
        var span = text.AsSpan();
        for (var i = 0; i < span.Length; i++)
        {
            var cp = NextCodepoint(span, ref i);
            var glyph = GlyphOf(f, cp);
            var drawn = f.Font.Glyphs[glyph].Value;
            if (drawn != ' ' && drawn != '\t')
                Raylib.DrawTextCodepoint(f.Font, drawn, new System.Numerics.Vector2(x, position.Y), size, color);
            x += Advance(f, glyph) * scale;
        }
    }

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            var cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
            return cp;
        }
        return text[i];
    }

    private static int GlyphOf(LoadedFont f, int codepoint) => f.Glyphs.TryGetValue(codepoint, out var g) ? g : f.Fallback;

    private static float Advance(LoadedFont f, int glyph)
    {
        var advance = f.Font.Glyphs[glyph].AdvanceX;
        return advance != 0 ? advance : f.Font.Recs[glyph].Width;
    }

    /// Basic Latin, Latin-1, Latin Extended-A and -B, General Punctuation.
    private static int[] WantedCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x24F; c++) list.Add(c);
        for (var c = 0x2000; c <= 0x206F; c++) list.Add(c);
        return list.ToArray();
    }

    private static LoadedFont Load(string pattern, string? path, int[] wanted, EngineLog log)
    {
        if (path is null || !File.Exists(path))
        {
            log.Warning($"font '{pattern}' not found; using Raylib's built-in font");
            return Default();
        }
        // Load only the code points the file really has, so the others fall back to '?' rather than a box.
        int[] present;
        using (var typeface = SKTypeface.FromFile(path))
        {
            if (typeface is null)
            {
                log.Warning($"font file {path} cannot be read; using Raylib's built-in font");
                return Default();
            }
            using var probe = new SKFont(typeface);
            present = Array.FindAll(wanted, cp => probe.GetGlyph(cp) != 0 || cp == ' ');
        }
        var font = Raylib.LoadFontEx(path, LoadSize, present, present.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.BaseSize != LoadSize)
        {
            log.Warning($"font file {path} could not be loaded; using Raylib's built-in font");
            if (font.Texture.Id != 0) Raylib.UnloadFont(font);
            return Default();
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return Index(font, owned: true);
    }

    private static LoadedFont Default() => Index(Raylib.GetFontDefault(), owned: false);

    private static LoadedFont Index(RlFont font, bool owned)
    {
        var glyphs = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++) glyphs.TryAdd(font.Glyphs[i].Value, i);
        glyphs.TryGetValue('?', out var fallback);
        return new LoadedFont { Font = font, Owned = owned, Glyphs = glyphs, Fallback = fallback };
    }

    /// The file fontconfig picks for a pattern, or null when fontconfig is missing or finds nothing.
    public static string? FindWithFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var f in _fonts)
            if (f is { Owned: true }) Raylib.UnloadFont(f.Font);
    }
}
