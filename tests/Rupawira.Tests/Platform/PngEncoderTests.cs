/*
 * Checks PngEncoder by reading its output with independent code: Skia for the pixels,
 * System.IO.Hashing for the chunk CRCs and ZLibStream for the compressed data. A tiny texture
 * covers the header and the alpha rule, and large ones cover compression in bands, where a mistake
 * at a seam would show in the checksums, the length or the pixels. The last test checks the
 * Adler-32 arithmetic for joining the sums of separate pieces.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Rupawira.Engine;
using Rupawira.Platform;
using SkiaSharp;

namespace Rupawira.Tests.Platform;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(TextureFormat.RGBA32, 6, 128)]   // colour type 6: RGBA, alpha kept
    [InlineData(TextureFormat.RGB24, 2, 255)]    // colour type 2: RGB, alpha dropped
    public void Pixels_round_trip_and_the_format_decides_the_alpha_channel(TextureFormat format, int colourType, int decodedAlpha)
    {
        var tex = new Texture2D(3, 2, format);
        tex.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        // The one half-transparent pixel: RGBA32 must keep its 128, while RGB24 must bring it back
        // as 255.
        tex.SetPixel(2, 1, new Color32(0, 0, 255, 128));
        tex.SetPixel(1, 1, new Color32(10, 200, 30, 255));

        var png = PngEncoder.Encode(tex);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // Byte 25 is the colour type: signature 8, chunk length 4, chunk type 4, width 4, height 4
        // and bit depth 1 come before it.
        Assert.Equal(colourType, png[25]);
        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal((3, 2), (bitmap.Width, bitmap.Height));
        Assert.Equal(new SKColor(255, 0, 0, 255), bitmap.GetPixel(0, 0));
        Assert.Equal(new SKColor(10, 200, 30, 255), bitmap.GetPixel(1, 1));
        var corner = bitmap.GetPixel(2, 1);
        Assert.Equal(decodedAlpha, corner.Alpha);
        // This decode premultiplies colour by alpha and GetPixel divides it out again, so at alpha
        // 128 rounding may cost blue a step or two.
        Assert.InRange(corner.Blue, (byte)252, (byte)255);
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32, 1080, 1920)]  // a result card: compressed in many bands
    [InlineData(TextureFormat.RGB24, 333, 517)]     // odd sizes: bands of unequal height, rows not a vector long
    public void A_picture_compressed_in_bands_decodes_to_every_pixel_and_its_checksums_hold(TextureFormat format, int width, int height)
    {
        var tex = new Texture2D(width, height, format);
        // The fixed seed makes a failure repeat with the same pixels.
        var random = new Random(3);
        // Columns alternate between 40 random pixels and 57 smooth ones, so each row mixes data
        // that hardly compresses with data that compresses well.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                tex.SetPixel(x, y, x % 97 < 40
                    ? new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256))
                    : new Color32((byte)x, (byte)y, (byte)(x + y), 255));

        var png = PngEncoder.Encode(tex);

        // Chunk CRCs, and the zlib stream's own Adler-32, which inflating checks.
        var idat = new MemoryStream();
        // Starts after the 8-byte signature. A chunk takes 12 bytes besides its data: length, type
        // and CRC, 4 each.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(typeAndData), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            // One zlib stream may be spread over several IDAT chunks, so their data is joined
            // before inflating.
            if (Encoding.ASCII.GetString(typeAndData[..4]) == "IDAT") idat.Write(typeAndData[4..]);
            at += 12 + length;
        }
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        // Each row has one filter byte in front. For RGB24 at 333x517 that is (333 * 3 + 1) * 517
        // = 517,000 bytes.
        Assert.Equal((long)(width * (format == TextureFormat.RGB24 ? 3 : 4) + 1) * height, inflated.Length);

        // Unpremultiplied output is needed for an exact comparison: premultiplying would lose
        // colour in the random pixels with low alpha.
        using var bitmap = SKBitmap.Decode(png, new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var decoded = bitmap.GetPixelSpan();
        var expected = tex.RawBytes.ToArray();
        // The texture holds four bytes per pixel even for RGB24, so its alpha bytes are set to the
        // 255 that a decoder reports for a picture without alpha.
        if (format == TextureFormat.RGB24) for (var i = 3; i < expected.Length; i += 4) expected[i] = 255;
        Assert.True(decoded.SequenceEqual(expected), "the decoded pixels differ from the texture");
    }

    [Fact]
    public void Adler_sums_of_pieces_combine_into_the_sum_of_the_whole()
    {
        // The widely published check value for this word.
        Assert.Equal(0x11E60398u, PngEncoder.Adler32("Wikipedia"u8));
        var data = new byte[200_000];
        new Random(9).NextBytes(data);
        // The splits cover an empty head, a one-byte head, a one-byte tail, and lengths at and
        // above 65521, the modulus of Adler-32.
        foreach (var split in new[] { 0, 1, 5552, 65521, 70_000, 199_999 })
        {
            var head = data.AsSpan(0, split);
            var tail = data.AsSpan(split);
            // The tail's length is needed because the head's byte sum counts again in the upper
            // half for each tail byte.
            Assert.Equal(PngEncoder.Adler32(data), PngEncoder.CombineAdler32(PngEncoder.Adler32(head), PngEncoder.Adler32(tail), tail.Length));
        }
    }
}
