using Raylib_cs;
using Rupawira.Desktop.Platform;
using Rupawira.Engine;
using SkiaSharp;
using RlFont = Raylib_cs.Font;

namespace Rupawira.Desktop;

/// The characters one of the app's fonts lacks (日本, emoji in a file name), taken from the fonts the system finds
/// for them (IDesktopSystem.FallbackFace) and rendered through Skia (which reads any font file, collections too)
/// into an atlas of their own, at the main font's pixel height and on its baseline. Finding and rendering them is
/// slow (fontconfig, a font file of megabytes), so a Finder does it on the fonts' worker; this class keeps what it
/// drew and makes the atlas of it on the window's thread, which only copies pixels. A character no font has stays
/// absent, and the main font's '?' stands for it.
public sealed unsafe class FallbackGlyphs : IDisposable
{
    /// The system is asked at most this many times per font, so a name full of exotic characters cannot keep
    /// opening font files; later characters are looked for in the faces already found.
    public const int MaxLookups = 16;
    private const int Padding = 4;

    /// One character drawn at Fonts.LoadSize pixel height: its 8-bit coverage, its place against the line's
    /// top-left corner and its advance.
    public sealed record Glyph(int Codepoint, byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY, int Advance);

    private readonly Dictionary<int, Glyph> _drawn = new();
    private RlFont _font;
    private bool _hasFont;

    /// Code point → glyph index in Font, for the characters taken in so far.
    public Dictionary<int, int> Glyphs { get; private set; } = new();

    public RlFont Font => _font;

    /// The baseline of a font's lines at Fonts.LoadSize pixels, as the main fonts are rasterized (pixel height =
    /// ascent + descent).
    public static float BaselineOf(SKTypeface face)
    {
        using var probe = new SKFont(face, Fonts.LoadSize);
        var m = probe.Metrics;
        var height = m.Descent - m.Ascent;
        return height > 0 ? Fonts.LoadSize * -m.Ascent / height : Fonts.LoadSize * 0.8f;
    }

    /// Takes in characters a Finder drew (on the window's thread: it makes a texture).
    public void Add(IReadOnlyList<Glyph> drawn)
    {
        if (drawn.Count == 0) return;
        foreach (var glyph in drawn) _drawn[glyph.Codepoint] = glyph;
        Rebuild();
    }

    /// Finds the faces for one font's missing characters and draws them; used on one worker at a time (it keeps the
    /// faces it opened). The system's lookup (IDesktopSystem.FallbackFace) is called here only.
    public sealed class Finder(FontKind kind, float baseline) : IDisposable
    {
        private readonly List<SKTypeface> _faces = new();
        private int _lookups;

        /// The characters drawn, and those no face has (or none within the lookups allowed).
        public (List<Glyph> Drawn, List<int> Absent) Find(IEnumerable<int> codepoints)
        {
            var drawn = new List<Glyph>();
            var absent = new List<int>();
            foreach (var cp in codepoints)
            {
                if (FaceFor(cp) is { } face && Render(face, cp, baseline) is { } r)
                    drawn.Add(new Glyph(cp, r.Coverage, r.Width, r.Height, r.OffsetX, r.OffsetY, r.Advance));
                else absent.Add(cp);
            }
            return (drawn, absent);
        }

        private SKTypeface? FaceFor(int cp)
        {
            foreach (var face in _faces)
                if (face.ContainsGlyph(cp)) return face;
            if (_lookups >= MaxLookups) return null;
            _lookups++;
            if (DesktopSystem.Current.FallbackFace(kind, cp) is not { } found) return null;
            _faces.Add(found);
            return found;
        }

        public void Dispose()
        {
            foreach (var face in _faces) face.Dispose();
            _faces.Clear();
        }
    }

    /// One glyph drawn at Fonts.LoadSize pixel height: its 8-bit coverage, its place against the line's top-left
    /// corner and its advance. Null when the face draws nothing for it.
    public static (byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY, int Advance)? Render(SKTypeface face, int codepoint, float baseline)
    {
        using var probe = new SKFont(face, Fonts.LoadSize);
        var height = probe.Metrics.Descent - probe.Metrics.Ascent;
        if (height <= 0) return null;
        using var font = new SKFont(face, Fonts.LoadSize * Fonts.LoadSize / height) { Edging = SKFontEdging.Antialias };
        var text = char.ConvertFromUtf32(codepoint);
        var advance = font.MeasureText(text, out var bounds);
        var w = (int)MathF.Ceiling(bounds.Width) + 2;
        var h = (int)MathF.Ceiling(bounds.Height) + 2;
        if (bounds.IsEmpty || w <= 2 || h <= 2 || w > 4 * Fonts.LoadSize || h > 4 * Fonts.LoadSize)
            return (Array.Empty<byte>(), 0, 0, 0, 0, (int)MathF.Round(advance));
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(text, 1 - bounds.Left, 1 - bounds.Top, SKTextAlign.Left, font, paint);
        }
        var coverage = new byte[w * h];
        var pixels = bitmap.GetPixelSpan();
        for (var y = 0; y < h; y++) pixels.Slice(y * bitmap.RowBytes, w).CopyTo(coverage.AsSpan(y * w, w));
        return (coverage, w, h, (int)MathF.Floor(bounds.Left) - 1, (int)MathF.Round(baseline + bounds.Top) - 1, (int)MathF.Round(advance));
    }

    // Puts every character taken in so far into one new atlas, as the main fonts do when they grow.
    private void Rebuild()
    {
        var codepoints = _drawn.Keys.ToArray();
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * codepoints.Length));
        for (var i = 0; i < codepoints.Length; i++)
        {
            var cp = codepoints[i];
            var (_, coverage, w, h, ox, oy, advance) = _drawn[cp];
            // An empty glyph still needs a pixel for the atlas.
            var iw = Math.Max(1, w);
            var ih = Math.Max(1, h);
            var data = (byte*)Raylib.MemAlloc((uint)(iw * ih));
            new Span<byte>(data, iw * ih).Clear();
            if (coverage.Length > 0) coverage.CopyTo(new Span<byte>(data, iw * ih));
            glyphs[i] = new GlyphInfo
            {
                Value = cp, OffsetX = ox, OffsetY = oy, AdvanceX = advance,
                Image = new Raylib_cs.Image { Data = data, Width = iw, Height = ih, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
            };
        }
        Rectangle* recs = null;
        // Raylib sizes the atlas from the size given, just large enough for glyphs of a font's own line: these are
        // as wide as they are tall (CJK, emoji) and the last of a few did not fit, so it is given twice their height.
        var rowHeight = Math.Max(Fonts.LoadSize, _drawn.Values.Max(g => g.Height));
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, 2 * rowHeight, Padding, 0);
        Raylib.ImageMipmaps(&atlas);
        var font = new RlFont
        {
            BaseSize = Fonts.LoadSize, GlyphCount = codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        if (_hasFont) Raylib.UnloadFont(_font);
        _font = font;
        _hasFont = true;
        var index = new Dictionary<int, int>(codepoints.Length);
        for (var i = 0; i < codepoints.Length; i++) index[codepoints[i]] = i;
        Glyphs = index;
    }

    public void Dispose()
    {
        if (_hasFont) Raylib.UnloadFont(_font);
        _hasFont = false;
    }
}
