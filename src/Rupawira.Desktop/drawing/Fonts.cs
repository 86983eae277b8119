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
/// the system finds for them, and only those no font has are drawn as '?'. New characters are looked at and
/// rasterized on a worker, one batch after another: a text shows the glyphs there are meanwhile (a new one takes no
/// room until it is ready), and the window's thread only uploads the finished atlas, so no frame waits for a font
/// file. Revision counts the atlases that grew, so laid-out text is measured again.
public sealed unsafe class Fonts : IDisposable
{
    /// Size the glyphs are rasterized at; text is drawn scaled from it, filtered.
    public const int LoadSize = 48;
    private const int GlyphPadding = 4;
    private sealed class LoadedFont
    {
        // Used on the window's thread only.
        public required RlFont Font;
        public required bool Owned;
        /// Code point → glyph index, for the glyphs the atlas holds.
        public required Dictionary<int, int> Glyphs;
        public required int Fallback;
        /// The font, read again to rasterize more glyphs from (null for Raylib's own font): its bytes are
        /// not kept, only passed to the rasterizer.
        public FontSource? File;
        public required FontKind Kind;
        /// Characters neither the file nor a fallback has.
        public readonly HashSet<int> Absent = new();
        /// Characters handed to the worker and not back yet.
        public readonly HashSet<int> Pending = new();
        /// The characters the file lacks, from other fonts (made the first time one comes back).
        public FallbackGlyphs? More;
        /// Used by the worker only.
        public required WorkerSide Work;
    }

    // What the worker keeps of one font between its batches.
    private sealed class WorkerSide
    {
        /// The characters of the latest atlas made of the file.
        public required HashSet<int> InAtlas;
        public SKTypeface? Typeface;
        public SKFont? Probe;
        public bool ProbeFailed;
        public FallbackGlyphs.Finder? Finder;
    }

    private readonly LoadedFont?[] _fonts = new LoadedFont?[3];
    private readonly PreparedFont?[] _prepared = new PreparedFont?[3];
    private readonly List<int> _added = new();
    // The worker's batches run one after another; what each made waits here for the window's thread.
    private readonly object _workGate = new();
    private Task _work = Task.CompletedTask;
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _finished = new();

