using System.Buffers.Binary;

namespace Rupawira.Platform;

/// Reads the frame header of a JPEG to see what decoding it will hold in memory.
internal static class JpegHeader
{
    /// For a progressive JPEG, the bytes of the coefficients the decoder keeps for the whole picture (two bytes for
    /// each of the 64 coefficients of every 8x8 block of every component); null for a sequential JPEG, which
    /// decodes in strips, and for a header that cannot be read (the codec then refuses it itself).
    public static long? WholePictureBytes(ReadOnlySpan<byte> jpeg)
    {
        int at = 2;
        while (at + 4 <= jpeg.Length)
        {
            if (jpeg[at] != 0xFF) return null;
            byte marker = jpeg[at + 1];
            if (marker == 0xFF) { at++; continue; }                                  // fill byte
            if (marker is 0x01 or >= 0xD0 and <= 0xD8) { at += 2; continue; }        // markers without a length
            if (marker is 0xDA or 0xD9) return null;                                 // the scans begin: no frame header
            int length = BinaryPrimitives.ReadUInt16BigEndian(jpeg[(at + 2)..]);
            if (length < 2 || at + 2 + length > jpeg.Length) return null;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                return marker is 0xC2 or 0xC6 or 0xCA or 0xCE ? CoefficientBytes(jpeg.Slice(at + 4, length - 2)) : null;
            at += 2 + length;
        }
        return null;
    }

    // The frame header: precision, height, width, component count, then id, sampling factors and table per component.
    private static long? CoefficientBytes(ReadOnlySpan<byte> frame)
    {
        if (frame.Length < 6) return null;
        long height = BinaryPrimitives.ReadUInt16BigEndian(frame[1..]);
        long width = BinaryPrimitives.ReadUInt16BigEndian(frame[3..]);
        int components = frame[5];
        if (components == 0 || frame.Length < 6 + components * 3) return null;
        int maxH = 1, maxV = 1;
        for (int c = 0; c < components; c++)
        {
            byte sampling = frame[6 + c * 3 + 1];
            maxH = Math.Max(maxH, sampling >> 4);
            maxV = Math.Max(maxV, sampling & 15);
        }
        long bytes = 0;
        for (int c = 0; c < components; c++)
        {
            byte sampling = frame[6 + c * 3 + 1];
            long blocksWide = (width * Math.Max(1, sampling >> 4) / maxH + 7) / 8;
            long blocksHigh = (height * Math.Max(1, sampling & 15) / maxV + 7) / 8;
            bytes += blocksWide * blocksHigh * 64 * 2;
        }
        return bytes;
    }
}
