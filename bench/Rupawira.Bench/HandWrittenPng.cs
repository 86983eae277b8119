/*
 * Turns a texture into PNG bytes in memory: rows are laid out uncompressed, deflated as one zlib
 * stream, then framed as chunks. Encode drives these stages, and WriteChunk adds each chunk's
 * length and checksum. The CRC table is built once when the type initializes and only read
 * afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Rupawira.Engine;

namespace Rupawira.Bench;

/// The engine's former PNG encoder (no filter, one deflate stream, table CRC), kept as the reference the app's
/// banded encoder is measured against.
public static class HandWrittenPng
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Texture2D texture)
    {
        var withAlpha = texture.Format != TextureFormat.RGB24;
        var channels = withAlpha ? 4 : 3;
        var w = texture.Width;
        var h = texture.Height;
        var pixels = texture.Pixels;
        // One extra byte per row holds the filter type: a 2×2 RGB24 texture takes (2 * 3 + 1) * 2
        // = 14 bytes.
        var raw = new byte[(w * channels + 1) * h];
        var o = 0;
        for (var y = 0; y < h; y++)
        {
            raw[o++] = 0; // no filter
            for (var x = 0; x < w; x++)
            {
                var p = pixels[y * w + x];
                raw[o++] = p.R; raw[o++] = p.G; raw[o++] = p.B;
                if (withAlpha) raw[o++] = p.A;
            }
        }
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its final block and checksum, so the data is complete
        // before ToArray reads it.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // 8 bits per channel; the last three header bytes stay zero: deflate, standard filtering,
        // no interlace.
        header[8] = 8;
        header[9] = (byte)(withAlpha ? 6 : 2);
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The CRC covers type and data but not the length, so the running value is carried across
        // both calls and inverted only at the end.
        var crc = Crc(typeBytes, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    private static uint Crc(byte[] data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