    /// How many times an atlas has gained glyphs; a text measured before measures differently now.
    public int Revision { get; private set; }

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
        return _fonts[i] = prepared is not null ? Upload(prepared, kind) : Default(kind);
    }

    /// Width of a line in pixels at a font size in pixels; a character still being rasterized takes no room.
    public float Measure(ReadOnlySpan<char> text, float size, FontKind kind)
    {
        var f = Ensure(Loaded(kind), text);
        var total = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (f.Pending.Contains(cp)) continue;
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
            if (f.Pending.Contains(cp)) continue;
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

    // Asks the worker for the characters of the text that no atlas holds and that were not looked at yet; first
    // takes in what the worker has finished.
    private LoadedFont Ensure(LoadedFont f, ReadOnlySpan<char> text)
    {
        TakeInFinished();
        if (f.File is null) return f;
        _added.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (f.Glyphs.ContainsKey(cp) || f.Absent.Contains(cp) || f.Pending.Contains(cp) || f.More?.Glyphs.ContainsKey(cp) == true) continue;
            if (cp < 0x20 || cp is >= 0xD800 and <= 0xDFFF || cp > 0x10FFFF) f.Absent.Add(cp);
            else if (f.Pending.Add(cp)) _added.Add(cp);
        }
        if (_added.Count > 0) Ask(f, _added.ToArray());
        return f;
    }

    // One batch on the worker: the characters the file has go into a new atlas of it, those it lacks are looked
    // for in other fonts; what it made is taken in on the window's thread.
    private void Ask(LoadedFont f, int[] codepoints)
    {
        lock (_workGate)
            _work = _work.ContinueWith(_ =>
            {
                Action takeIn;
                try { takeIn = Rasterize(f, codepoints); }
                catch (Exception) { takeIn = () => f.Absent.UnionWith(codepoints); } // a font that breaks: '?' for its new characters
                _finished.Enqueue(() =>
                {
                    takeIn();
                    f.Pending.ExceptWith(codepoints);
                });
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // On the worker.
    private static Action Rasterize(LoadedFont f, int[] codepoints)
    {
        var work = f.Work;
        var has = codepoints.Where(cp => Has(f.File!, work, cp)).ToArray();
        var lacks = codepoints.Except(has).ToList();
        PreparedFont? prepared = null;
        if (has.Length > 0)
        {
            var all = work.InAtlas.Concat(has).ToArray();
            prepared = ReadFont(f.File!) is { } data ? Using(data, d => Rasterize(d, f.File!, all)) : null;
            if (prepared is null) lacks.AddRange(has); // the font can no longer be read
            else work.InAtlas.UnionWith(has);
        }
        List<FallbackGlyphs.Glyph> drawn = [];
        List<int> absent = lacks;
        if (lacks.Count > 0 && work.Typeface is not null)
        {
            work.Finder ??= new FallbackGlyphs.Finder(f.Kind, FallbackGlyphs.BaselineOf(work.Typeface));
            (drawn, absent) = work.Finder.Find(lacks);
        }
        return () =>
        {
            if (prepared is not null)
            {
                var rebuilt = Upload(prepared, f.Kind);
                Raylib.UnloadFont(f.Font);
                f.Font = rebuilt.Font;
                f.Glyphs = rebuilt.Glyphs;
                f.Fallback = rebuilt.Fallback;
            }
            if (drawn.Count > 0) (f.More ??= new FallbackGlyphs()).Add(drawn);
            f.Absent.UnionWith(absent);
        };
    }

    // On the window's thread: the atlases the worker finished replace the old ones.
    private void TakeInFinished()
    {
        var any = false;
        while (_finished.TryDequeue(out var takeIn))
        {
            takeIn();
            any = true;
        }
        if (any) Revision++;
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

    // On the worker: whether the file has the character (its face is read the first time).
    private static bool Has(FontSource file, WorkerSide work, int codepoint)
    {
        if (work.Probe is null)
        {
            if (work.ProbeFailed) return false;
            work.Typeface = ReadFont(file) is { } data ? Using(data, d => SKTypeface.FromData(SKData.CreateCopy((IntPtr)d.Pointer, d.Length))) : null;
            if (work.Typeface is null)
            {
                work.ProbeFailed = true;
                return false;
            }
            work.Probe = new SKFont(work.Typeface);
        }
        return work.Probe.GetGlyph(codepoint) != 0;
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

    private static LoadedFont Upload(PreparedFont prepared, FontKind kind)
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
        return Indexed(font, prepared.Index, owned: true, prepared.File, kind);
    }

    private static LoadedFont Default(FontKind kind)
    {
        var font = Raylib.GetFontDefault();
        return Indexed(font, IndexOf(font.Glyphs, font.GlyphCount), owned: false, file: null, kind);
    }

    private static Dictionary<int, int> IndexOf(GlyphInfo* glyphs, int count)
    {
        var index = new Dictionary<int, int>(count);
        for (var i = 0; i < count; i++) index.TryAdd(glyphs[i].Value, i);
        return index;
    }

    private static LoadedFont Indexed(RlFont font, Dictionary<int, int> glyphs, bool owned, FontSource? file, FontKind kind)
    {
        glyphs.TryGetValue('?', out var fallback);
        return new LoadedFont
        {
            Font = font, Owned = owned, Glyphs = glyphs, Fallback = fallback, File = file, Kind = kind,
            Work = new WorkerSide { InAtlas = [.. glyphs.Keys] },
        };
    }

    public void Dispose()
    {
        // A batch still on the worker is let finish (it reads the faces freed below); what it made is not taken in.
        Task work;
        lock (_workGate) work = _work;
        if (!work.Wait(TimeSpan.FromSeconds(2))) return;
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
            f?.Work.Finder?.Dispose();
            f?.Work.Probe?.Dispose();
            f?.Work.Typeface?.Dispose();
        }
    }
}
