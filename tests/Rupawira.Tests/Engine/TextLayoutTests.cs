using Rupawira.Engine;
using Rupawira.Engine.Hosting;

namespace Rupawira.Tests.Engine;

/// Titles that wrap into even lines, and names that end with an ellipsis instead of being cut inside a word. The
/// headless metrics make every character of a size the same width (0.6 em mono, 0.55 em sans), so the breaks are
/// fixed by the widths below.
public sealed class TextLayoutTests
{
    private static readonly TextLayout Layout = new(new HeadlessServices());

    [Theory]
    // 26.4 px a character: 34 fit in 920. Greedy wrapping would give "APA PEKERJAAN KAMU DI DUNIA" / "HIBURAN / FILM?".
    [InlineData("APA PEKERJAAN KAMU DI DUNIA HIBURAN / FILM?", new[] { "APA PEKERJAAN KAMU DI", "DUNIA HIBURAN / FILM?" })]
    [InlineData("APA PROFESIMU DI DUNIA FILM?", new[] { "APA PROFESIMU DI DUNIA FILM?" })]
    [InlineData("SATU DUA TIGA EMPAT LIMA ENAM TUJUH DELAPAN SEMBILAN SEPULUH SEBELAS DUA BELAS TIGA BELAS",
        new[] { "SATU DUA TIGA EMPAT LIMA ENAM", "TUJUH DELAPAN SEMBILAN SEPULUH", "SEBELAS DUA BELAS TIGA BELAS" })]
    public void A_balanced_title_keeps_its_number_of_lines_and_evens_them_out(string title, string[] expected)
    {
        var result = Layout.Layout(title, 920, 400, 44, FontKind.Mono, wrap: true, shrink: true, 16, 1.18f, balance: true);
        Assert.Equal(expected, result.Lines);
        Assert.Equal(44, result.FontSize);
    }

    [Theory]
    // 440 x 120 at 26 px and less: 14.3 px a character (30 to a line), three lines of 30.7 px.
    [InlineData("BARTHOLOMEW ALEXANDER WIJAYAKUSUMA", false)]          // shrinks, whole words, no ellipsis
    [InlineData("MUHAMMADRIZKYPRATAMAPUTRASETIAWAN KUSUMA", true)]     // a first word wider than the line
    [InlineData("ANI BUDI CICI DODI EKA FANI GITA HANI INDAH JOKO KARTIKA LESTARI MAWAR NINA OKI PUTRI RATNA SARI TONO UMAR WATI YANTO", true)] // more than three lines
    public void A_name_that_cannot_fit_ends_with_an_ellipsis_and_no_word_is_broken(string name, bool cut)
    {
        var result = Layout.Layout(name, 440, 120, 44, FontKind.SansBold, wrap: true, shrink: true, 26, 1.18f, ellipsis: true);
        Assert.Equal(cut, result.Lines[^1].EndsWith('…'));
        Assert.True(result.Lines.Count * result.LineHeight <= 120.5f, $"{result.Lines.Count} lines overflow");
        Assert.All(result.Widths, w => Assert.True(w <= 440.5f, $"a line of {w} px"));
        var words = name.Split(' ');
        foreach (var line in result.Lines)
            foreach (var word in line.TrimEnd('…').Split(' '))
                Assert.True(words.Contains(word) || line.EndsWith('…') && line.TrimEnd('…').EndsWith(word, StringComparison.Ordinal),
                    $"'{word}' is not a whole word of the name");
        Assert.True(result.FontSize >= 26);
    }
}

/// Fonts that rasterize characters from fallback fonts on a worker: until a character's glyph is there it takes no
/// room, and when it comes the host's glyph revision moves on, so text measured before is measured again.
public sealed class LateGlyphTests
{
    private sealed class LateGlyphServices : IHostServices
    {
        private readonly HeadlessServices _plain = new();
        public bool Arrived { get; set; }
        public int GlyphRevision => Arrived ? 1 : 0;
        public int ScreenWidth => _plain.ScreenWidth;
        public int ScreenHeight => _plain.ScreenHeight;
        public float MeasureText(string text, float fontSize, FontKind font) =>
            text.Count(c => c < 0x2E80 || Arrived) * fontSize * 0.55f;
        public Texture2D? ReadScreen() => _plain.ReadScreen();
        public Task<Texture2D?> ReadCanvas(TextureFormat format) => _plain.ReadCanvas(format);
        public Task<Texture2D?> ReadPicture(DrawList picture, RectF area, TextureFormat format) => _plain.ReadPicture(picture, area, format);
        public Task<bool> OpenUrl(string url) => _plain.OpenUrl(url);
        public string? GetClipboard() => _plain.GetClipboard();
        public void SetClipboard(string text) => _plain.SetClipboard(text);
    }

    [Fact]
    public void Widths_measured_before_the_glyphs_came_are_measured_again()
    {
        var host = new LateGlyphServices();
        var layout = new TextLayout(host);
        // 55 px a character at 100 px: "BUDI " alone before, with its two CJK characters after.
        Assert.Equal(275f, layout.Layout("BUDI 王芳", 2000, 200, 100, FontKind.Sans, wrap: true, shrink: false, 10, 1.2f).Widths[0], 0.01f);
        Assert.Equal(275f, layout.Measure("BUDI 王芳", 100, FontKind.Sans), 0.01f);

        host.Arrived = true;

        Assert.Equal(385f, layout.Layout("BUDI 王芳", 2000, 200, 100, FontKind.Sans, wrap: true, shrink: false, 10, 1.2f).Widths[0], 0.01f);
        Assert.Equal(385f, layout.Measure("BUDI 王芳", 100, FontKind.Sans), 0.01f);
    }
}
