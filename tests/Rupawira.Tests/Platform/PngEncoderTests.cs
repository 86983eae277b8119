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
        tex.SetPixel(2, 1, new Color32(0, 0, 255, 128));
        tex.SetPixel(1, 1, new Color32(10, 200, 30, 255));

        var png = PngEncoder.Encode(tex);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        Assert.Equal(colourType, png[25]);
        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal((3, 2), (bitmap.Width, bitmap.Height));
        Assert.Equal(new SKColor(255, 0, 0, 255), bitmap.GetPixel(0, 0));
        Assert.Equal(new SKColor(10, 200, 30, 255), bitmap.GetPixel(1, 1));
        var corner = bitmap.GetPixel(2, 1);
        Assert.Equal(decodedAlpha, corner.Alpha);
        Assert.InRange(corner.Blue, (byte)252, (byte)255);
    }
}
