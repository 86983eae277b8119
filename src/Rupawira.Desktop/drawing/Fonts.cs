using Raylib_cs;
using Rupawira.Desktop.Platform;
using Rupawira.Engine;
using SkiaSharp;
using RlFont = Raylib_cs.Font;

namespace Rupawira.Desktop;

/// The app's three fonts (Sans, SansBold, Mono) as Raylib fonts, found where the system keeps them (see
/// IDesktopSystem.FindFont). Each starts with the printable ASCII glyphs and takes in other characters the first time a
/// text uses them, so an atlas holds only what the app shows (small atlases: a quick start and little memory). A
/// font that cannot be found or loaded falls back to Raylib's own font; characters a font lacks come from a font
/// the system finds for them, and only those no font has are drawn as '?'.
public sealed unsafe class Fonts : IDisposable
{
    /// Size the glyphs are rasterized at; text is drawn scaled from it, filtered.
    public const int LoadSize = 48;
    private const int GlyphPadding = 4;
    private sealed class LoadedFont
    {
        public required RlFont Font;
        public required bool Owned;
        /// Code point → glyph index, for the glyphs the atlas holds.
        public required Dictionary<int, int> Glyphs;
        public required int Fallback;
        /// The font, read again to rasterize more glyphs from (null for Raylib's own font): its bytes are
        /// not kept, only passed to the rasterizer.
        public FontSource? File;
        /// Characters the file does not have.
        public readonly HashSet<int> Absent = new();
        public SKTypeface? Typeface;
        public SKFont? Probe;
        public bool ProbeFailed;
        /// Where the characters the file lacks come from (made the first time one is needed).
        public FallbackGlyphs? More;
    }

    private readonly LoadedFont?[] _fonts = new LoadedFont?[3];
    private readonly PreparedFont?[] _prepared = new PreparedFont?[3];
    private readonly int _windowThread = Environment.CurrentManagedThreadId;
    private readonly List<int> _added = new();

    private const int KindCount = 3;

    /// A font rasterized into a glyph atlas in memory, not yet a texture.
    public sealed class PreparedFont
    {
        internal FontSource File = null!;
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Raylib_cs.Image Atlas;
        internal int Count;
        /// Code point → glyph index, made with the atlas.
        internal Dictionary<int, int> Index = new();
    }

    /// Finds (the system's FindFont) and rasterizes the three fonts' first glyphs; needs no window, so it can run on a
    /// worker while the window opens. Null for a font that is missing or unreadable (logged once).
    public static PreparedFont?[] Prepare(EngineLog log)
    {
        var prepared = new PreparedFont?[KindCount];
        for (var i = 0; i < KindCount; i++) prepared[i] = Prepare((FontKind)i, DesktopSystem.Current.FindFont((FontKind)i), log);
        return prepared;
    }

    /// Takes the prepared fonts, which become textures when first used; needs the open window, and is used on
    /// its thread from then on. Missing ones become Raylib's own font.
    public Fonts(IReadOnlyList<PreparedFont?> prepared)
    {
        for (var i = 0; i < KindCount && i < prepared.Count; i++) _prepared[i] = prepared[i];
    }

    // A font's atlas goes to the GPU the first time the font is measured or drawn, so the first frame uploads
    // only the fonts it shows.
    private LoadedFont Loaded(FontKind kind)
    {
        var i = (int)kind;
        if (_fonts[i] is { } loaded) return loaded;
        var prepared = _prepared[i];
        _prepared[i] = null;
        return _fonts[i] = prepared is not null ? Upload(prepared) : Default();
    }

    public bool CanDraw(int codepoint, FontKind kind)
    {
        var f = Loaded(kind);
        if (!f.Glyphs.ContainsKey(codepoint)) TakeIn(f, codepoint);
        return f.Glyphs.ContainsKey(codepoint) || f.More?.Glyphs.ContainsKey(codepoint) == true;
    }

