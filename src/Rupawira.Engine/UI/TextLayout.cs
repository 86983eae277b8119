namespace Rupawira.Engine;

/// Lays text out in a rectangle: wraps at spaces (and inside words that are too long), shrinks to fit when asked.
/// Widths come from per-character advances measured once per font, so long texts lay out in linear time.
public sealed class TextLayout
{
    private const float ReferenceSize = 100f;
    private readonly Dictionary<(int, FontKind), float> _advances = new();
    private readonly IHostServices _host;

    public TextLayout(IHostServices host) => _host = host;

    /// The result of one layout: lines with their widths and the font size used.
    public sealed record Result(IReadOnlyList<string> Lines, IReadOnlyList<float> Widths, float FontSize, float LineHeight);

    public Result Layout(string text, float width, float height, float fontSize, FontKind font, bool wrap, bool shrink, float minFontSize, float lineSpacing)
    {
        var size = Math.Max(1f, fontSize);
        while (true)
        {
            var lines = new List<string>();
            var widths = new List<float>();
            Break(text, width, size, font, wrap, lines, widths);
            var lineHeight = size * lineSpacing;
            var tooTall = lines.Count * lineHeight > height + 0.5f;
            var tooWide = false;
            foreach (var w in widths) tooWide |= w > width + 0.5f;
            if (!shrink || (!tooTall && !tooWide) || size <= minFontSize)
                return new Result(lines, widths, size, lineHeight);
            size = Math.Max(minFontSize, size - Math.Max(1f, size * 0.08f));
        }
    }

    /// How many UTF-16 units the character at i takes: 2 for a surrogate pair, else 1.
    public static int GlyphLength(ReadOnlySpan<char> text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;

    public float Measure(ReadOnlySpan<char> text, float size, FontKind font)
    {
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
        if (_advances.TryGetValue((code, font), out var a)) return a;
        a = _host.MeasureText(glyph.ToString(), ReferenceSize, font);
        _advances[(code, font)] = a;
        return a;
    }

    private void Break(string text, float width, float size, FontKind font, bool wrap, List<string> lines, List<float> widths)
    {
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
                var line = paragraph[start..end];
                lines.Add(line);
                widths.Add(Measure(line, size, font));
                if (next >= paragraph.Length) break;
                start = next;
            }
        }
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
