using System.Runtime.InteropServices;
using SkiaSharp;

namespace Rupawira.Platform;

/// Resizes an RGBA8 picture (straight alpha, row 0 at the top) into a buffer of another size.
public interface IImageResizer
{
    void Resize(ReadOnlySpan<byte> src, int srcWidth, int srcHeight, Span<byte> dst, int dstWidth, int dstHeight);
}

/// Bilinear resize through SkiaSharp; the aspect ratio is not kept (the picture is squeezed to the target).
/// Keeps two pinned scratch buffers between calls so a capture does not churn the large-object heap;
/// calls on one instance are serialised.
public sealed class SkiaImageResizer : IImageResizer
{
    private readonly object _gate = new();
    // The app project compiles without unsafe code, so Skia gets its pointers from pinned arrays
    // rather than from the caller's spans; the copies cost far less than the filtering.
    private byte[] _srcScratch = [];
    private byte[] _dstScratch = [];

    public void Resize(ReadOnlySpan<byte> src, int srcWidth, int srcHeight, Span<byte> dst, int dstWidth, int dstHeight)
    {
        CheckSize(src.Length, srcWidth, srcHeight, nameof(src));
        CheckSize(dst.Length, dstWidth, dstHeight, nameof(dst));
        int srcSize = srcWidth * srcHeight * 4;
        int dstSize = dstWidth * dstHeight * 4;

        if (srcWidth == dstWidth && srcHeight == dstHeight)
        {
            src[..srcSize].CopyTo(dst);
            return;
        }

        var srcInfo = new SKImageInfo(srcWidth, srcHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var dstInfo = new SKImageInfo(dstWidth, dstHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        lock (_gate)
        {
            var srcBuffer = Scratch(ref _srcScratch, srcSize);
            var dstBuffer = Scratch(ref _dstScratch, dstSize);
            src[..srcSize].CopyTo(srcBuffer);
            using (var srcPixmap = new SKPixmap(srcInfo, Marshal.UnsafeAddrOfPinnedArrayElement(srcBuffer, 0), srcWidth * 4))
            using (var dstPixmap = new SKPixmap(dstInfo, Marshal.UnsafeAddrOfPinnedArrayElement(dstBuffer, 0), dstWidth * 4))
            {
                if (!srcPixmap.ScalePixels(dstPixmap, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None)))
                    throw new InvalidOperationException($"resize {srcWidth}x{srcHeight} -> {dstWidth}x{dstHeight} failed");
            }
            dstBuffer.AsSpan(0, dstSize).CopyTo(dst);
        }
    }

    private static byte[] Scratch(ref byte[] buffer, int size)
    {
        if (buffer.Length < size) buffer = GC.AllocateUninitializedArray<byte>(size, pinned: true);
        return buffer;
    }

    private static void CheckSize(int length, int width, int height, string name)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(name, $"size {width}x{height} is not positive");
        if ((long)width * height * 4 > length)
            throw new ArgumentException($"{name} holds {length} bytes, {width}x{height} RGBA needs {(long)width * height * 4}", name);
    }
}
