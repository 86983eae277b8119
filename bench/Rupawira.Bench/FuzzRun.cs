using System.Buffers.Binary;
using System.IO.Hashing;
using Rupawira.Platform;
using Rupawira.Platform.Gallery;
using SkiaSharp;

namespace Rupawira.Bench;

/// The picture decoder against mutated files: N cases from small valid pictures of every format it takes (JPEG
/// sequential and progressive, PNG, WebP lossy and lossless, BMP, GIF), each changed by one to three of bit flips,
/// byte runs, truncation, huge header fields and repeated blocks, from a fixed seed. Each case is decoded at the
/// thumbnail's and at the crop screen's limits, one in ten through a file. Run with
///   dotnet run -c Release --project bench/Rupawira.Bench -- fuzz [cases] [seed]
/// A fault is an exception out of the decoder, a case over 5 s, or a resident peak over 1 GB (Fuzzing).
public static class FuzzRun
{
    /// <summary>
    /// Compared with the time of a single decode once it has returned, so a case has two chances to
    /// exceed it and nothing interrupts a decode under way.
    /// </summary>
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(5);
    /// <summary>
    /// 1,073,741,824 bytes, held against the peak of the whole process, so the runtime and the
    /// harness's own buffers count too.
    /// </summary>
    private const long ResidentLimit = 1L << 30;

    public static int Run(string[] args)
    {
        var thumbnail = PictureLimits.Thumbnail(InWindowGalleryPicker.ThumbnailSide);
        var picture = PictureLimits.Picture(InWindowGalleryPicker.DecodeMaxSide);
        // One case in ten is decoded through its file, the others from memory.
        string Decode(FuzzCase c, PictureLimits limits)
        {
            var result = c.Index % 10 == 0 ? PictureDecoder.Decode(c.File, limits) : PictureDecoder.Decode(c.Bytes, limits);
            return result.Ok ? "decoded" : "refused " + result.Refusal;
        }
        return Fuzzing.Run("pictures", args, Seeds(), Mutate,
            [("thumbnail", c => Decode(c, thumbnail)), ("picture", c => Decode(c, picture))], CaseLimit, ResidentLimit);
    }

    /// Applies one to three mutations; PNG chunks get their checksums mended half the time, so the damage
    /// reaches past the checksum test into the decoder.
    private static (byte[] Bytes, string How) Mutate(byte[] original, string name, Random random)
    {
        var bytes = original.ToList();
        var how = new List<string>();
        int count = random.Next(1, 4);
        for (int m = 0; m < count; m++)
        {
            switch (random.Next(6))
            {
                case 0: how.Add(Fuzzing.BitFlips(bytes, random)); break;
                case 1: how.Add(Fuzzing.ByteRun(bytes, random)); break;
                case 2: how.Add(Fuzzing.Cut(bytes, random)); break;
                case 3:
                case 4:
                {
                    // A header field: somewhere in the first 64 bytes (sizes, offsets, counts), or at a size field.
                    int at = random.Next(2) == 0 ? random.Next(Math.Min(64, bytes.Count)) : SizeField(name, bytes, random);
                    uint value = random.Next(5) switch
                    {
                        0 => 0xFFFFFFFF, 1 => 0x7FFFFFFF, 2 => 0xFFFF7F7F, 3 => 0x80000000, _ => (uint)random.Next(1 << 16, int.MaxValue),
                    };
                    var field = new byte[4];
                    if (random.Next(2) == 0) BinaryPrimitives.WriteUInt32LittleEndian(field, value);
                    else BinaryPrimitives.WriteUInt32BigEndian(field, value);
                    int width = random.Next(2) == 0 ? 2 : 4;
                    for (int k = 0; k < width && at + k < bytes.Count; k++) bytes[at + k] = field[k];
                    how.Add($"field {value:X8} at {at}");
                    break;
                }
                default: how.Add(Fuzzing.Repeat(bytes, random)); break;
            }
            if (bytes.Count == 0) bytes.Add(0);
        }
        var result = bytes.ToArray();
        if (name.StartsWith("png", StringComparison.Ordinal) && random.Next(2) == 0)
        {
            MendPngChecksums(result);
            how.Add("checksums mended");
        }
        return (result, string.Join(", ", how));
    }

