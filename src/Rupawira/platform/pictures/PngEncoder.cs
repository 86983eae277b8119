using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Numerics;
using Rupawira.Engine;

namespace Rupawira.Platform;

/// The app's PNG encoder: 8-bit RGBA, or RGB for RGB24 textures. Rows get the "sub" filter and are compressed in
/// bands on all cores at once: each band is its own deflate stream ended by a sync flush, so the bands join into
/// one zlib stream (as parallel gzip does), and the Adler-32 sums of the bands combine into the stream's. On a
/// result card this is several times quicker than one deflate stream, SkiaSharp's included.
public static class PngEncoder
{
    private const int MinRowsPerBand = 64;
    // A quarter of the cores: the window's frames are drawn meanwhile, on a software rasteriser on all cores.
    private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) };
    private const uint AdlerModulus = 65521;
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(Texture2D texture)
    {
        var width = texture.Width;
        var height = texture.Height;
        var channels = texture.Format == TextureFormat.RGB24 ? 3 : 4;
        var stride = width * channels + 1;
        var bands = Math.Clamp(Math.Min(Environment.ProcessorCount, height / MinRowsPerBand), 1, 16);
        var parts = new ArraySegment<byte>[bands];
        var adlers = new uint[bands];
        var lengths = new long[bands];

        Parallel.For(0, bands, Workers, band =>
        {
            int first = (int)((long)height * band / bands), end = (int)((long)height * (band + 1) / bands);
            var size = (end - first) * stride;
            var rented = ArrayPool<byte>.Shared.Rent(size);
            var raw = rented.AsSpan(0, size);
            for (var y = first; y < end; y++)
                FilterRow(texture.RawBytes.Slice(y * width * 4, width * 4), raw.Slice((y - first) * stride, stride), channels);
            adlers[band] = Adler32(raw);
            lengths[band] = size;
            var compressed = new MemoryStream(size / 3 + 64);
            using (var deflate = new DeflateStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            {
                deflate.Write(raw);
                // All bands but the last end on a byte boundary without a final block, so the next band follows on.
                if (band < bands - 1)
                {
                    deflate.Flush();
                    parts[band] = new ArraySegment<byte>(compressed.GetBuffer(), 0, (int)compressed.Length);
                }
            }
            if (band == bands - 1) parts[band] = new ArraySegment<byte>(compressed.GetBuffer(), 0, (int)compressed.Length);
            ArrayPool<byte>.Shared.Return(rented);
        });

        var adler = adlers[0];
        for (var i = 1; i < bands; i++) adler = CombineAdler32(adler, adlers[i], lengths[i]);

        var idatLength = 2 + parts.Sum(p => p.Count) + 4;
        using var png = new MemoryStream(Signature.Length + 25 + 12 + idatLength + 12);
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;                                   // bits per channel
        header[9] = (byte)(channels == 4 ? 6 : 2);       // RGBA or RGB
        WriteChunk(png, "IHDR"u8, [header.ToArray()]);
        Span<byte> adlerBytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(adlerBytes, adler);
        var idat = new List<ArraySegment<byte>>(bands + 2) { new byte[] { 0x78, 0x01 } };  // zlib: deflate, 32 KiB window, fastest
        idat.AddRange(parts);
        idat.Add(adlerBytes.ToArray());
        WriteChunk(png, "IDAT"u8, idat);
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    /// One scanline: the filter type 1 ("sub"), then each byte less the same channel of the pixel before it.
    private static void FilterRow(ReadOnlySpan<byte> rgba, Span<byte> line, int channels)
    {
        line[0] = 1;
        var output = line[1..];
        if (channels == 4)
        {
            rgba[..4].CopyTo(output);
            var i = 4;
            for (; i + Vector<byte>.Count <= rgba.Length; i += Vector<byte>.Count)
                (new Vector<byte>(rgba[i..]) - new Vector<byte>(rgba[(i - 4)..])).CopyTo(output[i..]);
            for (; i < rgba.Length; i++) output[i] = (byte)(rgba[i] - rgba[i - 4]);
            return;
        }
        byte r = 0, g = 0, b = 0;
        for (int x = 0, o = 0; x < rgba.Length; x += 4, o += 3)
        {
            output[o] = (byte)(rgba[x] - r);
            output[o + 1] = (byte)(rgba[x + 1] - g);
            output[o + 2] = (byte)(rgba[x + 2] - b);
            (r, g, b) = (rgba[x], rgba[x + 1], rgba[x + 2]);
        }
    }

    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, IReadOnlyList<ArraySegment<byte>> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Sum(d => d.Count));
        png.Write(four);
        var crc = new Crc32();
        crc.Append(type);
        png.Write(type);
        foreach (var part in data)
        {
            crc.Append(part);
            png.Write(part);
        }
        BinaryPrimitives.WriteUInt32BigEndian(four, crc.GetCurrentHashAsUInt32());
        png.Write(four);
    }

    internal static uint Adler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        while (!data.IsEmpty)
        {
            // 5552 bytes is the most that can be summed before the 32-bit sums could overflow.
            var block = data[..Math.Min(5552, data.Length)];
            foreach (var x in block)
            {
                a += x;
                b += a;
            }
            a %= AdlerModulus;
            b %= AdlerModulus;
            data = data[block.Length..];
        }
        return b << 16 | a;
    }

    /// The Adler-32 of two pieces one after the other, from their sums and the second one's length.
    internal static uint CombineAdler32(uint first, uint second, long secondLength)
    {
        ulong a1 = first & 0xFFFF, b1 = first >> 16, a2 = second & 0xFFFF, b2 = second >> 16;
        var n = (ulong)(secondLength % AdlerModulus);
        var a = (a1 + a2 + AdlerModulus - 1) % AdlerModulus;
        var b = (b1 + b2 + n * ((a1 + AdlerModulus - 1) % AdlerModulus)) % AdlerModulus;
        return (uint)(b << 16 | a);
    }
}
