using BenchmarkDotNet.Attributes;
using Rupawira.Engine;
using Rupawira.Platform;
using SkiaSharp;

namespace Rupawira.Bench;

/// Encoding the 1080×1920 result card as PNG: the engine's former single-stream encoder and SkiaSharp's at the
/// settings that matter for a screenshot (no filter or the sub filter with the fastest deflate, and Skia's
/// defaults for reference), against the app's encoder as kept (sub filter, bands compressed on all cores); then
/// the whole worker side of a save (encode, write a temporary file, flush it to disk, rename). Target for a save
/// with its read-back: under 60 ms.
[MemoryDiagnoser]
[ShortRunJob]
public class PngBench
{
    private Texture2D _card = null!;
    private SKBitmap _bitmap = null!;

    [GlobalSetup]
    public void Setup()
    {
        _card = CardPicture.Make();
        _bitmap = new SKBitmap(new SKImageInfo(_card.Width, _card.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        _card.RawBytes.CopyTo(_bitmap.GetPixelSpan());
        _folder = Directory.CreateTempSubdirectory("rupawira-pngbench").FullName;
    }

    private string _folder = null!;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int HandWritten() => HandWrittenPng.Encode(_card).Length;

    [Benchmark]
    public int SkiaNoFilterLevel1() => Skia(SKPngEncoderFilterFlags.NoFilters, 1);

    [Benchmark]
    public int SkiaSubFilterLevel1() => Skia(SKPngEncoderFilterFlags.Sub, 1);

    [Benchmark]
    public int SkiaDefaults() => Skia(SKPngEncoderFilterFlags.AllFilters, 6);

    [Benchmark]
    public int AppEncoder() => PngEncoder.Encode(_card).Length;

    [Benchmark]
    public void SaveCard() => AtomicFile.Write(Path.Combine(_folder, "DiedScreenShot.png"), PngEncoder.Encode(_card));

    private int Skia(SKPngEncoderFilterFlags filters, int level)
    {
        using var pixmap = _bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(filters, level))!;
        return (int)data.Size;
    }
}

/// A stand-in for a result card: dark gradient, flat rounded panels, two photo squares of fine detail and
/// lines of text-like strokes, which is what makes a card cheap or dear to compress.
public static class CardPicture
{
    public static Texture2D Make()
    {
        var tex = new Texture2D(Canvas.Width, Canvas.Height);
        var rng = new Random(11);
        for (var y = 0; y < tex.Height; y++)
            for (var x = 0; x < tex.Width; x++)
            {
                byte shade = (byte)(10 + y * 20 / tex.Height);
                var c = new Color32(shade, (byte)(shade + 4), (byte)(shade + 14), 255);
                if (x is > 40 and < 1040 && y is > 160 and < 1760) c = new Color32(16, 26, 44, 255);
                if ((x is > 95 and < 495 || x is > 565 and < 965) && y is > 280 and < 680)
                    c = new Color32((byte)rng.Next(60, 220), (byte)rng.Next(40, 200), (byte)rng.Next(40, 180), 255);
                if (y is > 900 and < 1500 && (y / 50) % 2 == 0 && x is > 80 and < 1000 && ((x / 7) + (y / 9)) % 3 == 0)
                    c = new Color32(234, 246, 255, 255);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }
}
