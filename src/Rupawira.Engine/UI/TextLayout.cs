namespace Rupawira.Engine;

/// Lays text out in a rectangle: wraps at spaces (and inside words that are too long), shrinks to fit when asked,
/// evens out the lengths of wrapped lines, and ends text that cannot fit with an ellipsis instead of cutting it.
/// Widths come from per-character advances measured once per font, so long texts lay out in linear time.
public sealed class TextLayout
{
    private const float ReferenceSize = 100f;
    // Advances at ReferenceSize per font: ASCII in arrays (NaN until measured), which also spares the
    // start compiling a dictionary of tuples; the other characters in a dictionary.
    private const int AsciiEnd = 0x80;
    private static readonly int FontKinds = Enum.GetValues(typeof(FontKind)).Length;
    private readonly float[][] _asciiAdvances = new float[FontKinds][];
    private readonly Dictionary<(int, FontKind), float> _advances = new();
    private readonly IHostServices _host;
    private int _glyphRevision;

    public TextLayout(IHostServices host) => _host = host;

    /// The host's glyph revision the widths were measured at: a text laid out at another one is laid out again.
    public int GlyphRevision
    {
        get
        {
            Refresh();
            return _glyphRevision;
        }
    }

    // Widths measured before the fonts gained glyphs are forgotten.
    private void Refresh()
    {
        var revision = _host.GlyphRevision;
        if (revision == _glyphRevision) return;
        _glyphRevision = revision;
        _advances.Clear();
        Array.Clear(_asciiAdvances);
    }

    /// The result of one layout: lines with their widths and the font size used.
    public sealed record Result(IReadOnlyList<string> Lines, IReadOnlyList<float> Widths, float FontSize, float LineHeight);

    public const string Ellipsis = "…";

    /// <paramref name="balance"/>: wrapped lines are made as even as the same number of lines allows (no last word
    /// alone on its line). <paramref name="ellipsis"/>: text that does not fit even at the smallest size, or only by
    /// breaking inside a word, keeps the lines that fit and ends with "…"; shrinking also avoids breaking words then.
    public Result Layout(string text, float width, float height, float fontSize, FontKind font, bool wrap, bool shrink, float minFontSize, float lineSpacing,
        bool balance = false, bool ellipsis = false)
    {
        Refresh();
        var size = Math.Max(1f, fontSize);
        while (true)
        {
            var lines = new List<string>();
            var widths = new List<float>();
            var splitWord = Break(text, width, size, font, wrap, lines, widths);
            var lineHeight = size * lineSpacing;
            var tooTall = lines.Count * lineHeight > height + 0.5f;
            var tooWide = false;
            foreach (var w in widths) tooWide |= w > width + 0.5f;
            var fits = !tooTall && !tooWide && !(ellipsis && splitWord);
            if (fits || !shrink || size <= minFontSize)
            {
                if (!fits && ellipsis) Shorten(text, width, height, size, font, wrap, lineHeight, lines, widths);
                else if (balance && wrap && lines.Count > 1) Balance(text, width, size, font, lines, widths);
                return new Result(lines, widths, size, lineHeight);
            }
            size = Math.Max(minFontSize, size - Math.Max(1f, size * 0.08f));
        }
    }

    // The narrowest width that wraps the text into as many lines as the full width does, found by halving.
    private void Balance(string text, float width, float size, FontKind font, List<string> lines, List<float> widths)
    {
        var count = lines.Count;
        float lo = width / count, hi = width;
        var tryLines = new List<string>();
        var tryWidths = new List<float>();
        for (var i = 0; i < 12 && hi - lo > 1; i++)
        {
            var mid = (lo + hi) / 2;
            tryLines.Clear();
            tryWidths.Clear();
            if (!Break(text, mid, size, font, true, tryLines, tryWidths) && tryLines.Count == count) hi = mid;
            else lo = mid;
        }
        tryLines.Clear();
        tryWidths.Clear();
        if (Break(text, hi, size, font, true, tryLines, tryWidths) || tryLines.Count != count) return;
        lines.Clear();
        lines.AddRange(tryLines);
        widths.Clear();
        widths.AddRange(tryWidths);
    }