    // Where each format keeps its dimensions; a mutation there is the "huge header field" of a picture bomb.
    private static int SizeField(string name, List<byte> bytes, Random random)
    {
        // The names from Seeds select the branch, so renaming a picture there changes its offsets
        // here. PNG's 16 and 20 are width and height, and 33 is the length of the chunk after the
        // header. In a JPEG, 5 to 8 bytes past the frame marker lie height and width; without a
        // marker any of the first 64 bytes will do.
        int at = name switch
        {
            _ when name.StartsWith("bmp", StringComparison.Ordinal) => new[] { 2, 10, 18, 22, 34, 46 }[random.Next(6)],
            _ when name.StartsWith("png", StringComparison.Ordinal) => new[] { 16, 20, 33 }[random.Next(3)],
            _ when name.StartsWith("gif", StringComparison.Ordinal) => new[] { 6, 8 }[random.Next(2)],
            _ when name.StartsWith("webp", StringComparison.Ordinal) => new[] { 4, 16, 24, 26, 28 }[random.Next(5)],
            _ => JpegFrameHeader(bytes) is int sof and > 0 ? sof + random.Next(5, 9) : random.Next(Math.Min(64, bytes.Count)),
        };
        // An earlier cut may have removed the field: with 10 bytes left, offset 33 becomes 9.
        return Math.Min(at, bytes.Count - 1);
    }

    /// <summary>
    /// Returns the offset of the marker's 0xFF byte, or -1 if there is none. It scans plain bytes
    /// after the two-byte start marker instead of walking segments, so it still works when earlier
    /// damage has broken the segment lengths.
    /// </summary>
    private static int JpegFrameHeader(List<byte> bytes)
    {
        for (int i = 2; i + 1 < bytes.Count; i++)
            if (bytes[i] == 0xFF && bytes[i + 1] is 0xC0 or 0xC1 or 0xC2) return i;
        return -1;
    }

