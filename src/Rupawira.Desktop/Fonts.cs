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
    public const int LoadSize = 64;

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

    /// A font rasterized into a glyph atlas in memory, not yet a texture.
    public sealed class PreparedFont
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Raylib_cs.Image Atlas;
        internal int Count;
    }

    /// Finds (fontconfig) and rasterizes the three fonts on worker threads, so it can run while the window
    /// opens; null for a font that is missing or unreadable (logged once).
    public static Task<PreparedFont?[]> PrepareAsync(EngineLog log) =>
        Task.WhenAll(Patterns.Select(p => Task.Run(() => Prepare(p, FindWithFontconfig(p), log))));

    /// Turns the prepared fonts into textures; needs the open window. Missing ones become Raylib's own font.
    public Fonts(IReadOnlyList<PreparedFont?> prepared)
    {
        for (var i = 0; i < Patterns.Length; i++)
            _fonts[i] = i < prepared.Count && prepared[i] is { } p ? Upload(p) : Default();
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

    /// Basic Latin, Latin-1 and Latin Extended-A (every Indonesian and most European names), and the few
    /// typographic signs the app's own texts use. Fewer glyphs keep the atlases small and the start quick.
    private static int[] WantedCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2248 });
        return list.ToArray();
    }

    private static PreparedFont? Prepare(string pattern, string? path, EngineLog log)
    {
        if (path is null || !File.Exists(path))
        {
            log.Warning($"font '{pattern}' not found; using Raylib's built-in font");
            return null;
        }
        try
        {
            // Only the code points the file really has, so the others fall back to '?' rather than a box.
            int[] present;
            using (var typeface = SKTypeface.FromFile(path))
            {
                if (typeface is null) throw new InvalidDataException("not a font file");
                using var probe = new SKFont(typeface);
                present = Array.FindAll(WantedCodepoints(), cp => probe.GetGlyph(cp) != 0 || cp == ' ');
            }
            var data = File.ReadAllBytes(path);
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* codepoints = present)
                glyphs = Raylib.LoadFontData(bytes, data.Length, LoadSize, codepoints, present.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException("no glyphs could be read");
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, present.Length, LoadSize, GlyphPadding, 0);
            // The mipmaps are made here, on the worker, so the upload on the window's thread is a plain copy.
            Raylib.ImageMipmaps(&atlas);
            return new PreparedFont { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = present.Length };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"font file {path} could not be loaded ({e.Message}); using Raylib's built-in font");
            return null;
        }
    }

    private const int GlyphPadding = 4;

    private static LoadedFont Upload(PreparedFont prepared)
    {
        var font = new RlFont
        {
            BaseSize = LoadSize,
            GlyphCount = prepared.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = prepared.Glyphs,
            Recs = prepared.Recs,
            Texture = Raylib.LoadTextureFromImage(prepared.Atlas),
        };
        Raylib.UnloadImage(prepared.Atlas);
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