    // Keeps the lines that fit in the height, wrapping only at spaces, up to the first one too wide for the line;
    // the last line kept ends with an ellipsis.
    private void Shorten(string text, float width, float height, float size, FontKind font, bool wrap, float lineHeight, List<string> lines, List<float> widths)
    {
        var keep = Math.Max(1, (int)((height + 0.5f) / lineHeight));
        var whole = new List<string>();
        var wholeWidths = new List<float>();
        if (wrap) BreakAtSpaces(text, width, size, font, whole, wholeWidths);
        else foreach (var line in text.Split('\n')) { whole.Add(line); wholeWidths.Add(Measure(line, size, font)); }
        lines.Clear();
        widths.Clear();
        var cut = false;
        for (var i = 0; i < whole.Count; i++)
        {
            if (lines.Count == keep) { cut = true; break; }
            lines.Add(whole[i]);
            widths.Add(wholeWidths[i]);
            if (wholeWidths[i] > width + 0.5f) { cut = true; break; }
        }
        if (!cut) return;
        var last = lines[^1];
        var ellipsisWidth = Measure(Ellipsis, size, font);
        while (last.Length > 0 && Measure(last, size, font) + ellipsisWidth > width + 0.5f)
            last = last[..^GlyphLengthBefore(last, last.Length)];
        last = last.TrimEnd() + Ellipsis;
        lines[^1] = last;
        widths[^1] = Measure(last, size, font);
    }

    private static int GlyphLengthBefore(string s, int end) =>
        end >= 2 && char.IsLowSurrogate(s[end - 1]) && char.IsHighSurrogate(s[end - 2]) ? 2 : 1;

    // Wraps at spaces only: a word wider than the line stays whole on its own line.
    private void BreakAtSpaces(string text, float width, float size, FontKind font, List<string> lines, List<float> widths)
    {
        var spaceWidth = Measure(" ", size, font);
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            var used = 0f;
            foreach (var word in paragraph.Split(' '))
            {
                var w = Measure(word, size, font);
                if (line.Length > 0 && used + spaceWidth + w > width)
                {
                    lines.Add(line);
                    widths.Add(used);
                    line = word;
                    used = w;
                }
                else
                {
                    used += (line.Length > 0 ? spaceWidth : 0) + w;
                    line = line.Length > 0 ? line + " " + word : word;
                }
            }
            lines.Add(line);
            widths.Add(used);
        }
    }

    /// How many UTF-16 units the character at i takes: 2 for a surrogate pair, else 1.
    public static int GlyphLength(ReadOnlySpan<char> text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;

    public float Measure(ReadOnlySpan<char> text, float size, FontKind font)
    {
        Refresh();
        var total = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var unitLength = GlyphLength(text, i);
            total += Advance(text.Slice(i, unitLength), font);
            i += unitLength - 1;
        }
        return total * size / ReferenceSize;
    }

    private float Advance(ReadOnlySpan<char> glyph, FontKind font)
    {
        var code = glyph.Length == 2 ? char.ConvertToUtf32(glyph[0], glyph[1]) : glyph[0];
        if (code < AsciiEnd)
        {
            var ascii = _asciiAdvances[(int)font] ??= NotMeasured();
            return float.IsNaN(ascii[code]) ? ascii[code] = _host.MeasureText(glyph.ToString(), ReferenceSize, font) : ascii[code];
        }
        if (_advances.TryGetValue((code, font), out var a)) return a;
        a = _host.MeasureText(glyph.ToString(), ReferenceSize, font);
        _advances[(code, font)] = a;
        return a;
    }

    private static float[] NotMeasured()
    {
        var advances = new float[AsciiEnd];
        for (var i = 0; i < advances.Length; i++) advances[i] = float.NaN;
        return advances;
    }

    /// Returns whether a word had to be broken because it is wider than the line.
    private bool Break(string text, float width, float size, FontKind font, bool wrap, List<string> lines, List<float> widths)
    {
        var splitWord = false;
        foreach (var paragraph in text.Split('\n'))
        {
            if (!wrap || width <= 0)
            {
                lines.Add(paragraph);
                widths.Add(Measure(paragraph, size, font));
                continue;
            }
            var start = 0;
            while (start <= paragraph.Length)
            {
                var (end, next) = FitLine(paragraph, start, width, size, font);
                splitWord |= end == next && end < paragraph.Length;
                var line = paragraph[start..end];
                lines.Add(line);
                widths.Add(Measure(line, size, font));
                if (next >= paragraph.Length) break;
                start = next;
            }
        }
        return splitWord;
    }

    // Finds where the line that begins at start ends: at the last space that fits, or inside a word that
    // is wider than the line. Returns the end of the line and the start of the next one.
    private (int End, int Next) FitLine(string s, int start, float width, float size, FontKind font)
    {
        var used = 0f;
        var lastSpace = -1;
        var i = start;
        while (i < s.Length)
        {
            var unitLength = GlyphLength(s, i);
            var advance = Advance(s.AsSpan(i, unitLength), font) * size / ReferenceSize;
            if (s[i] == ' ') lastSpace = i;
            if (used + advance > width && i > start && s[i] != ' ')
            {
                if (lastSpace > start) return (lastSpace, lastSpace + 1);
                return (i, i);
            }
            used += advance;
            i += unitLength;
        }
        return (s.Length, s.Length);
    }
}
