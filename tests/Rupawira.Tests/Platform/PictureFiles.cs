/*
 * Supplies image tests with pictures whose content and headers are known in advance. The static
 * builders return bytes or bitmaps and touch no disk; the instance methods pass through Write,
 * which puts the bytes in this instance's temporary folder and returns the full path. Drawn
 * pictures come from Quarters, whose four different corners make a flip or rotation visible as a
 * colour in the wrong place. BMP, EXIF and PNG structures are laid out byte by byte, so a test can
 * choose header values that an image library would not write. Dispose the instance when the test
 * ends, after the code under test has let go of its files.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using SkiaSharp;

namespace Rupawira.Tests.Platform;

/// Writes picture files for tests into a temporary folder that is removed on Dispose.
internal sealed class PictureFiles : IDisposable
{
    public static readonly SKColor Red = new(255, 0, 0), Green = new(0, 255, 0), Blue = new(0, 0, 255), White = new(255, 255, 255);

    // An 8x8 red CMYK JPEG (Adobe marker), made with ImageMagick: Skia cannot write CMYK.
    private const string CmykRedJpeg =
        "/9j/7gAOQWRvYmUAZAAAAAAC/9sAQwACAQEBAQECAQEBAgICAgIEAwICAgIFBAQDBAYFBgYGBQYGBgcJCAYHCQcGBggLCAkKCgoKCgYICwwLCgwJCgoK/9sAQwECAgICAgIFAwMFCgcGBwoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoK/8AAFAgACAAIBAERAAIRAQMRAQQRAP/EABUAAQEAAAAAAAAAAAAAAAAAAAgJ/8QAFBABAAAAAAAAAAAAAAAAAAAAAP/EABUBAQEAAAAAAAAAAAAAAAAAAAgK/8QAFBEBAAAAAAAAAAAAAAAAAAAAAP/aAA4EAQACEQMRBAAAPwBmFYn/AF/H/9k=";

    // A 4x4 GIF of two frames: red, then blue.
    private const string RedThenBlueGif =
        "R0lGODlhBAAEAPAAAP8AAAAAACH5BAAKAAAAIf8LTkVUU0NBUEUyLjADAQAAACwAAAAABAAEAAACBISPCQUAIfkEAAoAAAAsAAAAAAQABACAAAD/AAAAAgSEjwkFADs=";

    // The quarters picture at 64x48, progressive, 4:2:0, made with ImageMagick: Skia writes only sequential JPEGs.
    private const string ProgressiveQuartersJpeg =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBT/wgARCAAwAEADASIAAhEBAxEB/8QAGAABAAMBAAAAAAAAAAAAAAAAAAYHCAn/xAAZAQEBAQADAAAAAAAAAAAAAAAACAYFBwn/2gAMAwEAAhADEAAAAa5GFqkC4xifMcCnEBVRas+QEahaMdHzjnNowc0hcOsA6WiVucA//8QAFBABAAAAAAAAAAAAAAAAAAAAUP/aAAgBAQABBQJD/8QAGxEAAAcBAAAAAAAAAAAAAAAAABYXIGOi4mT/2gAIAQMBAT8BYofLfIUPlvkE6eugTp66b//EABwRAAAGAwAAAAAAAAAAAAAAAAAWFyBjomTh4v/aAAgBAgEBPwFiZZlOwmWZTsFmauwWZq7b/8QAFBABAAAAAAAAAAAAAAAAAAAAUP/aAAgBAQAGPwJD/8QAFBABAAAAAAAAAAAAAAAAAAAAUP/aAAgBAQABPyFD/9oADAMBAAIAAwAAABD/AP8AfccffQgvPP/EABQRAQAAAAAAAAAAAAAAAAAAADD/2gAIAQMBAT8QTdZv/8QAFBEBAAAAAAAAAAAAAAAAAAAAMP/aAAgBAgEBPxBKqZ//xAAUEAEAAAAAAAAAAAAAAAAAAABQ/9oACAEBAAE/EEP/2Q==";

    /// <summary>
    /// Property initializers run before the constructor body, so Folder already has its value here.
    /// DataFolder is not created: it is just a path until some other code makes it.
    /// </summary>
    public PictureFiles() => Directory.CreateDirectory(Folder);

    /// <summary>
    /// Computed once per instance; the GUID keeps tests that run in parallel out of each other's
    /// folder.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "rupawira-pictures-" + Guid.NewGuid().ToString("N"));

    /// A folder beside the pictures for the app's own data.
    public string DataFolder => Folder + "-data";

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>
    /// A second write under the same name replaces the first, which also holds for the default
    /// names below; pass different names to keep two files of one kind. The folder must still
    /// exist, so call this before Dispose.
    /// </summary>
    public string Write(string name, byte[] bytes)
    {
        var path = PathOf(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public string CmykJpeg(string name = "cmyk.jpg") => Write(name, Convert.FromBase64String(CmykRedJpeg));

    public string ProgressiveJpeg(string name = "progressive.jpg") => Write(name, Convert.FromBase64String(ProgressiveQuartersJpeg));

    /// A bottom-up 24-bit BMP of the bitmap, the common kind.
    public static byte[] Bmp(SKBitmap bitmap)
    {
        // BMP rows are padded to a multiple of four bytes: width 3 needs 9 bytes and takes 12,
        // width 4 needs 12 and stays at 12.
        int width = bitmap.Width, height = bitmap.Height, rowBytes = (width * 3 + 3) & ~3;
        // The pixels start at 54, after a 14-byte file header and a 40-byte info header. Row
        // padding and the header fields not set below keep the array's zeros, which for the
        // compression field means uncompressed.
        var bmp = new byte[54 + rowBytes * height];
        "BM"u8.CopyTo(bmp);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(2), bmp.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(18), width);
        // A positive height declares the rows bottom-up, so it must agree with the flipped row
        // read in the loop; a negative one would declare them top-down.
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(bmp.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bmp.AsSpan(28), 24);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // File row 0 takes the bitmap's last row. With height 4, y = 0 reads row 3 and y =
                // 3 reads row 0. Each pixel is stored as blue, green, red, and alpha is dropped.
                var c = bitmap.GetPixel(x, height - 1 - y);
                int at = 54 + y * rowBytes + x * 3;
                (bmp[at], bmp[at + 1], bmp[at + 2]) = (c.Blue, c.Green, c.Red);
            }
        return bmp;
    }

    public string AnimatedGif(string name = "anim.gif") => Write(name, Convert.FromBase64String(RedThenBlueGif));

    /// A picture whose four quarters are red, green (top right), blue (bottom left) and white.
    public static SKBitmap Quarters(int width, int height)
    {
        // The caller owns the returned bitmap and disposes it; the canvas and paint end with this
        // method.
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint();
        // Halves are floats, so an odd size puts the border inside a pixel: width 5 splits at 2.5.
        // Use even sizes where a test checks pixels next to the border.
        void Fill(SKColor color, float x, float y) { paint.Color = color; canvas.DrawRect(x, y, width / 2f, height / 2f, paint); }
        Fill(Red, 0, 0);
        Fill(Green, width / 2f, 0);
        Fill(Blue, 0, height / 2f);
        Fill(White, width / 2f, height / 2f);
        return bitmap;
    }

    /// <summary>
    /// The result is a managed copy, taken before the native data is disposed. The bitmap stays the
    /// caller's to dispose.
    /// </summary>
    public static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format, int quality = 95)
    {
        using var data = bitmap.Encode(format, quality);
        return data.ToArray();
    }

    public static byte[] Jpeg(int width, int height, int quality = 95)
    {
        using var bitmap = Quarters(width, height);
        return Encode(bitmap, SKEncodedImageFormat.Jpeg, quality);
    }

    /// Puts an EXIF block with the given orientation right after the JPEG's start marker.
    public static byte[] WithExifOrientation(byte[] jpeg, int orientation)
    {
        // 36 bytes: 2 of marker, 2 of length, 6 of "Exif" with its two zeros, and 26 of TIFF data
        // (header 8, entry count 2, one entry 12, next-directory offset 4).
        var exif = new byte[36];
        exif[0] = 0xFF; exif[1] = 0xE1;
        // The segment length counts its own two bytes but not the marker: 36 - 2 = 34. A wrong
        // value would make a reader look for the next marker in the wrong place.
        BinaryPrimitives.WriteUInt16BigEndian(exif.AsSpan(2), 34);
        "Exif\0\0"u8.CopyTo(exif.AsSpan(4));
        // TIFF offsets count from this point, not from the start of the file. "MM" declares
        // big-endian order, which is why the writes below are big-endian.
        var tiff = exif.AsSpan(10);
        "MM\0*"u8.CopyTo(tiff);
        BinaryPrimitives.WriteUInt32BigEndian(tiff[4..], 8);    // first directory
        BinaryPrimitives.WriteUInt16BigEndian(tiff[8..], 1);    // one entry
        // 0x0112 is the orientation tag.
        BinaryPrimitives.WriteUInt16BigEndian(tiff[10..], 0x0112);
        BinaryPrimitives.WriteUInt16BigEndian(tiff[12..], 3);   // SHORT
        BinaryPrimitives.WriteUInt32BigEndian(tiff[14..], 1);
        // A SHORT fills the first two of the entry's four value bytes. The other two stay zero,
        // and so does the offset after the entry, which says that no directory follows. The
        // orientation is not checked, so a test can also pass values outside the defined 1 to 8.
        BinaryPrimitives.WriteUInt16BigEndian(tiff[18..], (ushort)orientation);
        // The first two bytes are the start marker, so the input must be a JPEG from its first
        // byte. Its own segments all follow the new one unchanged.
        return [.. jpeg.AsSpan(0, 2), .. exif, .. jpeg.AsSpan(2)];
    }

    /// A PNG written by hand so the header can say anything: rows are given raw (one filter byte each is added).
    public static byte[] Png(int width, int height, byte bitDepth, byte colorType, ReadOnlySpan<byte> rawRows, int rowBytes)
    {
        using var idat = new MemoryStream();
        // Disposing the stream writes the end of the compressed data and its checksum, so this
        // block must close before idat is read below.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            // The number of rows comes from rawRows, not from height, so the data may hold fewer
            // rows than the header announces. An incomplete last row is left out. rowBytes must be
            // above zero, or the offset would not advance.
            for (int offset = 0; offset + rowBytes <= rawRows.Length; offset += rowBytes)
            {
                // Filter type 0 means the row's bytes are stored as they are.
                z.WriteByte(0);
                z.Write(rawRows.Slice(offset, rowBytes));
            }
        }
        // The last three bytes stay zero: the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colorType;
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// The header of a huge PNG with one small compressed row after it: a decompression bomb's shape.
    public static byte[] PngBombHeader(int width, int height) => Png(width, height, 8, 6, new byte[64], 64);

    /// <summary>
    /// Writes length, type, data and CRC in PNG order. The length counts the data alone while the
    /// CRC covers type and data, so IEND has length 0 and still gets a CRC over its four letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        byte[] typeAndData = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typeAndData);
        // The buffer is reused for the CRC, which works because the length has already gone to the
        // stream.
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typeAndData));
        s.Write(four);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, one bit at a time, lowest bit first, with the register inverted at
    /// the start and the end. For the bare type "IEND" it gives 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFF;
    }

    public void Dispose()
    {
        // Each folder has its own try, so a locked file in one does not keep the other from being
        // removed. A folder that can't be deleted is left behind rather than failing the test.
        foreach (var folder in new[] { Folder, DataFolder })
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