    private static void MendPngChecksums(byte[] png)
    {
        // Skips the 8-byte signature. A 13-byte header chunk then has its length at 8, its
        // checksummed type and data at 12 to 28, its checksum at 29, and the next chunk starts at
        // 33.
        int at = 8;
        while (at + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // A damaged length ends the walk, leaving later checksums as they are. The long
            // arithmetic matters: a length of 0x7FFFFFFF would overflow an int sum and pass the
            // test.
            if (length < 0 || at + 12L + length > png.Length) return;
            // PNG checksums cover the chunk's type and data but not its length, hence the start at
            // 4 and the 4 extra bytes.
            uint crc = Crc32.HashToUInt32(png.AsSpan(at + 4, length + 4));
            BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at + 8 + length), crc);
            at += 12 + length;
        }
    }

    /// <summary>
    /// Order and names both matter: the order decides which case gets which picture, and Mutate and
    /// SizeField recognise formats by the start of the name. For WebP, Skia takes quality 100 as
    /// lossless.
    /// </summary>
    private static List<(string Name, byte[] Bytes)> Seeds()
    {
        using var photo = Picture(96, 64, opaque: true);
        using var clear = Picture(40, 30, opaque: false);
        return
        [
            ("jpeg", Encode(photo, SKEncodedImageFormat.Jpeg, 85)),
            ("jpeg progressive", Convert.FromBase64String(ProgressiveJpeg)),
            ("png", Encode(clear, SKEncodedImageFormat.Png, 100)),
            ("png opaque", Encode(photo, SKEncodedImageFormat.Png, 100)),
            ("webp lossy", Encode(photo, SKEncodedImageFormat.Webp, 80)),
            ("webp lossless", Encode(clear, SKEncodedImageFormat.Webp, 100)),
            ("bmp 200x150", Bmp(200, 150)),
            ("bmp", Bmp(13, 7)),
            ("gif", Convert.FromBase64String(TwoFrameGif)),
        ];
    }

    /// <summary>
    /// The caller disposes the bitmap. When not opaque, the ground stays transparent and the oval
    /// fades outwards, giving the encoders real alpha to store.
    /// </summary>
    private static SKBitmap Picture(int width, int height, bool opaque)
    {
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul);
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint();
        canvas.Clear(opaque ? SKColors.Navy : SKColors.Transparent);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height / 2f), width / 2f,
            [SKColors.Orange, SKColors.Teal.WithAlpha(opaque ? (byte)255 : (byte)90)], SKShaderTileMode.Clamp);
        canvas.DrawOval(width / 2f, height / 2f, width / 2.5f, height / 2.5f, paint);
        return bitmap;
    }

    private static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format, int quality)
    {
        using var data = bitmap.Encode(format, quality);
        return data.ToArray();
    }

    // A bottom-up 24-bit BMP of a gradient.
    private static byte[] Bmp(int width, int height)
    {
        // BMP rows are padded to a multiple of four bytes. Width 13 needs 39 and gets 40, while
        // width 200 needs exactly 600, so the two pictures cover rows with and without padding.
        int rowBytes = (width * 3 + 3) & ~3;
        // 54 is the 14-byte file header plus the 40-byte info header; fields not set below stay
        // zero, which for compression means none.
        var bmp = new byte[54 + rowBytes * height];
        "BM"u8.CopyTo(bmp);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(2), bmp.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(bmp.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bmp.AsSpan(28), 24);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Pixels are stored blue, green, red: blue grows along the row, green from row to
                // row, and red stays at 128.
                int at = 54 + y * rowBytes + x * 3;
                (bmp[at], bmp[at + 1], bmp[at + 2]) = ((byte)(x * 255 / width), (byte)(y * 255 / height), 128);
            }
        return bmp;
    }

    // 64x48, progressive, 4:2:0, made with ImageMagick (Skia writes only sequential JPEGs).
    private const string ProgressiveJpeg =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBT/wgARCAAwAEADASIAAhEBAxEB/8QAGAABAAMBAAAAAAAAAAAAAAAAAAYHCAn/xAAZAQEBAQADAAAAAAAAAAAAAAAACAYFBwn/2gAMAwEAAhADEAAAAa5GFqkC4xifMcCnEBVRas+QEahaMdHzjnNowc0hcOsA6WiVucA//8QAFBABAAAAAAAAAAAAAAAAAAAAUP/aAAgBAQABBQJD/8QAGxEAAAcBAAAAAAAAAAAAAAAAABYXIGOi4mT/2gAIAQMBAT8BYofLfIUPlvkE6eugTp66b//EABwRAAAGAwAAAAAAAAAAAAAAAAAWFyBjomTh4v/aAAgBAgEBPwFiZZlOwmWZTsFmauwWZq7b/8QAFBABAAAAAAAAAAAAAAAAAAAAUP/aAAgBAQAGPwJD/8QAFBABAAAAAAAAAAAAAAAAAAAAUP/aAAgBAQABPyFD/9oADAMBAAIAAwAAABD/AP8AfccffQgvPP/EABQRAQAAAAAAAAAAAAAAAAAAADD/2gAIAQMBAT8QTdZv/8QAFBEBAAAAAAAAAAAAAAAAAAAAMP/aAAgBAgEBPxBKqZ//xAAUEAEAAAAAAAAAAAAAAAAAAABQ/9oACAEBAAE/EEP/2Q==";

    // A 4x4 GIF of two frames, red then blue.
    private const string TwoFrameGif =
        "R0lGODlhBAAEAPAAAP8AAAAAACH5BAAKAAAAIf8LTkVUU0NBUEUyLjADAQAAACwAAAAABAAEAAACBISPCQUAIfkEAAoAAAAsAAAAAAQABACAAAD/AAAAAgSEjwkFADs=";
}
