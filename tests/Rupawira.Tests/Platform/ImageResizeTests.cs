/*
 * Checks SkiaImageResizer on raw RGBA buffers of four bytes per pixel, stored row by row without
 * padding. The tests build small synthetic pictures, resize them into a buffer they own and
 * compare bytes: the whole frame is kept, colours survive partial alpha, enlarging blends, and
 * large opaque pictures match the one-pass result. Wrong buffer sizes must raise an argument
 * exception. Tolerances of one level allow for rounding in the filter.
 */
using Rupawira.Platform;

namespace Rupawira.Tests.Platform;

public sealed class ImageResizeTests
{
    private readonly SkiaImageResizer _resizer = new();

    /// <summary>
    /// Fills a buffer with one straight-alpha colour. Any weighted average of equal pixels is that
    /// same colour, so a resize of it shows up errors in weights or alpha handling.
    /// </summary>
    private static byte[] Uniform(int width, int height, byte r, byte g, byte b, byte a)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
        return pixels;
    }

    [Fact]
    public void A_landscape_frame_is_squeezed_to_a_square_without_cropping()
    {
        // Black frame, red left column, blue right column. A crop would lose both markers.
        const int w = 640, h = 480;
        var src = Uniform(w, h, 0, 0, 0, 255);
        for (int y = 0; y < h; y++)
        {
            // The pixel at (x, y) starts at byte (y * w + x) * 4, with red at offset 0 and blue at
            // offset 2. In row 1 the blue marker is byte (640 + 639) * 4 + 2 = 5118.
            src[(y * w) * 4] = 255;
            src[(y * w + w - 1) * 4 + 2] = 255;
        }
        var dst = new byte[331 * 331 * 4];

        _resizer.Resize(src, w, h, dst, 331, 331);

        // The top, middle and bottom rows are sampled, so a marker lost at one end of the column
        // is noticed too.
        foreach (int y in (int[])[0, 165, 330])
        {
            var left = dst.AsSpan((y * 331) * 4, 4);
            var middle = dst.AsSpan((y * 331 + 165) * 4, 4);
            var right = dst.AsSpan((y * 331 + 330) * 4, 4);
            // One target column covers 640 / 331, about 1.9 source columns, so a marker one column
            // wide comes out at roughly half strength. The bound of 80 leaves room for the
            // filter's exact weights while a cropped column would give 0.
            Assert.True(left[0] > 80 && left[2] == 0, $"row {y}: left edge {left[0]},{left[2]} lost the red marker");
            Assert.True(right[2] > 80 && right[0] == 0, $"row {y}: right edge {right[0]},{right[2]} lost the blue marker");
            Assert.Equal([0, 0, 0, 255], middle.ToArray());
        }
    }

    /// <summary>
    /// Covers shrinking, shrinking with half alpha, and enlarging by uneven factors. The alpha of
    /// 10 is the hard case: stored premultiplied in 8 bits, blue 250 becomes 10 and comes back as
    /// 255, five levels off, which the tolerance of one rejects.
    /// </summary>
    [Theory]
    [InlineData(640, 480, 331, 331, 10, 200, 30, 255)]
    [InlineData(640, 480, 331, 331, 200, 100, 50, 128)]   // straight alpha: colour must not be darkened by alpha
    [InlineData(2, 2, 5, 7, 90, 180, 250, 10)]
    public void A_uniform_colour_stays_uniform(int sw, int sh, int dw, int dh, byte r, byte g, byte b, byte a)
    {
        var dst = new byte[dw * dh * 4];

        _resizer.Resize(Uniform(sw, sh, r, g, b, a), sw, sh, dst, dw, dh);

        byte[] expected = [r, g, b, a];
        for (int i = 0; i < dst.Length; i += 4)
            for (int c = 0; c < 4; c++)
                Assert.True(Math.Abs(dst[i + c] - expected[c]) <= 1, $"pixel {i / 4} channel {c}: {dst[i + c]} vs {expected[c]}");
    }

    [Fact]
    public void Upscaling_blends_neighbours_rather_than_repeating_them()
    {
        // Two pixels side by side, black and (200, 100, 50). The middle one of three target pixels
        // lies halfway between them, so about (100, 50, 25) is expected; repeating a neighbour
        // would give 0 or 200 for red and fall outside the range.
        byte[] src = [0, 0, 0, 255, 200, 100, 50, 255];
        var dst = new byte[3 * 4];

        _resizer.Resize(src, 2, 1, dst, 3, 1);

        Assert.InRange(dst[4], 80, 120);
        Assert.InRange(dst[5], 40, 60);
        Assert.InRange(dst[6], 20, 30);
        Assert.Equal(255, dst[7]);
    }

    [Fact]
    public void A_large_opaque_picture_resized_in_bands_matches_one_pass()
    {
        // Stripes and noise show a seam or a shifted band; one pixel of alpha 254 in the far corner makes the
        // second picture go the one-pass way.
        const int sw = 1080, sh = 1920, dw = 680, dh = 1209;
        var opaque = new byte[sw * sh * 4];
        // The fixed seed makes the noise the same on each run.
        new Random(3).NextBytes(opaque);
        for (int i = 0; i < opaque.Length; i += 4)
        {
            // i / 4 / sw is the row number, so every seventh row gets full red and forms a
            // horizontal stripe. A band shifted by a row would move the stripes and fail the
            // comparison.
            if ((i / 4 / sw) % 7 == 0) opaque[i] = 255;
            opaque[i + 3] = 255;
        }
        var translucent = opaque.ToArray();
        // The last byte is the alpha of the bottom right pixel. One level less makes the picture
        // no longer fully opaque while hardly changing its content, so the two outputs stay
        // comparable.
        translucent[^1] = 254;
        var (banded, whole) = (new byte[dw * dh * 4], new byte[dw * dh * 4]);

        _resizer.Resize(opaque, sw, sh, banded, dw, dh);
        _resizer.Resize(translucent, sw, sh, whole, dw, dh);

        // The last two rows are left out because the altered pixel lies in the last source row. At
        // 1920 / 1209, about 1.6 source rows per target row, its effect is confined to the bottom
        // edge.
        for (int y = 0; y < dh - 2; y++)
            for (int x = 0; x < dw * 4; x++)
            {
                var (a, b) = (banded[y * dw * 4 + x], whole[y * dw * 4 + x]);
                Assert.True(Math.Abs(a - b) <= 1, $"row {y}, byte {x}: {a} in bands, {b} in one pass");
            }
    }

    /// <summary>
    /// A 4 x 4 source needs 64 bytes and a 2 x 2 target 16, so the first two cases are one byte
    /// short. The other two have a zero width and a negative height. ThrowsAny also accepts
    /// subclasses such as ArgumentOutOfRangeException.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 15, 2, 2, 16)]     // source shorter than its size
    [InlineData(4, 4, 64, 2, 2, 15)]     // target shorter than its size
    [InlineData(0, 4, 64, 2, 2, 16)]
    [InlineData(4, 4, 64, 2, -1, 16)]
    public void Sizes_that_do_not_match_the_buffers_are_refused(int sw, int sh, int srcBytes, int dw, int dh, int dstBytes)
        => Assert.ThrowsAny<ArgumentException>(() => _resizer.Resize(new byte[srcBytes], sw, sh, new byte[dstBytes], dw, dh));
}
