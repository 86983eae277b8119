using Rupawira.Desktop.Platform;
using Rupawira.Engine;
using SkiaSharp;

namespace Rupawira.Desktop.Tests;

/// Characters the app's own fonts lack come from a font fontconfig finds for them (the test machine has a CJK
/// font and DejaVu Sans, whose emoji DejaVu Sans Mono lacks); a character no font has is not found at all.
public sealed class FallbackGlyphsTests
{
    [CjkFontTheory]
    [InlineData(FontKind.Sans, 0x65E5)]      // 日
    [InlineData(FontKind.Mono, 0x672C)] // 本
    [InlineData(FontKind.Mono, 0x1F600)] // 😀
    public void A_character_the_font_lacks_is_found_elsewhere_and_drawn_at_the_fonts_size(FontKind kind, int codepoint)
    {
        var linux = new LinuxSystem(SystemEnvironment.Real);
        using (var own = SKTypeface.FromFile(linux.FindFont(kind)!.Name))
            Assert.False(own.ContainsGlyph(codepoint), "the app's font has it already: the case tests nothing");
        using var face = linux.FallbackFace(kind, codepoint);
        Assert.NotNull(face);
        var drawn = FallbackGlyphs.Render(face, codepoint, baseline: 50)!.Value;
        // A full-size glyph: more than a third of the line's height, with ink in it, sitting on the baseline.
        Assert.InRange(drawn.Height, Fonts.LoadSize / 3, Fonts.LoadSize * 2);
        Assert.InRange(drawn.Advance, Fonts.LoadSize / 3, Fonts.LoadSize * 2);
        Assert.Contains(drawn.Coverage, b => b > 128);
        Assert.InRange(drawn.OffsetY + drawn.Height, 40, 70);
    }

    [Fact]
    public void A_character_no_font_has_is_not_found()
    {
        Assert.Null(new LinuxSystem(SystemEnvironment.Real).FallbackFace(FontKind.Sans, 0x0378)); // unassigned
    }
}
