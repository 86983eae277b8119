using System.Runtime.InteropServices;
using SkiaSharp;

namespace Rupawira.Platform;

/// Resizes an RGBA8 picture (straight alpha, row 0 at the top) into a buffer of another size.
public interface IImageResizer
{
    void Resize(ReadOnlySpan<byte> src, int srcWidth, int srcHeight, Span<byte> dst, int dstWidth, int dstHeight);

    /// The engine's resizer, else a Skia one.
    static IImageResizer Of(Rupawira.Engine.GameEngine engine) => engine.Services.Get<IImageResizer>() ?? new SkiaImageResizer();
}

/// Bilinear resize through SkiaSharp; the aspect ratio is not kept (the picture is squeezed to the target).
/// A large opaque picture (a read-back card, a camera frame) is drawn in bands of the target on several threads,
/// each band sampling the whole picture, so the result is the one a single pass gives; a picture with any
/// translucent pixel is scaled in one pass, which keeps its straight alpha (Skia draws only premultiplied).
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
            var bands = Math.Min(MaxBands, dstWidth * dstHeight / PixelsPerBand);
            if (bands > 1 && IsOpaque(srcBuffer.AsSpan(0, srcSize)))
                ScaleInBands(srcBuffer, srcWidth, srcHeight, dstBuffer, dstWidth, dstHeight, bands);
            else
                ScaleWhole(srcBuffer, srcInfo, dstBuffer, dstInfo);
            dstBuffer.AsSpan(0, dstSize).CopyTo(dst);
        }
    }

    // A band is worth a thread from about 100,000 target pixels on (a 680×1209 preview: 8 bands, a 331×331 photo: 1).
    private const int PixelsPerBand = 100_000;
    private static readonly int MaxBands = Math.Clamp(Environment.ProcessorCount, 1, 8);

    private static void ScaleWhole(byte[] src, SKImageInfo srcInfo, byte[] dst, SKImageInfo dstInfo)
    {
        using var srcPixmap = new SKPixmap(srcInfo, Marshal.UnsafeAddrOfPinnedArrayElement(src, 0), srcInfo.RowBytes);
        using var dstPixmap = new SKPixmap(dstInfo, Marshal.UnsafeAddrOfPinnedArrayElement(dst, 0), dstInfo.RowBytes);
        if (!srcPixmap.ScalePixels(dstPixmap, Bilinear))
            throw new InvalidOperationException($"resize {srcInfo.Width}x{srcInfo.Height} -> {dstInfo.Width}x{dstInfo.Height} failed");
    }

    private static void ScaleInBands(byte[] src, int srcWidth, int srcHeight, byte[] dst, int dstWidth, int dstHeight, int bands)
    {
        using var srcPixmap = new SKPixmap(new SKImageInfo(srcWidth, srcHeight, SKColorType.Rgba8888, SKAlphaType.Opaque),
            Marshal.UnsafeAddrOfPinnedArrayElement(src, 0), srcWidth * 4);
        using var picture = SKImage.FromPixels(srcPixmap)
            ?? throw new InvalidOperationException($"resize {srcWidth}x{srcHeight} -> {dstWidth}x{dstHeight} failed");
        var dstAddress = Marshal.UnsafeAddrOfPinnedArrayElement(dst, 0);
        Parallel.For(0, bands, band =>
        {
            int top = band * dstHeight / bands, bottom = (band + 1) * dstHeight / bands;
            using var surface = SKSurface.Create(new SKImageInfo(dstWidth, bottom - top, SKColorType.Rgba8888, SKAlphaType.Opaque),
                dstAddress + top * dstWidth * 4, dstWidth * 4)
                ?? throw new InvalidOperationException($"resize {srcWidth}x{srcHeight} -> {dstWidth}x{dstHeight} failed");
            using var copy = new SKPaint { BlendMode = SKBlendMode.Src };
            var canvas = surface.Canvas;
            canvas.Translate(0, -top);
            canvas.Scale(dstWidth / (float)srcWidth, dstHeight / (float)srcHeight);
            canvas.DrawImage(picture, 0, 0, Bilinear, copy);
            canvas.Flush();
        });
    }

    private static readonly SKSamplingOptions Bilinear = new(SKFilterMode.Linear, SKMipmapMode.None);

    private static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba);
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var alphas = new System.Numerics.Vector<uint>(alpha);
        var x = 0;
        for (; x + System.Numerics.Vector<uint>.Count <= pixels.Length; x += System.Numerics.Vector<uint>.Count)
            if ((new System.Numerics.Vector<uint>(pixels[x..]) & alphas) != alphas) return false;
        for (; x < pixels.Length; x++)
            if ((pixels[x] & alpha) != alpha) return false;
        return true;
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