    /// Width of a line in pixels at a font size in pixels.
    public float Measure(ReadOnlySpan<char> text, float size, FontKind kind)
    {
        var f = Ensure(Loaded(kind), text);
        var total = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            total += FromFallback(f, cp, out var more, out var glyph) ? AdvanceIn(more, glyph) : Advance(f, GlyphOf(f, cp));
        }
        return total * size / f.Font.BaseSize;
    }

    /// Draws one line with its top-left corner at the position. Its characters were taken in when the line was
    /// measured for layout; one still missing is drawn as '?'.
    public void Draw(string text, System.Numerics.Vector2 position, float size, FontKind kind, Raylib_cs.Color color)
    {
        var f = Loaded(kind);
        var scale = size / f.Font.BaseSize;
        var x = position.X;
        var span = text.AsSpan();
        for (var i = 0; i < span.Length; i++)
        {
            var cp = NextCodepoint(span, ref i);
            if (FromFallback(f, cp, out var more, out var moreGlyph))
            {
                Raylib.DrawTextCodepoint(more, cp, new System.Numerics.Vector2(x, position.Y), size, color);
                x += AdvanceIn(more, moreGlyph) * scale;
                continue;
            }
            var glyph = GlyphOf(f, cp);
            var drawn = f.Font.Glyphs[glyph].Value;
            if (drawn != ' ' && drawn != '\t')
                Raylib.DrawTextCodepoint(f.Font, drawn, new System.Numerics.Vector2(x, position.Y), size, color);
            x += Advance(f, glyph) * scale;
        }
    }

    // Makes sure the atlas holds every character of the text that the file has: new ones are gathered and
    // rasterized together, in one new atlas.
    private LoadedFont Ensure(LoadedFont f, ReadOnlySpan<char> text)
    {
        if (f.File is null) return f;
        _added.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (f.Glyphs.ContainsKey(cp) || f.Absent.Contains(cp) || _added.Contains(cp)) continue;
            if (Has(f, cp)) _added.Add(cp);
            else f.Absent.Add(cp);
        }
        if (_added.Count > 0) Rebuild(f, _added);
        TakeInFallbacks(f, text);
        return f;
    }

    // The characters of the text that neither the file nor its fallbacks had looked at yet go to the fallbacks.
    private void TakeInFallbacks(LoadedFont f, ReadOnlySpan<char> text)
    {
        _added.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (f.Absent.Contains(cp) && f.More?.Glyphs.ContainsKey(cp) != true && cp >= 0x20 && !_added.Contains(cp)) _added.Add(cp);
        }
        if (_added.Count == 0 || Environment.CurrentManagedThreadId != _windowThread || f.Typeface is null) return;
        f.More ??= new FallbackGlyphs((FontKind)Array.IndexOf(_fonts, f), FallbackGlyphs.BaselineOf(f.Typeface));
        f.More.TakeIn(_added);
    }

    private static bool FromFallback(LoadedFont f, int cp, out RlFont font, out int glyph)
    {
        font = default;
        glyph = 0;
        if (f.Glyphs.ContainsKey(cp) || f.More is not { } more || !more.Glyphs.TryGetValue(cp, out glyph)) return false;
        font = more.Font;
        return true;
    }

    private static float AdvanceIn(RlFont font, int glyph)
    {
        var advance = font.Glyphs[glyph].AdvanceX;
        return advance != 0 ? advance : font.Recs[glyph].Width;
    }

    private void TakeIn(LoadedFont f, int codepoint)
    {
        if (f.File is null) return;
        if (f.Absent.Contains(codepoint) || !Has(f, codepoint))
        {
            f.Absent.Add(codepoint);
            var one = char.ConvertFromUtf32(codepoint is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) ? codepoint : '?');
            TakeInFallbacks(f, one);
            return;
        }
        _added.Clear();
        _added.Add(codepoint);
        Rebuild(f, _added);
    }

    private static bool Has(LoadedFont f, int codepoint)
    {
        if (codepoint < 0x20 || codepoint is >= 0xD800 and <= 0xDFFF || codepoint > 0x10FFFF) return false;
        if (f.Probe is null)
        {
            if (f.ProbeFailed) return false;
            f.Typeface = ReadFont(f.File!) is { } data ? Using(data, d => SKTypeface.FromData(SKData.CreateCopy((IntPtr)d.Pointer, d.Length))) : null;
            if (f.Typeface is null)
            {
                f.ProbeFailed = true;
                return false;
            }
            f.Probe = new SKFont(f.Typeface);
        }
        return f.Probe.GetGlyph(codepoint) != 0;
    }

    // Rasterizes the atlas again with the new characters; only on the window's thread, which owns the textures.
    private void Rebuild(LoadedFont f, List<int> added)
    {
        if (Environment.CurrentManagedThreadId != _windowThread) return;
        var codepoints = new int[f.Glyphs.Count + added.Count];
        f.Glyphs.Keys.CopyTo(codepoints, 0);
        added.CopyTo(codepoints, f.Glyphs.Count);
        var prepared = ReadFont(f.File!) is { } data ? Using(data, d => Rasterize(d, f.File!, codepoints)) : null;
        if (prepared is null) { foreach (var cp in added) f.Absent.Add(cp); return; }
        var rebuilt = Upload(prepared);
        Raylib.UnloadFont(f.Font);
        f.Font = rebuilt.Font;
        f.Glyphs = rebuilt.Glyphs;
        f.Fallback = rebuilt.Fallback;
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

    /// The few other characters the app's own screens show; taking them in later would rasterize the atlas
    /// again in the middle of a panel's entrance.
    private const string AppSymbols = "≈×…—–‘’“”•←";

    /// Printable ASCII, what nearly every text of the app is made of, and the app's own symbols.
    private static int[] FirstCodepoints()
    {
        const int first = 0x20, ascii = 0x7F - first;
        var codepoints = new int[ascii + AppSymbols.Length];
        for (var i = 0; i < ascii; i++) codepoints[i] = first + i;
        for (var i = 0; i < AppSymbols.Length; i++) codepoints[ascii + i] = AppSymbols[i];
        return codepoints;
    }

    private static PreparedFont? Prepare(FontKind kind, FontSource? source, EngineLog log)
    {
        try
        {
            using var bytes = source?.Read();
            if (bytes is null)
            {
                log.Warning($"no {kind} font found on this {DesktopSystem.Current.Name} system; using Raylib's built-in font");
                return null;
            }
            var prepared = Rasterize(bytes, source!, FirstCodepoints());
            if (prepared is null) log.Warning($"font {source!.Name} has no glyphs Raylib can read; using Raylib's built-in font");
            else log.Info($"font {kind}: {source!.Name}");
            return prepared;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"font {source?.Name} could not be loaded ({e.Message}); using Raylib's built-in font");
            return null;
        }
    }

    // The font again, for glyphs taken in later; null when it can no longer be read.
    private static NativeBytes? ReadFont(FontSource source)
    {
        try { return source.Read(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static T Using<T>(NativeBytes data, Func<NativeBytes, T> use)
    {
        using (data) return use(data);
    }

    private static PreparedFont? Rasterize(NativeBytes data, FontSource file, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data.Pointer, data.Length, LoadSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
        // The glyphs' own pictures are in the atlas now; drawing uses only the atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // The mipmaps are made here, so the upload on the window's thread is a plain copy.
        Raylib.ImageMipmaps(&atlas);
        return new PreparedFont { File = file, Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length, Index = IndexOf(glyphs, codepoints.Length) };
    }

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
        return Indexed(font, prepared.Index, owned: true, prepared.File);
    }

    private static LoadedFont Default()
    {
        var font = Raylib.GetFontDefault();
        return Indexed(font, IndexOf(font.Glyphs, font.GlyphCount), owned: false, file: null);
    }

    private static Dictionary<int, int> IndexOf(GlyphInfo* glyphs, int count)
    {
        var index = new Dictionary<int, int>(count);
        for (var i = 0; i < count; i++) index.TryAdd(glyphs[i].Value, i);
        return index;
    }

    private static LoadedFont Indexed(RlFont font, Dictionary<int, int> glyphs, bool owned, FontSource? file)
    {
        glyphs.TryGetValue('?', out var fallback);
        return new LoadedFont { Font = font, Owned = owned, Glyphs = glyphs, Fallback = fallback, File = file };
    }

    public void Dispose()
    {
        // Fonts never used were never uploaded: their atlas and glyph tables are still in memory.
        foreach (var p in _prepared)
        {
            if (p is null) continue;
            Raylib.UnloadImage(p.Atlas);
            Raylib.UnloadFontData(p.Glyphs, p.Count);
            Raylib.MemFree(p.Recs);
        }
        foreach (var f in _fonts)
        {
            if (f is { Owned: true }) Raylib.UnloadFont(f.Font);
            f?.More?.Dispose();
            f?.Probe?.Dispose();
            f?.Typeface?.Dispose();
        }
    }
}
