using System.Runtime.InteropServices;
using Rupawira.Engine;
using SkiaSharp;

namespace Rupawira.Platform;

/// The app's PNG encoder, through SkiaSharp: 8-bit RGBA, or RGB for RGB24 textures. The "sub" filter with the
/// fastest deflate level is as quick as a no-filter encoder on a result card and gives a smaller file.
public static class PngEncoder
{
    private static readonly SKPngEncoderOptions Options = new(SKPngEncoderFilterFlags.Sub, 1);

    public static byte[] Encode(Texture2D texture)
    {
        var opaque = texture.Format == TextureFormat.RGB24;
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul);
        // The app compiles without unsafe code, so Skia reads a pinned copy of the pixels.
        var pixels = GC.AllocateUninitializedArray<byte>(texture.RawBytes.Length, pinned: true);
        texture.RawBytes.CopyTo(pixels);
        using var pixmap = new SKPixmap(info, Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0), texture.Width * 4);
        using var data = pixmap.Encode(Options) ?? throw new InvalidOperationException($"PNG encoding of {texture.Width}x{texture.Height} failed");
        return data.ToArray();
    }
}
