/*
 * Tests how PictureDecoder turns a file into upright RGBA pixels within a size limit, or into a
 * refusal with a reason and an Indonesian message. Each case writes a file through PictureFiles,
 * decodes it with a maximum side or explicit PictureLimits, and then checks either the refusal or
 * the size and a few sampled colours. The quarters picture (red, green over blue, white) serves as
 * a layout marker: its four corners show cropping, mirroring and turning. Some cases also measure
 * managed allocations or run on a worker with a time limit.
 */
using Rupawira.Platform;
using Rupawira.Platform.Gallery;
using SkiaSharp;

namespace Rupawira.Tests.Platform;

public sealed class PictureDecoderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case and disposes it afterwards, so the
    /// files of one case are cleaned up before they can affect another.
    /// </summary>
    private readonly PictureFiles _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Samples a pixel by fractions of the width and height, so the same call works at any decoded
    /// size. Scaling by the side minus one keeps 1.0 inside the picture: for a width of 40, 0.9
    /// gives 35.1 and is cut to column 35.
    /// </summary>
    private static SKColor At(DecodedPicture picture, double fx, double fy)
    {
        int x = (int)(fx * (picture.Width - 1)), y = (int)(fy * (picture.Height - 1));
        int i = (y * picture.Width + x) * 4;
        return new SKColor(picture.Rgba[i], picture.Rgba[i + 1], picture.Rgba[i + 2], picture.Rgba[i + 3]);
    }

    /// <summary>
    /// Compares red, green and blue within a tolerance, since JPEG and resizing shift colours a
    /// little. Alpha is not looked at here; tests that care about it assert it separately.
    /// </summary>
    private static void AssertNear(SKColor expected, SKColor actual, int tolerance = 40, string where = "")
    {
        Assert.True(Math.Abs(expected.Red - actual.Red) <= tolerance && Math.Abs(expected.Green - actual.Green) <= tolerance
            && Math.Abs(expected.Blue - actual.Blue) <= tolerance, $"{where}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Turns an unexpected refusal into a failure that names its reason, instead of a null
    /// reference further on.
    /// </summary>
    private static DecodedPicture Decoded(PictureDecodeResult result)
    {
        Assert.True(result.Ok, $"refused: {result.Refusal} ({result.Reason})");
        return result.Picture!;
    }

    /// <summary>
    /// Different refusals can share one message, as the three size limits do, so the refusal value
    /// is checked beside the text. The first string is a key that the test maps to a file.
    /// </summary>
    public static TheoryData<string, PictureRefusal, string> HostileFiles => new()
    {
        { "empty", PictureRefusal.Empty, "Berkas kosong." },
        { "truncated", PictureRefusal.Broken, "Gambar rusak atau tidak lengkap." },
        { "text named png", PictureRefusal.NotAPicture, "Berkas ini bukan gambar." },
        { "png with a broken header", PictureRefusal.Broken, "Gambar rusak atau tidak lengkap." },
        { "folder", PictureRefusal.NotAFile, "Itu folder, bukan gambar." },
        { "vanished", PictureRefusal.Missing, "Berkas tidak ditemukan." },
        { "pipe named jpg", PictureRefusal.NotAPlainFile, "Berkas ini bukan gambar." },
        { "link to a pipe", PictureRefusal.NotAPlainFile, "Berkas ini bukan gambar." },
        { "over 100 MB", PictureRefusal.FileTooLarge, "Berkas terlalu besar (lebih dari 100 MB)." },
        { "side over 30000", PictureRefusal.SideTooLong, "Ukuran gambar terlalu besar." },
        { "over 250 megapixels", PictureRefusal.TooManyPixels, "Ukuran gambar terlalu besar." },
        { "png too big to decode whole", PictureRefusal.TooManyPixels, "Ukuran gambar terlalu besar." },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Broken_and_hostile_files_are_refused_with_a_reason(string kind, PictureRefusal refusal, string message)
    {
        var jpeg = PictureFiles.Jpeg(400, 300);
        // Only the chosen arm is evaluated, so a pipe or a huge file is made just for its own
        // case. The sizes are picked to reach one limit each: 20,000 x 20,000 is 400 megapixels
        // with both sides under 30,000, and 9,000 x 9,000 is 81 megapixels, under the general
        // limit but too much for a PNG that must be decoded whole.
        string path = kind switch
        {
            "empty" => _files.Write("empty.jpg", []),
            "truncated" => _files.Write("cut.jpg", jpeg[..(jpeg.Length / 2)]),
            "text named png" => _files.Write("notes.png", "just some words, not a picture\n"u8.ToArray()),
            "png with a broken header" => _files.Write("bad.png", [.. PictureFiles.PngBombHeader(0, 0)]),
            "folder" => Directory.CreateDirectory(_files.PathOf("album.png")).FullName,
            "vanished" => _files.PathOf("gone.jpg"),
            "pipe named jpg" => Pipe("camera.jpg"),
            "link to a pipe" => File.CreateSymbolicLink(_files.PathOf("latest.jpg"), Pipe("feed.jpg")).FullName,
            "over 100 MB" => Huge(),
            "side over 30000" => _files.Write("wide.png", PictureFiles.PngBombHeader(40_000, 100)),
            "over 250 megapixels" => _files.Write("bomb.png", PictureFiles.PngBombHeader(20_000, 20_000)),
            "png too big to decode whole" => _files.Write("poster.png", PictureFiles.PngBombHeader(9_000, 9_000)),
            _ => throw new ArgumentException(kind),
        };

        // On a worker, so a file that blocks its reader fails the case instead of hanging the run.
        var decoding = PictureDecoder.DecodeAsync(path, 2048);
        // Wait returns false when the time is up, so a decoder stuck on a pipe fails here with the
        // kind of file in the message.
        Assert.True(decoding.Wait(TimeSpan.FromSeconds(20)), $"decoding the {kind} file never ended");
        var result = decoding.Result;

        Assert.False(result.Ok);
        Assert.Equal(refusal, result.Refusal);
        Assert.Equal(message, result.Message);
        // Reason is a text separate from the user's message, and it must be filled in for each
        // refusal.
        Assert.False(string.IsNullOrWhiteSpace(result.Reason));

        // Opening a pipe for reading waits for a writer: the decoder must refuse it without opening it.
        string Pipe(string name)
        {
            var p = _files.PathOf(name);
            // Waits for mkfifo to end, so the pipe exists before the decoder or the symbolic link
            // refers to it.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", p)) mkfifo.WaitForExit();
            return p;
        }

        string Huge()
        {
            // Starts from a valid JPEG and lengthens it to one byte over the limit, so the file's
            // size is the one thing left to refuse it for.
            var p = _files.Write("huge.jpg", jpeg);
            using var f = new FileStream(p, FileMode.Open);
            f.SetLength(PictureDecoder.MaxFileBytes + 1); // sparse: costs no disk
            return p;
        }
    }

    [Fact]
    public void The_picture_bomb_is_refused_before_any_pixel_is_allocated()
    {
        var path = _files.Write("bomb.png", PictureFiles.PngBombHeader(40_000, 40_000));
        PictureDecoder.Decode(path, 2048); // warm up the codec

        // Counts managed allocations of this thread, which works because Decode runs on the
        // caller's thread. Memory taken by native code is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = PictureDecoder.Decode(path, 2048);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 40,000 x 40,000 breaks both the side and the pixel limit; the side is the one reported.
        Assert.Equal(PictureRefusal.SideTooLong, result.Refusal);
        Assert.True(allocated < 1_000_000, $"{allocated} bytes allocated to refuse a header");
    }

    /// <summary>
    /// The last number is the expected colour of the middle pixel as 0xAARRGGBB, so 0xFFFF0000 is
    /// opaque red.
    /// </summary>
    public static TheoryData<string, int, int, uint> OddButValid => new()
    {
        { "1x1", 1, 1, 0xFF00FF00 },
        { "16-bit png", 3, 2, 0xFFFF0000 },
        { "cmyk jpeg", 8, 8, 0xFFFF0000 },
        { "animated gif", 4, 4, 0xFFFF0000 },  // the first frame is red, the second blue
        { "webp", 10, 6, 0xFF0000FF },
        { "bmp", 5, 7, 0xFF0000FF },
    };

    [Theory]
    [MemberData(nameof(OddButValid))]
    public void Odd_but_valid_pictures_decode(string kind, int width, int height, uint argb)
    {
        // The 16-bit picture has 3 x 2 pixels of three two-byte samples: 6 bytes a pixel, 18 a
        // row, and the unit is repeated 6 times for 36 bytes in all. The CMYK and GIF files come
        // with fixed sizes, which the table has to match.
        string path = kind switch
        {
            "1x1" => _files.Write("dot.png", PictureFiles.Png(1, 1, 8, 2, [0, 255, 0], 3)),
            "16-bit png" => _files.Write("deep.png", PictureFiles.Png(3, 2, 16, 2, Repeat([0xFF, 0xFF, 0, 0, 0, 0], 6), 18)),
            "cmyk jpeg" => _files.CmykJpeg(),
            "animated gif" => _files.AnimatedGif(),
            "webp" => _files.Write("blue.webp", Solid(width, height, PictureFiles.Blue, SKEncodedImageFormat.Webp)),
            "bmp" => _files.Write("blue.bmp", BmpBlue(width, height)),
            _ => throw new ArgumentException(kind),
        };

        var picture = Decoded(PictureDecoder.Decode(path, 2048));

        Assert.Equal((width, height), (picture.Width, picture.Height));
        // The buffer must hold exactly four bytes per pixel with no row padding, which the index
        // arithmetic in At relies on.
        Assert.Equal(width * height * 4, picture.Rgba.Length);
        AssertNear(new SKColor(argb), At(picture, 0.5, 0.5), 12, kind);
        Assert.Equal(255, At(picture, 0.5, 0.5).Alpha);
    }

    private static byte[] Repeat(byte[] unit, int times) => [.. Enumerable.Repeat(unit, times).SelectMany(b => b)];

    /// <summary>
    /// Encodes a single-colour picture at quality 100, so a lossy format such as WebP stays within
    /// the narrow tolerance of 12.
    /// </summary>
    private static byte[] Solid(int width, int height, SKColor color, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(color);
        return PictureFiles.Encode(bitmap, format, 100);
    }

    // The files whose header once sent the codec's reads through a managed stream far past the end of the file,
    // where the stream threw inside native code and took the process down: a 200x150 24-bit BMP whose pixel-data
    // offset is one of these. Each must end in a refusal, never in an exception inside the codec.
    public static TheoryData<uint> CodecTraps => new() { 0xFFFF7F7F, 0xFFFFFFFF, 0x7FFFFFFF, 0x80000000 };

    [Theory]
    [MemberData(nameof(CodecTraps))]
    public void Pictures_that_lead_the_codec_astray_are_refused_without_harm(uint offset)
    {
        var bmp = BmpBlue(200, 150);
        // Overwrites the four bytes at position 10 of the BMP header, which hold the offset of the
        // pixel data. The rest of the file stays valid. Read as a signed number, 0x80000000 is
        // negative and 0x7FFFFFFF is the largest positive value, so the table covers both sides of
        // that edge.
        BitConverter.TryWriteBytes(bmp.AsSpan(10), offset);
        var path = _files.Write("trap.bmp", bmp);

        // Runs on the test's own thread, so an exception let out of the decoder fails the case
        // directly.
        var result = PictureDecoder.Decode(path, InWindowGalleryPicker.ThumbnailSide);

        Assert.False(result.Ok);
        Assert.Equal("Gambar rusak atau tidak lengkap.", result.Message);
    }

    // Limits far below the picture's size send it down the row-by-row road, which a thumbnail of a huge PNG takes.
    [Theory]
    [InlineData("bmp", 120, 90)]
    [InlineData("jpg", 100, 75)]   // the codec's 1/4 scale, then rows
    [InlineData("progressive jpg", 64, 48)]
    public void A_picture_too_big_to_decode_at_once_is_read_row_by_row_into_the_asked_size(string format, int expectedWidth, int expectedHeight)
    {
        using var bitmap = PictureFiles.Quarters(400, 300);
        var path = format switch
        {
            "bmp" => _files.Write("rows.bmp", PictureFiles.Bmp(bitmap)),
            "jpg" => _files.Write("rows.jpg", PictureFiles.Encode(bitmap, SKEncodedImageFormat.Jpeg)),
            _ => _files.ProgressiveJpeg(),
        };

        // The first limit bounds the longer side: 400 x 300 becomes 120 x 90 for the BMP. The JPEG
        // is already within it at a quarter scale, 100 x 75, and is not reduced further. The last
        // limit, 12 * 1024, is far below the 480,000 bytes of the whole picture but leaves room
        // for the progressive JPEG's 9 kB of coefficients.
        var picture = Decoded(PictureDecoder.Decode(path, new PictureLimits(120, 1 << 20, 12 * 1024)));

        Assert.Equal((expectedWidth, expectedHeight), (picture.Width, picture.Height));
        // Samples well inside each quarter, since pixels near the borders are blended by the
        // reduction. The order matches the letters of RGBW: top left, top right, bottom left,
        // bottom right.
        var seen = new[] { At(picture, 0.2, 0.2), At(picture, 0.8, 0.2), At(picture, 0.2, 0.8), At(picture, 0.8, 0.8) };
        for (int i = 0; i < 4; i++) AssertNear(ColorOf("RGBW"[i]), seen[i], 30, $"{format} quarter {i}");
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(255, seen[i].Alpha));
    }

    [Theory]
    [InlineData("gif")]               // no reduced or row-by-row decoding
    [InlineData("png")]
    [InlineData("progressive jpg")]   // holds all its coefficients (9 kB here) whatever the scale
    public void A_picture_that_cannot_be_decoded_small_is_refused_beyond_the_limit(string format)
    {
        var path = format switch
        {
            "gif" => _files.AnimatedGif(),
            "png" => _files.Write("wide.png", PictureFiles.Encode(PictureFiles.Quarters(400, 300), SKEncodedImageFormat.Png)),
            _ => _files.ProgressiveJpeg(),
        };

        // The same side limit as in the row-by-row test but just 32 for the last one. Even the 4 x
        // 4 GIF needs 64 bytes of pixels, so a format that has to be held whole cannot fit.
        var result = PictureDecoder.Decode(path, new PictureLimits(120, 1 << 20, 32));

        Assert.Equal(PictureRefusal.OverUseLimit, result.Refusal);
        Assert.Equal("Ukuran gambar terlalu besar.", result.Message);
    }

    /// <summary>
    /// The blue BMP used by the valid and the trap cases. It is written by PictureFiles.Bmp,
    /// whereas Solid takes a format that Skia encodes.
    /// </summary>
    private static byte[] BmpBlue(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(PictureFiles.Blue);
        return PictureFiles.Bmp(bitmap);
    }

    // Corners seen on screen (top left, top right, bottom left, bottom right) of the quarters picture
    // (stored: red, green / blue, white) for each EXIF orientation.
    public static TheoryData<int, string> Orientations => new()
    {
        { 1, "RGBW" }, { 2, "GRWB" }, { 3, "WBGR" }, { 4, "BWRG" },
        { 5, "RBGW" }, { 6, "BRWG" }, { 7, "WGBR" }, { 8, "GWRB" },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void An_exif_orientation_is_turned_upright(int orientation, string corners)
    {
        // Orientation 6 as an example: the stored picture is turned a quarter clockwise, so the
        // stored bottom left (blue) goes to the top left and the stored top left (red) to the top
        // right, which reads BRWG.
        var path = _files.Write("turned.jpg", PictureFiles.WithExifOrientation(PictureFiles.Jpeg(60, 40), orientation));

        var picture = Decoded(PictureDecoder.Decode(path, 2048));

        // Orientations 5 to 8 swap the sides, so 60 x 40 comes out as 40 x 60. SourceWidth and
        // SourceHeight are reported after the turn as well, while Origin keeps the value found in
        // the file.
        var (width, height) = orientation >= 5 ? (40, 60) : (60, 40);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.Equal((width, height), (picture.SourceWidth, picture.SourceHeight));
        // The cast works because SKEncodedOrigin uses the EXIF numbers 1 to 8 as its values.
        Assert.Equal((SKEncodedOrigin)orientation, picture.Origin);
        var seen = new[] { At(picture, 0.1, 0.1), At(picture, 0.9, 0.1), At(picture, 0.1, 0.9), At(picture, 0.9, 0.9) };
        for (int i = 0; i < 4; i++)
            AssertNear(ColorOf(corners[i]), seen[i], 40, $"orientation {orientation} corner {i}");
    }

    /// <summary>
    /// Any letter other than R, G or B counts as white, so a mistyped letter in a table shows up as
    /// a colour mismatch and not as an exception.
    /// </summary>
    private static SKColor ColorOf(char c) => c switch
    {
        'R' => PictureFiles.Red, 'G' => PictureFiles.Green, 'B' => PictureFiles.Blue, _ => PictureFiles.White,
    };

    /// <summary>
    /// The longer side is brought down to maxSide: 6000 x 4000 at 2048 gives 2048 x 1365, and the
    /// upright 3000 x 4000 at 512 gives 384 x 512. A picture already within the limit is not
    /// enlarged.
    /// </summary>
    [Theory]
    [InlineData("jpg", 6000, 4000, 2048, 2048)]   // reduced by the codec, then resized
    [InlineData("png", 5400, 4800, 2048, 2048)]
    [InlineData("png", 3000, 4000, 512, 384)]
    [InlineData("jpg", 300, 200, 2048, 300)]      // small pictures keep their size
    public void A_big_picture_comes_out_within_the_asked_size_and_keeps_its_layout(string format, int width, int height,
        int maxSide, int expectedWidth)
    {
        using var bitmap = PictureFiles.Quarters(width, height);
        var path = _files.Write("big." + format,
            PictureFiles.Encode(bitmap, format == "jpg" ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png));

        var picture = Decoded(PictureDecoder.Decode(path, maxSide));

        Assert.Equal(expectedWidth, picture.Width);
        // The expected height follows from the expected width and the source's proportions: 2048 *
        // 4800 / 5400 = 1820.4, so 1820.
        Assert.Equal((int)Math.Round(expectedWidth * (double)height / width), picture.Height);
        // The source size must be that of the file, even when the codec has already handed over a
        // reduced picture.
        Assert.Equal((width, height), (picture.SourceWidth, picture.SourceHeight));
        var seen = new[] { At(picture, 0.25, 0.25), At(picture, 0.75, 0.25), At(picture, 0.25, 0.75), At(picture, 0.75, 0.75) };
        for (int i = 0; i < 4; i++) AssertNear(ColorOf("RGBW"[i]), seen[i], 30, $"quarter {i}");
    }

    // Opening a big PNG on the crop screen decodes it whole before it is reduced: that full-size step (here 196 MB)
    // is given back at once, outside the collector's heap, not left on it for every picture opened.
    [Fact]
    public void A_big_png_decoded_to_a_small_size_leaves_no_full_size_picture_on_the_managed_heap()
    {
        using var bitmap = PictureFiles.Quarters(7000, 7000);
        var path = _files.Write("poster.png", PictureFiles.Encode(bitmap, SKEncodedImageFormat.Png));

        // Counts all managed bytes this thread allocates, including those already collected, so a
        // full-size array would show even if it were dropped at once. The lower bound is the
        // result's own buffer; the upper one, 40 MiB, leaves room for a second copy of that but
        // not for the whole picture.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var picture = Decoded(PictureDecoder.Decode(path, InWindowGalleryPicker.DecodeMaxSide));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((2048, 2048), (picture.Width, picture.Height));
        AssertNear(ColorOf('W'), At(picture, 0.75, 0.75), 30, "bottom right");
        // The result itself is 2048² × 4 = 16.8 MB; the whole picture would be 196 MB.
        Assert.InRange(allocated, 2048L * 2048 * 4, 40L * 1024 * 1024);
    }
}
