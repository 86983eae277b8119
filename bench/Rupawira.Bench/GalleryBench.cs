using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Rupawira.Engine;
using Rupawira.Engine.Hosting;
using Rupawira.Platform;
using Rupawira.Platform.Gallery;
using SkiaSharp;

namespace Rupawira.Bench;

/// Pictures from outside. Targets: a 4000×3000 JPEG decoded and cropped to the delivered photo in under 150 ms;
/// a refused picture bomb (the header of a 40000×40000 PNG) in under 10 ms without a large allocation.
[MemoryDiagnoser]
public class GalleryBench
{
    private readonly SkiaImageResizer _resizer = new();
    private string _folder = "";
    private string _photo = "";
    private string _bomb = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("rupawira-bench-gallery-").FullName;
        _photo = Path.Combine(_folder, "photo.jpg");
        File.WriteAllBytes(_photo, GalleryPhotos.Jpeg(4000, 3000, 1));
        _bomb = Path.Combine(_folder, "bomb.png");
        File.WriteAllBytes(_bomb, GalleryPhotos.PngHeader(40_000, 40_000));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public Texture2D DecodeAndCrop4000x3000()
    {
        var picture = PictureDecoder.Decode(_photo, InWindowGalleryPicker.DecodeMaxSide).Picture!;
        var frame = CropFrame.Largest(picture.Width, picture.Height, 1, 1);
        return PictureCut.Cut(picture.Rgba, picture.Width, picture.Height, frame.Pixels(picture.Width, picture.Height),
            InWindowGalleryPicker.PhotoMaxSide, _resizer);
    }

    [Benchmark]
    public PictureRefusal RefusePngBomb() => PictureDecoder.Decode(_bomb, InWindowGalleryPicker.DecodeMaxSide).Refusal;

    [Benchmark]
    public DecodedPicture? Thumbnail4000x3000() => PictureDecoder.Decode(_photo, InWindowGalleryPicker.ThumbnailSide).Picture;
}

/// The frame thread while the picker works, timed directly (a benchmark harness measures means, these are
/// worst frames and first-screen times): `dotnet run -c Release --project bench/Rupawira.Bench -- gallery-timings`.
/// Targets: the first screen of thumbnails of a folder of 200 4000×3000 photos within 1 s; no frame over 2 ms of
/// engine work while thumbnails and a 4000×3000 pick are decoded.
public static class GalleryTimings
{
    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rupawira-bench-200-photos");
        Directory.CreateDirectory(folder);
        Parallel.For(0, 200, i =>
        {
            var path = Path.Combine(folder, $"IMG_{i:000}.jpg");
            if (!File.Exists(path)) File.WriteAllBytes(path, GalleryPhotos.Jpeg(4000, 3000, i));
        });

        var host = new HeadlessHost(services => RupawiraApp.Create(new AppSetup { Host = services, FirstScene = 2, GalleryFolder = folder }));
        host.Frame();
        var picker = (InWindowGalleryPicker)host.Engine.Services.Get<IGalleryPicker>()!;
        var worst = TimeSpan.Zero;
        var slowFrames = new List<string>();
        void Frame()
        {
            var frame = Stopwatch.StartNew();
            host.Frame();
            if (frame.Elapsed > worst) worst = frame.Elapsed;
            if (frame.Elapsed.TotalMilliseconds > 2) slowFrames.Add($"{frame.Elapsed.TotalMilliseconds:0.00} ms at frame {host.Engine.Clock.FrameCount}");
            Thread.Sleep(16 - Math.Min(16, (int)frame.ElapsedMilliseconds));
        }

        // One pass over a small folder first, so what follows measures the frames and not the JIT compiler.
        var warmUp = Path.Combine(folder, "..", "rupawira-bench-warm-up");
        Directory.CreateDirectory(warmUp);
        File.WriteAllBytes(Path.Combine(warmUp, "a.jpg"), GalleryPhotos.Jpeg(400, 300, 1));
        picker.LastFolder = warmUp;
        picker.OpenImagePicker(true, 1, 1);
        for (var i = 0; i < 30; i++) Frame();
        host.Key(Key.Enter);
        for (var i = 0; i < 30; i++) Frame();
        host.Tap("btnPakaiFoto");
        for (var i = 0; i < 30; i++) Frame();
        picker.LastFolder = folder;
        worst = TimeSpan.Zero;
        slowFrames.Clear();

        var clock = Stopwatch.StartNew();
        picker.OpenImagePicker(true, 1, 1);
        bool FirstScreenShown() => Enumerable.Range(0, 12).All(i =>
            host.Find("tileGaleri" + i + "Gambar")?.GetComponent<Image>()?.Sprite is not null);
        while (!FirstScreenShown() && clock.Elapsed < TimeSpan.FromSeconds(20)) Frame();
        var firstScreen = clock.Elapsed;
        var worstWhileListing = worst;

        worst = TimeSpan.Zero;
        clock.Restart();
        picker.OpenFile(Path.Combine(folder, "IMG_000.jpg"));
        while (!(host.Find("txtStatusPotong")?.GetComponent<Text>()?.Value.Contains(" x ") ?? false) && clock.Elapsed < TimeSpan.FromSeconds(20)) Frame();
        var opened = clock.Elapsed;
        clock.Restart();
        host.Tap("btnPakaiFoto");
        while (picker.IsOpen && clock.Elapsed < TimeSpan.FromSeconds(20)) Frame();
        var delivered = clock.Elapsed;

        Console.WriteLine($"first screen of 12 thumbnails, 200 photos of 4000x3000: {firstScreen.TotalMilliseconds:0} ms (worst frame {worstWhileListing.TotalMilliseconds:0.00} ms)");
        Console.WriteLine($"frames over 2 ms: {(slowFrames.Count == 0 ? "none" : string.Join(", ", slowFrames))}");
        Console.WriteLine($"a 4000x3000 photo on the crop screen: {opened.TotalMilliseconds:0} ms; cropped and delivered: {delivered.TotalMilliseconds:0} ms (worst frame {worst.TotalMilliseconds:0.00} ms)");
    }
}

/// Photo-like test pictures: smooth colour with fine noise, so JPEG has real work to do.
internal static class GalleryPhotos
{
    public static byte[] Jpeg(int width, int height, int seed)
    {
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint())
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height),
                [SKColor.FromHsl(seed * 37 % 360, 70, 50), SKColor.FromHsl((seed * 37 + 120) % 360, 70, 40)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, paint);
            paint.Shader = SKShader.CreatePerlinNoiseFractalNoise(0.02f, 0.02f, 4, seed);
            paint.BlendMode = SKBlendMode.Overlay;
            canvas.DrawRect(0, 0, width, height, paint);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 88);
        return data.ToArray();
    }

    /// A PNG signature and header chunk claiming the size, then the end: what a bomb shows before its data.
    public static byte[] PngHeader(int width, int height)
    {
        using var s = new MemoryStream();
        s.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R']);
        Span<byte> ihdr = stackalloc byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 6;
        s.Write(ihdr);
        Span<byte> crc = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc([.. "IHDR"u8, .. ihdr]));
        s.Write(crc);
        s.Write([0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82]);
        return s.ToArray();
    }

    private static uint Crc(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFF;
    }
}
